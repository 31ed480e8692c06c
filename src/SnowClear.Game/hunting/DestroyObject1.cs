using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;

namespace SnowClear.Game.Hunting;

/// <summary>
/// A corpse's lifetime: a few seconds after it is placed it goes back to the pool it came from,
/// or is destroyed when it was made outright. It also plays its sound once when the bullet
/// camera's slowed bullet lands.
/// </summary>
public class DestroyObject1 : Script
{
    /// <summary>Set by the bullet camera when its bullet reaches the target; the first corpse to look consumes it.</summary>
    public static bool Playcheck;

    /// <summary>The pool this object returns to; 0 when it is not pooled. The death that places it writes it.</summary>
    public int ID;

    public float timetodistroy = 6f;

    /// <summary>A corpse the hunter has in view this near stays until he looks away; then its time runs again.</summary>
    public float KeepInSight = 100f;

    private readonly HunterView _view = new();
    private bool _held;

    // A pooled corpse never starts before its first death: its call back to the pool is made ready here.
    protected override void PrepareWhileWaiting() => PrepareInvoke(nameof(Recycle));

    protected override void OnEnable()
    {
        _held = false;
        Invoke(nameof(Recycle), timetodistroy);
        Log.Info("Enabled");
    }

    protected override void Update()
    {
        if (_held && !InSight)
        {
            _held = false;
            Invoke(nameof(Recycle), timetodistroy);
        }
        if (Playcheck)
        {
            playaudio();
            Playcheck = false;
        }
    }

    /// <summary>Whether the hunter sees the corpse now, near enough to tell it vanish.</summary>
    public bool InSight => _view.InView(this, Transform.Position + new System.Numerics.Vector3(0f, 0.5f, 0f), KeepInSight);

    /// <summary>Whether its time is up but the hunter is looking at it.</summary>
    public bool Held => _held;

    public void Recycle()
    {
        if (InSight)
        {
            _held = true;
            return;
        }
        // A reused corpse stays silent until its sound is asked for again.
        if (GetComponent<AudioSource>() is { } sound)
        {
            sound.Enabled = false;
        }
        if (ID != 0)
        {
            ObjectPool.For(Runtime)?.Recycle(ID, SceneObject);
            ID = 0;
            Log.Info($"Recycled   {Name}");
        }
        else
        {
            Destroy(SceneObject, 2f);
            Log.Info($"{ID}  {Name} (SceneObject)");
        }
    }

    public void playaudio()
    {
        if (GetComponent<AudioSource>() is { } sound)
        {
            sound.Enabled = true;
        }
    }
}

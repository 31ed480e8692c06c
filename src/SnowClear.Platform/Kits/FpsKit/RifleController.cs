using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Platform.Kits.FpsKit;

/// <summary>One shot as the rifle resolved it: where it left, where it went and what it hit.</summary>
public readonly record struct RifleShot(Vector3 Origin, Vector3 Direction, bool HasHit, RaycastHit Hit, bool SecondCast);

/// <summary>
/// The scoped rifle. <see cref="Fire"/> shoots when the rifle is ready (the game runs, the HUD is
/// up, the bolt has cycled or the semi-automatic interval has passed) and loaded; the shot is a
/// ray from the camera through the crosshair, and a second ray from the muzzle to that point
/// catches what stands right in front of the barrel (a log the eye sees over). The nearest solid
/// hit gets <see cref="OnHit"/>, an impact puff and a mark. The scope toggles with
/// <see cref="ToggleZoom"/> and steps through <see cref="Magnifications"/> with <see cref="ZoomStep"/>.
/// </summary>
public class RifleController : Script
{
    /// <summary>The player's camera: the shot's eye and the scope's lens.</summary>
    public Camera? Camera;

    /// <summary>Where the bullet leaves the barrel; the camera when unset.</summary>
    public Transform? Muzzle;

    /// <summary>The rifle model, kicked back by the recoil.</summary>
    public Transform? Model;

    /// <summary>Shown for a moment at each shot.</summary>
    public SceneObject? MuzzleFlash;

    public FirstPersonController? Player;
    public ImpactEffects? Impacts;
    public AudioSource? ShotSource;
    public AudioClip? ShotClip;
    public AudioClip? BoltClip;

    /// <summary>Off: a bolt action that must be cycled after each shot. On: fires every <see cref="FireInterval"/>.</summary>
    public bool Semiautomatic;

    /// <summary>Seconds from a shot until the next can leave (the bolt cycle, or the semi-automatic rate).</summary>
    public float FireInterval = 1.2f;

    /// <summary>Whether a round sits in the chamber; a bolt action empties it with each shot until the bolt closes.</summary>
    public bool Loaded = true;

    public float Damage = 60f;
    public float Range = 400f;

    /// <summary>Layers the shot can hit (the player's own layer should be left out).</summary>
    public int HitMask = LayerMask.Everything;

    public float RecoilDegrees = 3.5f;
    public float RecoilDistance = 0.08f;

    /// <summary>Magnification of each zoom step; the scope starts on the first.</summary>
    public float[] Magnifications = [2f, 3f, 4f, 6f, 8f, 10f, 12f];

    /// <summary>Field of view with the scope down.</summary>
    public float BaseFieldOfView = 60f;

    // Room for a shot through a herd and its flee volumes, so the first shot in play grows nothing.
    private List<RaycastHit> _hits = new(32);
    private float _sinceShot = float.PositiveInfinity;
    private float _flashLeft;
    private bool _boltPending;
    private Vector3 _modelRest;
    private float _kick;

    public bool Zoomed { get; private set; }
    public int ZoomIndex { get; private set; }
    public float Magnification => Magnifications.Length == 0 ? 1f : Magnifications[Math.Clamp(ZoomIndex, 0, Magnifications.Length - 1)];

    /// <summary>Shots that have left the barrel.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>The last shot; <see cref="RifleShot.HasHit"/> false before any or after a miss.</summary>
    public RifleShot LastShot { get; private set; }

    /// <summary>Trigger volumes the last shot passed through before it landed, nearest first.</summary>
    public List<RaycastHit> PassedTriggers { get; private set; } = new(32);

    /// <summary>After a shot left and its hit was handled.</summary>
    public event Action<RifleShot>? Fired;

    /// <summary>While set, the rifle does not fire: a cut-away camera shows something else.</summary>
    public bool Held;

    /// <summary>Whether a shot could leave now.</summary>
    public bool Ready => Time.TimeScale > 0f && RifleHud.Visible && !Held && _sinceShot >= FireInterval && IsActiveAndEnabled;

    /// <summary>Fires if ready and loaded; otherwise nothing. Returns whether a shot left.</summary>
    public bool Fire()
    {
        if (!Ready || !Loaded)
        {
            return false;
        }
        _sinceShot = 0f;
        ShotsFired++;
        if (!Semiautomatic)
        {
            Loaded = false;
            _boltPending = true;
        }
        var shot = Cast();
        LastShot = shot;
        if (shot.HasHit)
        {
            OnHit(shot.Hit, shot.Direction, shot.SecondCast);
            Impacts?.Play(shot.Hit);
        }
        Recoil();
        OnShotFired(shot);
        Fired?.Invoke(shot);
        return true;
    }

    /// <summary>Raises or lowers the scope.</summary>
    public void ToggleZoom()
    {
        Zoomed = !Zoomed;
        ApplyZoom();
    }

    /// <summary>One magnification step up (+1) or down (−1), kept inside the table.</summary>
    public void ZoomStep(int direction)
    {
        if (Magnifications.Length == 0)
        {
            return;
        }
        ZoomIndex = Math.Clamp(ZoomIndex + Math.Sign(direction), 0, Magnifications.Length - 1);
        ApplyZoom();
    }

    /// <summary>The game's handling of a hit (damage, messages); the kit's impact follows.</summary>
    protected virtual void OnHit(in RaycastHit hit, Vector3 direction, bool secondCast)
    {
    }

    /// <summary>After each shot that left, before <see cref="Fired"/>.</summary>
    protected virtual void OnShotFired(in RifleShot shot)
    {
    }

    protected internal override Component CloneForTemplate()
    {
        var copy = (RifleController)base.CloneForTemplate();
        copy._hits = CopyList(_hits);
        copy.PassedTriggers = CopyList(PassedTriggers);
        return copy;
    }

    protected internal override void Start()
    {
        if (Camera != null && !(BaseFieldOfView > 0f))
        {
            BaseFieldOfView = Camera.FieldOfView;
        }
        if (Model != null)
        {
            _modelRest = Model.LocalPosition;
        }
        MuzzleFlash?.SetActive(false);
        ApplyZoom();
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (_sinceShot < float.PositiveInfinity)
        {
            _sinceShot += dt;
        }
        if (_boltPending && _sinceShot >= FireInterval * 0.4f)
        {
            // The bolt is worked part-way through the cycle; the round is in once it closes.
            _boltPending = false;
            if (ShotSource != null && BoltClip != null)
            {
                ShotSource.PlayOneShot(BoltClip, 0.6f);
            }
        }
        if (!Loaded && !Semiautomatic && _sinceShot >= FireInterval)
        {
            Loaded = true;
        }
        if (_flashLeft > 0f)
        {
            _flashLeft -= dt;
            if (_flashLeft <= 0f)
            {
                MuzzleFlash?.SetActive(false);
            }
        }
        _kick = Mathf.MoveTowards(_kick, 0f, 0.5f * dt);
        if (Model != null)
        {
            Model.LocalPosition = _modelRest - new Vector3(0f, 0f, _kick);
        }
    }

    private RifleShot Cast()
    {
        var eye = Camera != null ? Camera.Transform : Transform;
        Vector3 origin = eye.Position;
        Vector3 dir = eye.Forward;
        PassedTriggers.Clear();
        _hits.Clear();
        Physics.RaycastAll(origin, dir, _hits, Range, HitMask, hitTriggers: true);
        bool found = false;
        RaycastHit hit = default;
        foreach (var h in _hits)
        {
            if (IsOwn(h.Collider))
            {
                continue;
            }
            if (h.Collider.IsTrigger)
            {
                PassedTriggers.Add(h);
                continue;
            }
            hit = h;
            found = true;
            break;
        }
        if (Muzzle != null)
        {
            Vector3 from = Muzzle.Position;
            Vector3 to = found ? hit.Point : origin + (dir * Range);
            Vector3 span = to - from;
            float length = span.Length();
            // Stop just short of the aim point, or the aimed surface itself would count again.
            if (length > 0.1f && Physics.Raycast(from, span, out var near, length - 0.05f, HitMask) && !IsOwn(near.Collider)
                && (!found || near.Collider != hit.Collider))
            {
                return new RifleShot(from, span / length, true, near, true);
            }
        }
        return new RifleShot(origin, dir, found, hit, false);
    }

    private bool IsOwn(Collider c)
    {
        var owner = Player != null ? Player.Transform : Transform;
        return c.Transform == owner || c.Transform.IsChildOf(owner);
    }

    private void Recoil()
    {
        Player?.Kick(Zoomed ? RecoilDegrees * 0.6f : RecoilDegrees);
        _kick = RecoilDistance;
        if (MuzzleFlash != null)
        {
            MuzzleFlash.SetActive(true);
            _flashLeft = 0.06f;
        }
        if (ShotSource != null && ShotClip != null)
        {
            ShotSource.PlayOneShot(ShotClip);
        }
    }

    private void ApplyZoom()
    {
        float magnification = Zoomed ? Magnification : 1f;
        if (Camera != null)
        {
            // The lens narrows the view by the magnification: tan(fov/2) shrinks by that factor.
            float half = MathF.Atan(MathF.Tan(BaseFieldOfView * 0.5f * Mathf.Deg2Rad) / magnification);
            Camera.FieldOfView = 2f * half * Mathf.Rad2Deg;
        }
        if (Player != null)
        {
            Player.LookScale = 1f / magnification;
        }
        Model?.SceneObject.SetActive(!Zoomed);
    }
}

using System.Collections;
using System.Numerics;
using SnowClear.Platform.Runtime.ImmediateGui;
using SnowClear.Platform.Runtime.Physics;

namespace SnowClear.Platform.Runtime;

/// <summary>
/// Base of every game script. Override the calls you need; the runtime skips the ones a script
/// does not override. Default field values belong in the constructor, scene data may change them.
/// </summary>
public abstract class Script : Component
{
    internal bool Started;

    /// <summary>Which calls the script's type overrides, looked up on its first call; -1 until then.</summary>
    internal int Overridden = -1;

    // ---- calls made by the runtime ----

    /// <summary>Once, before the first every-frame call.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Once per physics step, before the world steps.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Immediate-mode GUI pass.</summary>
    protected internal virtual void OnGUI()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    // ---- services ----

    public GameTime Time => Runtime.Time;
    public InputState Input => Runtime.Input;
    /// <summary>The log as scripts write it: an ordinary line is a diagnostic (see <see cref="Log.Diagnostics"/>).</summary>
    public Log Log => Runtime.Log.Diagnostics;
    public SettingsStore Settings => Runtime.Settings;
    public SceneLoader Scenes => Runtime.Scenes;
    public GameRandom Random => Runtime.Random;
    public Gui Gui => Runtime.Gui;
    public PhysicsWorld Physics => Runtime.Physics;

    // ---- timed calls ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this script after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Runtime.TimedCalls.Schedule(this, methodName, delay, 0f);

    /// <summary>As <see cref="Invoke"/>, then again every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Runtime.TimedCalls.Schedule(this, methodName, delay, repeatRate);

    /// <summary>
    /// Called once on a copy made to wait out of play (a pool's, or one made asleep), before it
    /// first wakes: a pooled copy never starts before it is used, so this is where it prepares
    /// the calls its enabling schedules (<see cref="PrepareInvoke"/>), as a level's script does in Start.
    /// </summary>
    protected internal virtual void PrepareWhileWaiting()
    {
    }

    /// <summary>
    /// Looks up <paramref name="methodName"/> and makes its call now (at load), with room for one more
    /// pending call, so the first <see cref="Invoke"/> of it in play allocates nothing.
    /// </summary>
    public void PrepareInvoke(string methodName) => Runtime.TimedCalls.Prepare(this, methodName);

    public void CancelInvoke() => Runtime.TimedCalls.Cancel(this, null);
    public void CancelInvoke(string methodName) => Runtime.TimedCalls.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Runtime.TimedCalls.IsPending(this, methodName);

    // ---- routines ----

    /// <summary>Runs <paramref name="routine"/> up to its first wait now, then across frames.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => Runtime.Routines.Stop(routine);
    public void StopAllCoroutines() => Runtime.Routines.StopAll(this);

    // ---- finding and making objects ----

    public SceneObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);
    public List<SceneObject> FindAllWithTag(string tag) => Runtime.FindAllWithTag(tag);
    public void FindAllWithTag(string tag, List<SceneObject> into) => Runtime.FindAllWithTag(tag, into);
    public int CountWithTag(string tag) => Runtime.CountWithTag(tag);
    public SceneObject? FindObject(string name) => Runtime.FindObject(name);
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.FindObjectOfType<T>(includeInactive);
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.FindObjectsOfType<T>(includeInactive);

    public SceneObject Instantiate(SceneObject template) => Runtime.Instantiate(template, null);
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation) => Runtime.Instantiate(template, position, rotation, null);
    public SceneObject Instantiate(SceneObject template, Transform? parent) => Runtime.Instantiate(template, parent);

    public void Destroy(SceneObject? obj, float delay = 0f) => Runtime.Destroy(obj, delay);
    public void Destroy(Component? component, float delay = 0f) => Runtime.Destroy(component, delay);
    public void DontDestroyOnLoad(SceneObject obj) => Runtime.DontDestroyOnLoad(obj);
}

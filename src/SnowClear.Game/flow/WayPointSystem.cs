using System.Numerics;
using SnowClear.Game.Content.Levels;
using SnowClear.Game.Effects;
using SnowClear.Game.State;
using SnowClear.Platform.Kits.PathFollower;
using SnowClear.Platform.Kits.VehicleKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Platform.Runtime.Physics;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Flow;

/// <summary>
/// Rides on a player machine: points a guide arrow along the level's waypoints, one after the
/// other, and ends the level in failure (burnt machine, engine off) when the machine hits a wall.
/// </summary>
public class WayPointSystem : Script
{
    public SceneObject? Arrow;
    public Transform?[] TruckWaypointGroup = [];
    public Transform?[] ExcavatorWayPointGroup = [];
    public Transform?[] LoaderWayPointGroup = [];
    public Transform? ActiveWayPointGroup;
    public Transform?[] waypoints = [];
    public int currpoint;
    public bool Looknow;
    public int temp;
    public AudioSource? audiosource1;
    public AudioClip? checkpoint;
    public AudioClip? explotion;
    public AudioClip? metal;
    public bool Truck;
    public bool Excavator;
    public bool Loader;
    public SceneObject?[] Particals = [];
    public Material?[] Objs = [];
    public Color black;
    public Color[] objcolor = [];
    public bool checkwall;

    public WayPointSystem()
    {
        checkwall = true;
    }

    protected override void Start()
    {
        // A restart repaints a machine that burnt in the last play: the materials are shared.
        for (int i = 0; i < Objs.Length && i < objcolor.Length; i++)
        {
            if (Objs[i] != null)
            {
                Objs[i]!.Color = objcolor[i];
            }
        }

        int level = GlobalScripts.CurrLevelIndex;
        // Each machine's groups hold one route a level, in the order the level records give them.
        if (Truck)
        {
            Choose(LevelCatalog.RouteGroup(RouteMachine.Truck, level), TruckWaypointGroup, ExcavatorWayPointGroup, TruckWaypointGroup);
        }
        else if (Excavator)
        {
            Choose(LevelCatalog.RouteGroup(RouteMachine.Excavator, level), ExcavatorWayPointGroup, TruckWaypointGroup, ExcavatorWayPointGroup);
        }
        else if (Loader)
        {
            Choose(LevelCatalog.RouteGroup(RouteMachine.Loader, level), LoaderWayPointGroup, [], []);
        }
        else
        {
            Arrow?.SetActive(false);
        }

        foreach (var p in Particals)
        {
            p?.SetActive(false);
        }
    }

    private void Choose(int group, Transform?[] own, Transform?[] hideWhenChosen, Transform?[] hideWhenNone)
    {
        if (group >= 0 && group < own.Length && own[group] != null)
        {
            ActiveWayPointGroup = own[group];
            // Sized at load: the route collected two seconds into play then allocates nothing.
            if (waypoints.Length < temp + ActiveWayPointGroup!.ChildCount)
            {
                Array.Resize(ref waypoints, temp + ActiveWayPointGroup.ChildCount);
            }
            Hide(hideWhenChosen);
            Invoke(nameof(Add), 2f);
        }
        else
        {
            Arrow?.SetActive(false);
            Hide(hideWhenNone);
        }
    }

    private static void Hide(Transform?[] groups)
    {
        foreach (var g in groups)
        {
            g?.SceneObject.SetActive(false);
        }
    }

    /// <summary>Collects the active group's children, in order, as the route.</summary>
    public void Add()
    {
        if (ActiveWayPointGroup == null)
        {
            return;
        }
        // Scene data sizes the list; grow it rather than lose waypoints past its end.
        if (waypoints.Length < temp + ActiveWayPointGroup.ChildCount)
        {
            Array.Resize(ref waypoints, temp + ActiveWayPointGroup.ChildCount);
        }
        var children = ActiveWayPointGroup.Children;
        for (int i = 0; i < children.Count; i++)
        {
            waypoints[temp] = children[i];
            temp++;
        }
        Looknow = true;
    }

    /// <summary>Shows the loader's first two groups and the arrow; the argument is not used.</summary>
    public void snowclear(int temp)
    {
        _ = temp;
        for (int i = 0; i < 2 && i < LoaderWayPointGroup.Length; i++)
        {
            LoaderWayPointGroup[i]?.SceneObject.SetActive(true);
        }
        Arrow?.SetActive(true);
    }

    protected override void Update()
    {
        if (!Looknow || Arrow == null || currpoint < 0 || currpoint >= waypoints.Length)
        {
            return;
        }
        var target = waypoints[currpoint];
        if (target == null || !target.IsAlive())
        {
            return;
        }
        // Level with the arrow, so it turns about the vertical only.
        Vector3 from = Arrow.Transform.Position;
        Vector3 to = target.Position;
        to.Y = from.Y;
        if (Vector3.DistanceSquared(from, to) > 1e-4f)
        {
            Arrow.Transform.LookAt(to);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        // The machine's colliders may all enter one waypoint in the same step: count it once.
        if (o.CompareTag("waypoint") && o.ActiveSelf)
        {
            if (currpoint < temp - 1)
            {
                Play(checkpoint);
                currpoint++;
            }
            else
            {
                Looknow = false;
                Play(checkpoint);
                Arrow?.SetActive(false);
            }
            o.SetActive(false);
        }
        Hit(o, fromTrigger: true);
    }

    protected override void OnCollisionEnter(Collision collision) => Hit(collision.SceneObject, fromTrigger: false);

    private void Hit(SceneObject o, bool fromTrigger)
    {
        if (!o.CompareTag("Wall"))
        {
            Play(metal);
            return;
        }
        if (!checkwall)
        {
            return;
        }
        if (o.Name == "Car_Body")
        {
            o.Transform.Parent?.SceneObject.GetComponent<RotationHelper>()?.Oncollid();
        }
        checkwall = false;
        Log.Info("Hit A Wall   " + o.Name);
        foreach (var p in Particals)
        {
            p?.SetActive(true);
        }
        foreach (var m in Objs)
        {
            if (m != null)
            {
                m.Color = black;
            }
        }
        Play(explotion);
        var vehicle = Transform.Root.SceneObject.GetComponent<VehicleController>();
        if (vehicle != null)
        {
            vehicle.TakesPlayerInput = false;
            if (vehicle.EngineRunning)
            {
                vehicle.ToggleEngine();
            }
        }
        if (fromTrigger && o.Name == "Car")
        {
            o.GetComponent<PathFollower>()?.Stop();
        }
        GameManager1.instance?.OnFailAfter(3);
        LevelProgress.NoteFailure(o.Name is "Car" or "Car_Body" ? FailCause.HitByCar : FailCause.HitWall);
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null)
        {
            audiosource1?.PlayOneShot(clip);
        }
    }
}

using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.PathFollower;

/// <summary>
/// Drives its object along a loop of waypoint nodes at a steady speed, turning to face where it
/// goes. It can be paused and resumed, or stopped for good.
/// </summary>
public class PathFollower : Script
{
    /// <summary>The route, in order. A node list from scene data; the children of <see cref="Path"/> when empty.</summary>
    public Transform[] Waypoints = [];

    /// <summary>A node whose children, in order, are the route.</summary>
    public Transform? Path;

    /// <summary>Units per second.</summary>
    public float Speed = 8f;

    /// <summary>Degrees per second the heading may turn toward the next node.</summary>
    public float TurnSpeed = 180f;

    public bool Loop = true;

    /// <summary>How close counts as reaching a node.</summary>
    public float ReachDistance = 0.5f;

    public int CurrentIndex;

    public bool IsPaused { get; private set; }
    public bool IsStopped { get; private set; }

    /// <summary>True after the last node of an open path is reached.</summary>
    public bool Finished { get; private set; }

    public void Pause() => IsPaused = true;

    public void Resume()
    {
        if (!IsStopped)
        {
            IsPaused = false;
        }
    }

    /// <summary>Stops for good: a stopped follower never resumes.</summary>
    public void Stop()
    {
        IsStopped = true;
        IsPaused = true;
    }

    protected internal override void Start()
    {
        if (Waypoints.Length == 0 && Path != null)
        {
            Waypoints = [.. Path.Children];
        }
    }

    protected internal override void Update()
    {
        if (IsPaused || Finished || Waypoints.Length == 0)
        {
            return;
        }
        float step = Speed * Time.DeltaTime;
        if (step <= 0f)
        {
            return;
        }
        // A frame may pass several close nodes; cap the loop so a degenerate path cannot spin.
        for (int guard = 0; guard < Waypoints.Length + 1 && step > 0f; guard++)
        {
            Transform? node = Waypoints[CurrentIndex];
            if (!node.IsAlive())
            {
                Advance();
                continue;
            }
            Vector3 to = node!.Position - Transform.Position;
            float distance = to.Length();
            if (distance <= MathF.Max(ReachDistance, step))
            {
                Transform.Position = node.Position;
                step -= distance;
                Advance();
                if (Finished)
                {
                    return;
                }
                continue;
            }
            Vector3 dir = to / distance;
            Transform.Position += dir * step;
            var flat = new Vector3(dir.X, 0f, dir.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, Rotations.LookRotation(flat), TurnSpeed * Time.DeltaTime);
            }
            step = 0f;
        }
    }

    private void Advance()
    {
        CurrentIndex++;
        if (CurrentIndex >= Waypoints.Length)
        {
            if (Loop)
            {
                CurrentIndex = 0;
            }
            else
            {
                CurrentIndex = Waypoints.Length - 1;
                Finished = true;
            }
        }
    }
}

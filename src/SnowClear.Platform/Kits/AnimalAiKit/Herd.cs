using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Platform.Kits.AnimalAiKit;

/// <summary>
/// Animals that keep together: they graze round one spot that wanders within
/// <see cref="Radius"/> of their <see cref="Home"/>, and when one bolts the others bolt with it,
/// all the same way.
/// </summary>
public sealed class Herd
{
    private readonly List<AnimalBrain> _members = [];
    private Vector3 _fleeTarget;
    private Vector3 _fleeFrom;
    private float _fleeChosenAt = float.NegativeInfinity;

    /// <summary>Where the herd lives; after a flight, where it came to rest.</summary>
    public Vector3 Home;

    /// <summary>How far from <see cref="Home"/> its grazing spots lie.</summary>
    public float Radius = 20f;

    /// <summary>The spot the herd grazes round now.</summary>
    public Vector3 Spot;

    /// <summary>Game time at which the herd moves on to another spot; not a number until its first graze has begun.</summary>
    public float NextMove = float.NaN;

    public IReadOnlyList<AnimalBrain> Members => _members;

    public void Add(AnimalBrain brain)
    {
        ArgumentNullException.ThrowIfNull(brain);
        if (!_members.Contains(brain))
        {
            _members.Add(brain);
        }
        brain.Herd = this;
    }

    /// <summary>Takes <paramref name="brain"/> out of the herd: it goes its own way from now on.</summary>
    public void Remove(AnimalBrain brain)
    {
        ArgumentNullException.ThrowIfNull(brain);
        _members.Remove(brain);
        if (brain.Herd == this)
        {
            brain.Herd = null;
        }
    }

    /// <summary>Where the members in play stand on average; <see cref="Spot"/> when none is.</summary>
    public Vector3 Centre
    {
        get
        {
            Vector3 sum = Vector3.Zero;
            int n = 0;
            foreach (var m in _members)
            {
                if (m.IsActiveAndEnabled)
                {
                    sum += m.Transform.Position;
                    n++;
                }
            }
            return n > 0 ? sum / n : Spot;
        }
    }

    /// <summary>Whether any member in play is still running.</summary>
    public bool AnyFleeing
    {
        get
        {
            foreach (var m in _members)
            {
                if (m.IsActiveAndEnabled && m.Current == AnimalBrain.Mood.Flee)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>One of the herd bolts from <paramref name="threat"/>: the others that still stand bolt too.</summary>
    public void Alarm(AnimalBrain from, Vector3 threat)
    {
        foreach (var m in _members)
        {
            if (m != from && m.IsActiveAndEnabled && m.Current != AnimalBrain.Mood.Flee)
            {
                m.Flee(threat, alarmHerd: false);
            }
        }
    }

    /// <summary>
    /// Where the herd runs to from <paramref name="threat"/>: one point for all, chosen by the
    /// first to bolt (and kept for a moment, so a shot heard by all picks one way).
    /// </summary>
    internal Vector3 FleeTarget(AnimalBrain asking, Vector3 threat, float now)
    {
        if (now - _fleeChosenAt < 1f && Vector3.DistanceSquared(threat, _fleeFrom) < 100f)
        {
            return _fleeTarget;
        }
        _fleeChosenAt = now;
        _fleeFrom = threat;
        _fleeTarget = asking.ClearFlight(Centre, threat);
        return _fleeTarget;
    }

    /// <summary>Calm again after a flight: they settle where they are.</summary>
    internal void Settle(float now, float pause)
    {
        Home = Centre;
        Spot = Home;
        NextMove = now + pause;
    }
}

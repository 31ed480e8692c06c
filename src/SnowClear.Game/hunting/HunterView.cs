using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;

namespace SnowClear.Game.Hunting;

/// <summary>
/// What the hunter can see: a point within his eye's far plane and inside the width of his view,
/// with room to spare at the sides (a wider window, a turn of the head). Trees are not counted
/// as cover, so "out of view" is out of view wherever he stands. Each user keeps its own copy,
/// which remembers the hunter's eye.
/// </summary>
public sealed class HunterView
{
    /// <summary>Degrees added to each side of the view's half-width.</summary>
    public const float SideMargin = 15f;

    /// <summary>Width over height assumed for the view.</summary>
    public const float Aspect = 16f / 9f;

    private Camera? _eye;
    private Transform? _hunter;
    private float _nextSearch = float.NegativeInfinity;

    /// <summary>The hunter, the object tagged "Player"; looked for again only now and then while missing.</summary>
    public Transform? Hunter(Script owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!_hunter.IsAlive() && owner.Time.Time >= _nextSearch)
        {
            _nextSearch = owner.Time.Time + 1f;
            _hunter = owner.FindWithTag("Player")?.Transform;
            _eye = _hunter?.SceneObject.GetComponentInChildren<Camera>(true);
        }
        return _hunter.IsAlive() ? _hunter : null;
    }

    /// <summary>Metres from the hunter's feet to <paramref name="point"/>; infinity without a hunter.</summary>
    public float DistanceTo(Script owner, Vector3 point)
        => Hunter(owner) is { } h ? Vector3.Distance(h.Position, point) : float.PositiveInfinity;

    /// <summary>Whether the hunter's eye takes in <paramref name="point"/>, no farther than <paramref name="within"/> metres.</summary>
    public bool InView(Script owner, Vector3 point, float within = float.PositiveInfinity)
    {
        if (Hunter(owner) == null || !_eye.IsAlive())
        {
            return false;
        }
        return Sees(_eye!, point, within);
    }

    /// <summary>Whether <paramref name="eye"/> takes in <paramref name="point"/>, no farther than <paramref name="within"/> metres.</summary>
    public static bool Sees(Camera eye, Vector3 point, float within = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(eye);
        var t = eye.Transform;
        Vector3 to = point - t.Position;
        float distance = to.Length();
        if (distance > MathF.Min(within, eye.FarClipPlane))
        {
            return false;
        }
        // Right beside him counts as seen whichever way he looks.
        if (distance < 3f)
        {
            return true;
        }
        Vector3 flat = to with { Y = 0f };
        Vector3 fwd = t.Forward with { Y = 0f };
        if (flat.LengthSquared() < 1e-6f || fwd.LengthSquared() < 1e-6f)
        {
            return true;
        }
        float halfWidth = (MathF.Atan(MathF.Tan(eye.FieldOfView * 0.5f * Mathf.Deg2Rad) * Aspect) * Mathf.Rad2Deg) + SideMargin;
        float cos = Vector3.Dot(Vector3.Normalize(flat), Vector3.Normalize(fwd));
        return cos >= MathF.Cos(MathF.Min(halfWidth, 180f) * Mathf.Deg2Rad);
    }
}

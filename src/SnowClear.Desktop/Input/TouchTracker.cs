using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Desktop.Input;

/// <summary>One finger as the device reports it: an id and a window position (origin top left).</summary>
public readonly record struct RawTouch(int Id, Vector2 Position);

/// <summary>
/// Gives each finger its phase by comparing this frame's points with the last frame's: new ids
/// began, known ids moved or stayed, missing ids ended (reported once, then forgotten). Positions
/// come out with the origin at the bottom left, y up.
/// </summary>
public sealed class TouchTracker
{
    private readonly List<Touch> _touches = [];

    // Fingers down after the last frame, in the order they were reported: a handful at most.
    private readonly List<(int Id, Vector2 Position)> _live = [];
    private readonly List<(int Id, Vector2 Position)> _next = [];

    public IReadOnlyList<Touch> Touches => _touches;

    public IReadOnlyList<Touch> Update(ReadOnlySpan<RawTouch> points, float screenHeight)
    {
        _touches.Clear();
        _next.Clear();
        foreach (var p in points)
        {
            if (!float.IsFinite(p.Position.X) || !float.IsFinite(p.Position.Y) || IndexOf(_next, p.Id) >= 0)
            {
                continue;
            }
            var position = InputMapping.ToBottomLeft(p.Position, screenHeight);
            int known = IndexOf(_live, p.Id);
            if (known >= 0)
            {
                var delta = position - _live[known].Position;
                _touches.Add(new Touch(p.Id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                _touches.Add(new Touch(p.Id, position, Vector2.Zero, TouchPhase.Began));
            }
            _next.Add((p.Id, position));
        }
        foreach (var (id, position) in _live)
        {
            if (IndexOf(_next, id) < 0)
            {
                _touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Ended));
            }
        }
        _live.Clear();
        _live.AddRange(_next);
        return _touches;
    }

    /// <summary>Every finger still down, reported once as cancelled (the window lost focus) and forgotten.</summary>
    public IReadOnlyList<Touch> CancelAll()
    {
        _touches.Clear();
        foreach (var (id, position) in _live)
        {
            _touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Canceled));
        }
        _live.Clear();
        return _touches;
    }

    public void Clear()
    {
        _touches.Clear();
        _live.Clear();
    }

    private static int IndexOf(List<(int Id, Vector2 Position)> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }
}

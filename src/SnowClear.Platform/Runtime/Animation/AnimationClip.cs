using System.Numerics;

namespace SnowClear.Platform.Runtime.Animation;

/// <summary>What a clip does when its time runs past its length.</summary>
public enum WrapMode
{
    /// <summary>Plays once, then stops and lets go of the pose.</summary>
    Once,

    /// <summary>Starts over from the beginning.</summary>
    Loop,

    /// <summary>Plays once and holds its last pose until something else plays.</summary>
    ClampForever,
}

/// <summary>One key of a track: a time in seconds and a value.</summary>
public readonly record struct Keyframe<T>(float Time, T Value);

/// <summary>
/// The keys of one child node, addressed by its path under the animated object ("Neck/Head").
/// A track may key the local position, the local rotation or both; keys are kept in time order.
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, Keyframe<Vector3>[]? positions = null, Keyframe<Quaternion>[]? rotations = null)
    {
        Path = path;
        Positions = Sorted(positions ?? []);
        Rotations = Sorted(rotations ?? []);
    }

    public string Path { get; }
    public Keyframe<Vector3>[] Positions { get; }
    public Keyframe<Quaternion>[] Rotations { get; }

    public Vector3 SamplePosition(float time)
    {
        var k = Positions;
        int i = Segment(k, time, out float t);
        return i < 0 ? k[0].Value : Vector3.Lerp(k[i].Value, k[i + 1].Value, t);
    }

    public Quaternion SampleRotation(float time)
    {
        var k = Rotations;
        int i = Segment(k, time, out float t);
        return i < 0 ? k[0].Value : Quaternion.Slerp(k[i].Value, k[i + 1].Value, t);
    }

    /// <summary>The key before <paramref name="time"/> and how far toward the next; −1 when clamped to one key.</summary>
    private static int Segment<T>(Keyframe<T>[] keys, float time, out float t)
    {
        t = 0f;
        if (keys.Length < 2 || time <= keys[0].Time)
        {
            return -1;
        }
        for (int i = 0; i < keys.Length - 1; i++)
        {
            if (time < keys[i + 1].Time)
            {
                float span = keys[i + 1].Time - keys[i].Time;
                t = span > 0f ? (time - keys[i].Time) / span : 1f;
                return i;
            }
        }
        t = 1f;
        return keys.Length - 2;
    }

    private static Keyframe<T>[] Sorted<T>(Keyframe<T>[] keys)
    {
        var copy = (Keyframe<T>[])keys.Clone();
        Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
        return copy;
    }
}

/// <summary>
/// A named, procedural animation: keyframed local poses of named child nodes. Clips hold no play
/// state, so one clip serves every copy of an animal.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, WrapMode wrapMode, params AnimationTrack[] tracks)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 0f ? length : 0f;
        WrapMode = wrapMode;
        Tracks = tracks;
    }

    public string Name { get; }
    public float Length { get; }
    public WrapMode WrapMode { get; }
    public AnimationTrack[] Tracks { get; }

    /// <summary>Where in the clip a play time of <paramref name="time"/> seconds lands.</summary>
    public float LocalTime(float time)
        => Length <= 0f ? 0f : WrapMode == WrapMode.Loop ? Mathf.Repeat(time, Length) : Mathf.Clamp(time, 0f, Length);

    /// <summary>Whether a play of <paramref name="time"/> seconds has run out (never for a loop).</summary>
    public bool IsOver(float time) => WrapMode == WrapMode.Once && time >= Length;
}

using System.Numerics;

namespace SnowClear.Platform.Runtime;

/// <summary>
/// Blends weighted clip samples into the local poses of the nodes under one root. A node keyed
/// by clips whose weights add up to less than one leans toward the pose it had when first bound,
/// so a fade between clips that key different nodes settles each node where it belongs.
/// </summary>
internal sealed class PoseMixer
{
    private readonly Dictionary<AnimationTrack, Channel?> _bound = [];
    private readonly List<Channel> _channels = [];
    private readonly Transform _root;
    private float _totalWeight;

    public PoseMixer(Transform root) => _root = root;

    public void Begin()
    {
        _totalWeight = 0f;
        foreach (var c in _channels)
        {
            c.Clear();
        }
    }

    public void Add(AnimationClip clip, float playTime, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }
        _totalWeight += weight;
        float t = clip.LocalTime(playTime);
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            var channel = Bind(track);
            if (channel == null)
            {
                continue;
            }
            if (track.Positions.Length > 0)
            {
                channel.Position += track.SamplePosition(t) * weight;
                channel.PositionWeight += weight;
            }
            if (track.Rotations.Length > 0)
            {
                var q = track.SampleRotation(t);
                // Same hemisphere as the rest pose, so opposite signs of one rotation do not cancel.
                if (Quaternion.Dot(q, channel.RestRotation) < 0f)
                {
                    q = Quaternion.Negate(q);
                }
                channel.Rotation += new Vector4(q.X, q.Y, q.Z, q.W) * weight;
                channel.RotationWeight += weight;
            }
        }
    }

    /// <summary>Writes the blend; with nothing playing the nodes keep the pose they have.</summary>
    public void Apply()
    {
        if (_totalWeight <= 0f)
        {
            return;
        }
        foreach (var c in _channels)
        {
            if (c.Node.SceneObject.IsDestroyed)
            {
                continue;
            }
            if (c.HasPosition)
            {
                c.Node.LocalPosition = c.PositionWeight >= 1f
                    ? c.Position / c.PositionWeight
                    : c.Position + (c.RestPosition * (1f - c.PositionWeight));
            }
            if (c.HasRotation)
            {
                var r = c.RestRotation;
                Vector4 sum = c.RotationWeight >= 1f ? c.Rotation : c.Rotation + (new Vector4(r.X, r.Y, r.Z, r.W) * (1f - c.RotationWeight));
                if (sum.LengthSquared() > 1e-12f)
                {
                    sum = Vector4.Normalize(sum);
                    c.Node.LocalRotation = new Quaternion(sum.X, sum.Y, sum.Z, sum.W);
                }
            }
        }
    }

    private Channel? Bind(AnimationTrack track)
        => _bound.TryGetValue(track, out var channel) ? channel : BindFirstTime(track);

    // Apart from the lookup above: a lambda's captures would otherwise be allocated on every call.
    private Channel? BindFirstTime(AnimationTrack track)
    {
        var node = track.Path.Length == 0 ? _root : _root.Find(track.Path);
        Channel? channel = null;
        if (node != null)
        {
            channel = _channels.Find(c => c.Node == node);
            if (channel == null)
            {
                channel = new Channel(node);
                _channels.Add(channel);
            }
            channel.HasPosition |= track.Positions.Length > 0;
            channel.HasRotation |= track.Rotations.Length > 0;
        }
        // A path that names no node is remembered too, so it is looked up once.
        _bound[track] = channel;
        return channel;
    }

    private sealed class Channel(Transform node)
    {
        public readonly Transform Node = node;
        public readonly Vector3 RestPosition = node.LocalPosition;
        public readonly Quaternion RestRotation = node.LocalRotation;
        public bool HasPosition;
        public bool HasRotation;
        public Vector3 Position;
        public float PositionWeight;
        public Vector4 Rotation;
        public float RotationWeight;

        public void Clear()
        {
            Position = Vector3.Zero;
            Rotation = Vector4.Zero;
            PositionWeight = RotationWeight = 0f;
        }
    }
}

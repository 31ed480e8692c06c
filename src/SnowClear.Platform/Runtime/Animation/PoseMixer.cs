using System.Numerics;

namespace SnowClear.Platform.Runtime.Animation;

/// <summary>
/// Blends weighted clip samples into the local poses of the nodes under one root. A node keyed
/// by clips whose weights add up to less than one leans toward the pose it had when first bound,
/// so a fade between clips that key different nodes settles each node where it belongs.
/// </summary>
internal sealed class PoseMixer
{
    private readonly Dictionary<AnimationTrack, Channel?> _bound = [];
    private readonly List<Channel> _channels = [];
    // Nodes looked up and channels made ahead by Prepare, taken when a clip first plays.
    private readonly Dictionary<AnimationTrack, Transform?> _nodes = [];
    private readonly Dictionary<Transform, Channel> _spare = [];
    private readonly Transform _root;
    private float _totalWeight;

    public PoseMixer(Transform root) => _root = root;

    /// <summary>
    /// Finds the nodes a clip keys and makes their channels now, so its first play binds without
    /// allocating. A node still takes its rest pose when a clip first keys it.
    /// </summary>
    public void Prepare(AnimationClip clip)
    {
        var tracks = clip.Tracks;
        _bound.EnsureCapacity(_bound.Count + _nodes.Count + tracks.Length);
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            if (_bound.ContainsKey(track) || _nodes.ContainsKey(track))
            {
                continue;
            }
            var node = Lookup(track);
            _nodes[track] = node;
            if (node != null && LiveChannel(node) == null && !_spare.ContainsKey(node))
            {
                _spare[node] = new Channel(node);
                _channels.Capacity = Math.Max(_channels.Capacity, _channels.Count + _spare.Count);
            }
        }
    }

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

    private Transform? Lookup(AnimationTrack track) => track.Path.Length == 0 ? _root : _root.Find(track.Path);

    private Channel? LiveChannel(Transform node)
    {
        foreach (var c in _channels)
        {
            if (c.Node == node)
            {
                return c;
            }
        }
        return null;
    }

    private Channel? BindFirstTime(AnimationTrack track)
    {
        var node = _nodes.Remove(track, out var prepared) ? prepared : Lookup(track);
        Channel? channel = null;
        if (node != null)
        {
            channel = LiveChannel(node);
            if (channel == null)
            {
                if (_spare.Remove(node, out channel))
                {
                    channel.TakeRestPose();
                }
                else
                {
                    channel = new Channel(node);
                }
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
        public Vector3 RestPosition = node.LocalPosition;
        public Quaternion RestRotation = node.LocalRotation;
        public bool HasPosition;
        public bool HasRotation;
        public Vector3 Position;
        public float PositionWeight;
        public Vector4 Rotation;
        public float RotationWeight;

        public void TakeRestPose()
        {
            RestPosition = Node.LocalPosition;
            RestRotation = Node.LocalRotation;
        }

        public void Clear()
        {
            Position = Vector3.Zero;
            Rotation = Vector4.Zero;
            PositionWeight = RotationWeight = 0f;
        }
    }
}

namespace SnowClear.Platform.Runtime.Animation;

/// <summary>
/// Plays named clips on the nodes under its object: play at once, cross-fade over seconds, or
/// queue one to follow when the others have finished. Poses are written after the frame's
/// updates, on scaled time, so a pause holds them.
/// </summary>
public sealed class AnimationPlayer : Script
{
    private List<ClipState> _states = [];
    private Queue<string> _queued = new();
    private PoseMixer? _mixer;

    /// <summary>Played from the start when the object is enabled, if set.</summary>
    public AnimationClip? DefaultClip;

    public float Speed = 1f;

    public bool IsPlayingAny
    {
        get
        {
            foreach (var s in _states)
            {
                if (s.Playing)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Adds a clip, or replaces the one of the same name.</summary>
    public void AddClip(AnimationClip clip)
    {
        var old = Find(clip.Name);
        if (old != null)
        {
            _states.Remove(old);
        }
        _states.Add(new ClipState(clip));
        _mixer?.Prepare(clip);
    }

    public AnimationClip? GetClip(string name) => Find(name)?.Clip;

    public bool IsPlaying(string name) => Find(name) is { Playing: true };

    /// <summary>The clip's play time in seconds, or 0 when it is not playing.</summary>
    public float GetTime(string name) => Find(name) is { Playing: true } s ? s.Time : 0f;

    /// <summary>Weight the clip has in the pose now, 0 to 1.</summary>
    public float GetWeight(string name) => Find(name)?.Weight ?? 0f;

    /// <summary>Starts the clip from its beginning at full weight and stops the others.</summary>
    public bool Play(string name)
    {
        var target = Find(name);
        if (target == null)
        {
            return false;
        }
        foreach (var s in _states)
        {
            s.Stop();
        }
        target.Start();
        target.Weight = target.TargetWeight = 1f;
        return true;
    }

    /// <summary>
    /// Fades the clip in and the others out over <paramref name="fadeLength"/> seconds. A clip
    /// that is already playing carries on from where it is, so asking every frame is fine.
    /// </summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var target = Find(name);
        if (target == null)
        {
            return;
        }
        float speed = fadeLength > 0f ? 1f / fadeLength : float.PositiveInfinity;
        foreach (var s in _states)
        {
            if (s != target && s.Playing)
            {
                s.FadeTo(0f, speed);
            }
        }
        if (!target.Playing)
        {
            target.Start();
        }
        target.FadeTo(1f, speed);
    }

    /// <summary>Plays the clip once everything playing now has finished; at once when nothing plays.</summary>
    public void PlayQueued(string name)
    {
        if (Find(name) == null)
        {
            return;
        }
        if (IsPlayingAny)
        {
            _queued.Enqueue(name);
        }
        else
        {
            Play(name);
        }
    }

    public void Stop()
    {
        foreach (var s in _states)
        {
            s.Stop();
        }
        _queued.Clear();
    }

    /// <summary>Moves the clips on by <paramref name="deltaTime"/> seconds and writes the pose.</summary>
    public void Sample(float deltaTime)
    {
        float dt = deltaTime * Speed;
        foreach (var s in _states)
        {
            s.Advance(dt, deltaTime);
        }
        if (_queued.Count > 0 && !IsPlayingAny)
        {
            Play(_queued.Dequeue());
        }
        var mixer = _mixer ?? MakeMixer();
        mixer.Begin();
        foreach (var s in _states)
        {
            if (s.Playing)
            {
                mixer.Add(s.Clip, s.Time, s.Weight);
            }
        }
        mixer.Apply();
    }

    /// <summary>The mixer, with every clip's nodes bound ahead so a clip's first play allocates nothing.</summary>
    private PoseMixer MakeMixer()
    {
        _mixer = new PoseMixer(Transform);
        foreach (var s in _states)
        {
            _mixer.Prepare(s.Clip);
        }
        return _mixer;
    }

    protected internal override void OnEnable()
    {
        if (DefaultClip != null)
        {
            if (Find(DefaultClip.Name) == null)
            {
                AddClip(DefaultClip);
            }
            Play(DefaultClip.Name);
        }
    }

    /// <summary>
    /// A pooled copy (a corpse waiting for its fall) takes its default clip and binds its mixer
    /// now, at load, so its first wake and play allocate nothing.
    /// </summary>
    protected internal override void PrepareWhileWaiting()
    {
        if (DefaultClip != null && Find(DefaultClip.Name) == null)
        {
            AddClip(DefaultClip);
        }
        _ = _mixer ?? MakeMixer();
    }

    protected internal override void LateUpdate() => Sample(Time.DeltaTime);

    protected internal override Component CloneForTemplate()
    {
        var copy = (AnimationPlayer)base.CloneForTemplate();
        copy._states = _states.ConvertAll(s => new ClipState(s.Clip));
        copy._queued = new Queue<string>();
        copy._mixer = null;
        return copy;
    }

    private ClipState? Find(string name)
    {
        foreach (var s in _states)
        {
            if (s.Clip.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    private sealed class ClipState(AnimationClip clip)
    {
        public readonly AnimationClip Clip = clip;
        public bool Playing;
        public float Time;
        public float Weight;
        public float TargetWeight;
        public float FadeSpeed;

        public void Start()
        {
            Playing = true;
            Time = 0f;
        }

        public void Stop()
        {
            Playing = false;
            Time = Weight = TargetWeight = 0f;
        }

        public void FadeTo(float weight, float speed)
        {
            TargetWeight = weight;
            FadeSpeed = speed;
            if (float.IsPositiveInfinity(speed))
            {
                Weight = weight;
            }
        }

        public void Advance(float playDelta, float fadeDelta)
        {
            if (!Playing)
            {
                return;
            }
            Time += playDelta;
            if (Weight != TargetWeight)
            {
                Weight = Mathf.MoveTowards(Weight, TargetWeight, FadeSpeed * fadeDelta);
            }
            if ((TargetWeight <= 0f && Weight <= 0f) || Clip.IsOver(Time))
            {
                Stop();
            }
        }
    }
}

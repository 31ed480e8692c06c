using System.Numerics;

namespace SnowClear.Platform.Runtime.Audio;

/// <summary>
/// Every playing voice of the runtime. Once a frame it moves the voices along the game clock
/// (scaled time, so a time scale of 0 holds them, unless the source ignores the pause), ends
/// finished one-shots and works out each voice's volume and side from the listener: the set
/// <see cref="Listener"/>, else the object tagged "MainCamera". <see cref="Mix"/> renders them
/// into stereo for a device or a file; it allocates nothing.
/// </summary>
public sealed class AudioSystem : IRuntimeSystem
{
    public const string ListenerTag = "MainCamera";

    // Above this, many quiet voices add up to a clipped roar anyway.
    public const int MaxVoices = 64;

    // The mixer may run up to about two device buffers ahead of the clock; past this it has lost
    // track (a stall, a seek, no mixer at all) and rejoins the clock.
    private const double ResyncSeconds = 0.3;

    // Below the knee the mix is exact; above it peaks bend smoothly toward 1 instead of clipping.
    private const float SoftClipKnee = 0.8f;

    private const int MixGapFrames = 15;

    private readonly GameRuntime _runtime;
    private readonly List<AudioVoice> _voices = [];
    private readonly Stack<AudioVoice> _pool = new();
    private Transform? _foundListener;
    private int _listenerSearchFrame = -1;
    private long _order;
    private float _masterVolume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private int _framesSinceMix = int.MaxValue;
    private WavRecorder? _recorder;

    public AudioSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        // Every voice there can be, made up front: a sound started in play takes one from the pool.
        _voices.Capacity = MaxVoices;
        for (int i = 0; i < MaxVoices; i++)
        {
            _pool.Push(new AudioVoice());
        }
    }

    /// <summary>Where the ears are; when unset (or gone) the object tagged "MainCamera" is used.</summary>
    public Transform? Listener { get; set; }

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
    }

    /// <summary>Scales the sources marked <see cref="AudioSource.Music"/>.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
    }

    /// <summary>Scales every other sound: machines, dialogs, clicks, sounds at a point.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
    }

    /// <summary>Set by a backend that pulls <see cref="Mix"/> itself; a recorder then records what it pulls.</summary>
    public bool OutputAttached { get; set; }

    /// <summary>Sounds playing or paused (tails being faded out by the mixer are not counted).</summary>
    public int VoiceCount
    {
        get
        {
            int n = 0;
            foreach (var v in _voices)
            {
                n += v.Live ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>The listener position used by the last frame, if there was a listener.</summary>
    public Vector3? ListenerPosition { get; private set; }

    public WavRecorder? Recorder => _recorder;

    // ---------------------------------------------------------------- playing

    /// <summary>
    /// A one-shot at a point in the world, with no source object: it ends with its clip, or when the
    /// scene it was played in is unloaded.
    /// </summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, float spatialBlend = 1f, float pitch = 1f,
        float minDistance = 1f, float maxDistance = 500f)
    {
        if (clip == null || !float.IsFinite(position.X + position.Y + position.Z))
        {
            return;
        }
        var v = Rent(clip);
        v.OneShot = true;
        v.Scene = _runtime.ActiveScene;
        v.Point = position;
        v.Volume = float.IsFinite(volume) ? MathF.Max(0f, volume) : 0f;
        v.SpatialBlend = float.IsFinite(spatialBlend) ? Mathf.Clamp01(spatialBlend) : 1f;
        v.Pitch = float.IsFinite(pitch) ? Mathf.Clamp(pitch, 0f, 4f) : 1f;
        v.MinDistance = float.IsFinite(minDistance) ? MathF.Max(0.01f, minDistance) : 1f;
        v.MaxDistance = float.IsFinite(maxDistance) ? MathF.Max(0.01f, maxDistance) : 500f;
        Begin(v);
    }

    public void StopAll()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            End(_voices[i]);
        }
        Compact();
    }

    /// <summary>Starts recording the mix into a 16-bit WAV file; the file is complete after <see cref="StopRecording"/>.</summary>
    public WavRecorder RecordTo(string path, int sampleRate = WavRecorder.DefaultSampleRate)
    {
        StopRecording();
        _recorder = new WavRecorder(this, path, sampleRate);
        return _recorder;
    }

    public void StopRecording()
    {
        _recorder?.Dispose();
        _recorder = null;
    }

    /// <summary>Inverse-distance fall-off: 1 inside <paramref name="min"/>, min/d beyond, fading to 0 at <paramref name="max"/>.</summary>
    public static float DistanceAttenuation(float distance, float min, float max)
    {
        if (!float.IsFinite(distance) || distance <= min)
        {
            return float.IsFinite(distance) ? 1f : 0f;
        }
        if (distance >= max)
        {
            return 0f;
        }
        float inverse = min / distance;
        // The last tenth of the range fades out so nothing stops with a step at max.
        float fade = Mathf.Clamp01((max - distance) / (0.1f * (max - min)));
        return inverse * fade;
    }

    // ---------------------------------------------------------------- mixing

    /// <summary>
    /// Mixes every voice into interleaved stereo (left, right) at <paramref name="sampleRate"/>,
    /// resampling by pitch, looping, applying volume and distance, and soft-clipping the sum.
    /// Moves the voices' read positions on by the length of the buffer.
    /// </summary>
    public void Mix(Span<float> stereoOut, int sampleRate)
    {
        stereoOut.Clear();
        _framesSinceMix = 0;
        int frames = stereoOut.Length / 2;
        if (frames == 0 || sampleRate <= 0)
        {
            return;
        }
        for (int v = 0; v < _voices.Count; v++)
        {
            MixVoice(_voices[v], stereoOut, frames, sampleRate);
        }
        for (int i = 0; i < frames * 2; i++)
        {
            stereoOut[i] = SoftClip(stereoOut[i]);
        }
        if (OutputAttached)
        {
            _recorder?.Append(stereoOut[..(frames * 2)], sampleRate);
        }
    }

    private static void MixVoice(AudioVoice v, Span<float> output, int frames, int sampleRate)
    {
        if (!v.Active || v.Paused || v.Rate <= 0)
        {
            // Nothing to fade: a held voice is already silent.
            v.Silenced |= v.Stopping;
            return;
        }
        var data = v.Clip.Data;
        int n = v.Clip.Frames;
        bool stereo = v.Clip.Channels == 2;
        double step = v.Rate / sampleRate;
        double pos = v.RenderHead;
        if (v.Stopping)
        {
            v.GainL = v.GainR = 0f;
            v.Silenced = true;
        }
        float gl = v.MixGainL;
        float gr = v.MixGainR;
        // Gains glide across the buffer: a step change would click.
        float dgl = (v.GainL - gl) / frames;
        float dgr = (v.GainR - gr) / frames;
        v.MixGainL = v.GainL;
        v.MixGainR = v.GainR;
        if (gl == 0f && gr == 0f && v.GainL == 0f && v.GainR == 0f)
        {
            pos += step * frames;
            v.RenderHead = v.Loop ? Wrap(pos, n) : Math.Min(pos, n);
            return;
        }
        for (int i = 0; i < frames; i++, pos += step, gl += dgl, gr += dgr)
        {
            if (pos >= n)
            {
                if (!v.Loop)
                {
                    break;
                }
                pos = Wrap(pos, n);
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1 < n ? i0 + 1 : v.Loop ? 0 : -1;
            if (stereo)
            {
                float l0 = data[2 * i0], r0 = data[(2 * i0) + 1];
                float l1 = i1 >= 0 ? data[2 * i1] : 0f, r1 = i1 >= 0 ? data[(2 * i1) + 1] : 0f;
                output[2 * i] += (l0 + ((l1 - l0) * frac)) * gl;
                output[(2 * i) + 1] += (r0 + ((r1 - r0) * frac)) * gr;
            }
            else
            {
                float a = data[i0];
                float b = i1 >= 0 ? data[i1] : 0f;
                float s = a + ((b - a) * frac);
                output[2 * i] += s * gl;
                output[(2 * i) + 1] += s * gr;
            }
        }
        v.RenderHead = v.Loop ? Wrap(pos, n) : Math.Min(pos, n);
    }

    private static double Wrap(double pos, int n) => pos >= n || pos < 0 ? pos - (n * Math.Floor(pos / n)) : pos;

    private static float SoftClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= SoftClipKnee)
        {
            return x;
        }
        float bent = SoftClipKnee + ((1f - SoftClipKnee) * MathF.Tanh((a - SoftClipKnee) / (1f - SoftClipKnee)));
        return x < 0 ? -bent : bent;
    }

    // ---------------------------------------------------------------- the frame

    // After the scripts and the GUI pass, so sounds started anywhere this frame move with it.
    void IRuntimeSystem.AfterGui() => Advance();

    void IRuntimeSystem.SceneUnloaded(Scene scene)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Source == null && ReferenceEquals(_voices[i].Scene, scene))
            {
                End(_voices[i]);
            }
        }
        if (ReferenceEquals(_foundListener?.SceneObject.Scene, scene))
        {
            _foundListener = null;
        }
        Compact();
    }

    private void Advance()
    {
        var time = _runtime.Time;
        float scaled = time.FrameDeltaTime;
        float unscaled = MathF.Min(time.UnscaledDeltaTime, time.MaximumDeltaTime);
        float timeScale = time.TimeScale;
        var listener = ResolveListener();
        ListenerPosition = listener?.Position;
        // Gains glide from where the last mix left them; after a long gap there is nothing to glide from.
        bool stale = _framesSinceMix > MixGapFrames;
        _framesSinceMix = _framesSinceMix == int.MaxValue ? int.MaxValue : _framesSinceMix + 1;

        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Active)
            {
                continue;
            }
            if (v.Stopping)
            {
                if (stale || v.Silenced)
                {
                    End(v);
                }
                continue;
            }
            if (v.Finishing)
            {
                if (stale || v.RenderHead >= v.Clip.Frames)
                {
                    End(v);
                }
                continue;
            }
            if (v.Source != null)
            {
                if (v.Source.IsDestroyed)
                {
                    End(v);
                    continue;
                }
                CopyFromSource(v);
            }
            int n = v.Clip.Frames;
            if (!v.Paused)
            {
                double dt = v.IgnorePause ? unscaled : scaled;
                v.Head += dt * v.Pitch * v.Clip.SampleRate;
                if (v.Head >= n)
                {
                    if (!v.Loop)
                    {
                        if (!stale && v.RenderHead < n)
                        {
                            // The mix after this frame still owes the clip's last stretch.
                            v.Finishing = true;
                            Release(v);
                        }
                        else
                        {
                            End(v);
                        }
                        continue;
                    }
                    v.Head = Wrap(v.Head, n);
                }
            }
            v.Rate = RateOf(v, timeScale);
            UpdateGains(v, listener);
            if (stale)
            {
                v.MixGainL = v.GainL;
                v.MixGainR = v.GainR;
            }
            Resync(v);
        }
        Compact();

        if (_recorder != null && !OutputAttached)
        {
            _recorder.Pull(time.UnscaledDeltaTime);
        }
    }

    private static double RateOf(AudioVoice v, float timeScale)
        => v.Paused ? 0 : v.Pitch * (v.IgnorePause ? 1f : timeScale) * v.Clip.SampleRate;

    private static void Resync(AudioVoice v)
    {
        int n = v.Clip.Frames;
        double drift = v.RenderHead - v.Head;
        if (v.Loop && n > 0)
        {
            drift = Wrap(drift + (n / 2.0), n) - (n / 2.0);
        }
        double tolerance = ResyncSeconds * v.Clip.SampleRate * Math.Max(v.Pitch, 0.25);
        if (Math.Abs(drift) > tolerance)
        {
            v.RenderHead = v.Head;
        }
    }

    private static void CopyFromSource(AudioVoice v)
    {
        var s = v.Source!;
        v.Volume = s.Mute ? 0f : s.Volume;
        v.Pitch = s.Pitch;
        v.Loop = !v.OneShot && s.Loop;
        v.IgnorePause = s.IgnorePause;
        v.Music = s.Music;
        v.SpatialBlend = s.SpatialBlend;
        v.MinDistance = s.MinDistance;
        v.MaxDistance = s.MaxDistance;
        v.Point = s.Transform.Position;
    }

    private void UpdateGains(AudioVoice v, Transform? listener)
    {
        float gain = _masterVolume * (v.Music ? _musicVolume : _effectsVolume) * v.Volume * v.VolumeScale;
        float pan = 0f;
        if (v.SpatialBlend > 0f && listener != null)
        {
            var offset = v.Point - listener.Position;
            float d = offset.Length();
            float att = DistanceAttenuation(d, v.MinDistance, v.MaxDistance);
            gain *= 1f + ((att - 1f) * v.SpatialBlend);
            if (d > 1e-4f)
            {
                pan = v.SpatialBlend * Mathf.Clamp(Vector3.Dot(offset / d, listener.Right), -1f, 1f);
            }
        }
        // Balance rather than constant power: a centred sound keeps its full level.
        v.GainL = gain * MathF.Min(1f, 1f - pan);
        v.GainR = gain * MathF.Min(1f, 1f + pan);
    }

    private Transform? ResolveListener()
    {
        if (Listener.IsAlive() && Listener!.SceneObject.ActiveInHierarchy)
        {
            return Listener;
        }
        if (_foundListener.IsAlive() && _foundListener!.SceneObject.ActiveInHierarchy && _foundListener.SceneObject.Tag == ListenerTag)
        {
            return _foundListener;
        }
        _foundListener = null;
        // Looking costs a walk over the scene: only when something needs placing, once a frame.
        int frame = _runtime.Time.FrameCount;
        if (frame == _listenerSearchFrame || !AnySpatialVoice())
        {
            return null;
        }
        _listenerSearchFrame = frame;
        _foundListener = _runtime.FindWithTag(ListenerTag)?.Transform;
        return _foundListener;
    }

    private bool AnySpatialVoice()
    {
        foreach (var v in _voices)
        {
            if (v.Active && (v.Source?.SpatialBlend ?? v.SpatialBlend) > 0f)
            {
                return true;
            }
        }
        return false;
    }

    // ---------------------------------------------------------------- voices for sources

    internal AudioVoice StartSourceVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double startFrame)
    {
        var v = Rent(clip);
        v.Source = source;
        v.OneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Seek(startFrame);
        CopyFromSource(v);
        Begin(v);
        return v;
    }

    internal void StopVoice(AudioVoice voice)
    {
        if (!voice.Live)
        {
            return;
        }
        if (_framesSinceMix > MixGapFrames)
        {
            End(voice);
            Compact();
        }
        else
        {
            voice.Stopping = true;
            Release(voice);
        }
    }

    internal bool HasOneShots(AudioSource source, bool playingOnly)
    {
        foreach (var v in _voices)
        {
            if (v.Live && v.OneShot && ReferenceEquals(v.Source, source) && (!playingOnly || !v.Paused))
            {
                return true;
            }
        }
        return false;
    }

    internal void StopOneShots(AudioSource source)
    {
        bool cut = _framesSinceMix > MixGapFrames;
        bool any = false;
        foreach (var v in _voices)
        {
            if (v.Live && v.OneShot && ReferenceEquals(v.Source, source))
            {
                if (cut)
                {
                    End(v);
                    any = true;
                }
                else
                {
                    v.Stopping = true;
                }
            }
        }
        if (any)
        {
            Compact();
        }
    }

    internal void PauseOneShots(AudioSource source, bool paused)
    {
        foreach (var v in _voices)
        {
            if (v.Live && v.OneShot && ReferenceEquals(v.Source, source))
            {
                v.Paused = paused;
                v.Rate = RateOf(v, _runtime.Time.TimeScale);
            }
        }
    }

    private AudioVoice Rent(AudioClip clip)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        v.Reset();
        v.Clip = clip;
        return v;
    }

    private void Begin(AudioVoice v)
    {
        if (_voices.Count >= MaxVoices && !StealOldestOneShot())
        {
            v.Reset();
            _pool.Push(v);
            return;
        }
        v.Active = true;
        v.Order = ++_order;
        // In the list first: a spatial voice is what makes the listener worth looking for.
        _voices.Add(v);
        // The mixer may run before the next frame: give it the rate and gains now, no fade-in.
        v.Rate = RateOf(v, _runtime.Time.TimeScale);
        UpdateGains(v, ResolveListener());
        v.MixGainL = v.GainL;
        v.MixGainR = v.GainR;
    }

    private bool StealOldestOneShot()
    {
        AudioVoice? oldest = null;
        foreach (var v in _voices)
        {
            if (v.Active && v.OneShot && (oldest == null || v.Order < oldest.Order))
            {
                oldest = v;
            }
        }
        if (oldest == null)
        {
            return false;
        }
        End(oldest);
        Compact();
        return true;
    }

    private static void End(AudioVoice v)
    {
        if (!v.Active)
        {
            return;
        }
        v.Active = false;
        Release(v);
    }

    /// <summary>Tells the source its clip is over (its voice may still be mixing its tail).</summary>
    private static void Release(AudioVoice v)
    {
        if (!v.OneShot)
        {
            v.Source?.VoiceEnded(v);
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _voices.Count; r++)
        {
            var v = _voices[r];
            if (v.Active)
            {
                _voices[w++] = v;
            }
            else
            {
                v.Reset();
                _pool.Push(v);
            }
        }
        _voices.RemoveRange(w, _voices.Count - w);
    }
}

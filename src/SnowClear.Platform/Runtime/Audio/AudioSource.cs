namespace SnowClear.Platform.Runtime.Audio;

/// <summary>
/// Plays clips from a scene object: one main clip (play, pause, stop, loop, seek) and any number
/// of overlapping one-shots. Enabling it with <see cref="PlayOnAwake"/> starts the clip; disabling
/// or destroying it stops everything it plays. The voices live in the runtime's
/// <see cref="AudioSystem"/>, which advances them on the game clock.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private AudioVoice? _main;
    private double _pendingTime;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (!ReferenceEquals(_clip, value))
            {
                // A new clip never continues the old one's voice.
                StopMain();
                _clip = value;
            }
        }
    }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    /// <summary>Playback speed, 1 = as recorded; also raises the sound. Negative speeds play as 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Mathf.Clamp(value, 0f, 4f) : 1f;
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Plays on the music channel: it follows the music volume, every other source the effects volume.</summary>
    public bool Music { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>
    /// Keeps playing while the game is paused (time scale 0): menus and dialog clicks. Other
    /// sources follow the game clock.
    /// </summary>
    public bool IgnorePause { get; set; }

    /// <summary>0 = heard the same everywhere, 1 = fully placed in the world (distance and side).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    /// <summary>Inside this distance the sound is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? MathF.Max(0.01f, value) : 1f;
    }

    /// <summary>Beyond this distance the sound is silent.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? MathF.Max(0.01f, value) : 500f;
    }

    /// <summary>True while the main clip or a one-shot plays (a paused source is not playing).</summary>
    public bool IsPlaying => (_main != null && !_main.Paused) || (Audio?.HasOneShots(this, playingOnly: true) ?? false);

    /// <summary>Position in the main clip in seconds; setting it seeks (or sets where the next Play starts).</summary>
    public float Time
    {
        get => _main != null ? (float)(_main.Head / _main.Clip.SampleRate) : (float)_pendingTime;
        set
        {
            double t = float.IsFinite(value) ? Math.Max(0, value) : 0;
            if (_main != null)
            {
                _main.Seek(Math.Min(t * _main.Clip.SampleRate, Math.Max(0, _main.Clip.Frames - 1)));
            }
            else
            {
                _pendingTime = t;
            }
        }
    }

    private AudioSystem? Audio => SceneObject?.Scene.Runtime.Audio;

    /// <summary>Starts the main clip from the start (or from a time set while stopped), restarting it if it plays.</summary>
    public void Play()
    {
        if (_clip == null || IsDestroyed || !IsActiveAndEnabled || Audio is not { } audio)
        {
            return;
        }
        double start = Math.Min(_pendingTime * _clip.SampleRate, Math.Max(0, _clip.Frames - 1));
        _pendingTime = 0;
        if (_main != null)
        {
            _main.Paused = false;
            _main.Seek(start);
            return;
        }
        _main = audio.StartSourceVoice(this, _clip, oneShot: false, 1f, start);
    }

    /// <summary>Plays a clip once on top of whatever this source plays; several may overlap.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || IsDestroyed || !IsActiveAndEnabled || Audio is not { } audio)
        {
            return;
        }
        audio.StartSourceVoice(this, clip, oneShot: true, float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f, 0);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        Audio?.StopOneShots(this);
    }

    public void Pause()
    {
        if (_main != null)
        {
            _main.Paused = true;
        }
        Audio?.PauseOneShots(this, true);
    }

    public void UnPause()
    {
        if (_main != null)
        {
            _main.Paused = false;
        }
        Audio?.PauseOneShots(this, false);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    protected internal override Component CloneForTemplate()
    {
        var copy = (AudioSource)base.CloneForTemplate();
        copy._main = null;
        copy._pendingTime = 0;
        return copy;
    }

    /// <summary>Called by the system when the main voice ends or is dropped.</summary>
    internal void VoiceEnded(AudioVoice voice)
    {
        if (ReferenceEquals(_main, voice))
        {
            _main = null;
        }
    }

    private void StopMain()
    {
        if (_main != null)
        {
            var voice = _main;
            _main = null;
            Audio?.StopVoice(voice);
        }
    }
}

using System.Numerics;

namespace SnowClear.Platform.Runtime.Audio;

/// <summary>
/// One playing clip. <see cref="Head"/> is where the game clock says it is; <see cref="RenderHead"/>
/// is where the mixer has read up to, which runs a buffer or two ahead of the clock on a device.
/// </summary>
internal sealed class AudioVoice
{
    public AudioClip Clip = null!;
    public AudioSource? Source;
    public Scene? Scene;
    public bool OneShot;
    public bool Active;
    public bool Paused;
    public long Order;

    /// <summary>Over on the clock, but the mixer has not read its tail yet: dropped once it has.</summary>
    public bool Finishing;

    /// <summary>Stopped while a mixer runs: faded out over the next mix rather than cut (a cut clicks).</summary>
    public bool Stopping;

    /// <summary>The mixer has played this stopping voice down to silence.</summary>
    public bool Silenced;

    /// <summary>Still a sound of the game, not just a tail the mixer owes.</summary>
    public bool Live => Active && !Finishing && !Stopping;

    // What the voice plays with; copied from its source every frame, or fixed for a sound at a point.
    public float Volume;
    public float VolumeScale = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool IgnorePause;
    public bool Music;
    public float SpatialBlend;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;
    public Vector3 Point;

    /// <summary>Clip frames per real second the mixer reads (pitch and time scale folded in).</summary>
    public double Rate;
    public double Head;
    public double RenderHead;

    public float GainL;
    public float GainR;
    public float MixGainL;
    public float MixGainR;

    public void Seek(double frame)
    {
        Head = frame;
        RenderHead = frame;
    }

    public void Reset()
    {
        Clip = null!;
        Source = null;
        Scene = null;
        OneShot = false;
        Active = false;
        Paused = false;
        Finishing = false;
        Stopping = false;
        Silenced = false;
        Volume = 1f;
        VolumeScale = 1f;
        Pitch = 1f;
        Loop = false;
        IgnorePause = false;
        Music = false;
        SpatialBlend = 0f;
        MinDistance = 1f;
        MaxDistance = 500f;
        Point = Vector3.Zero;
        Rate = 0;
        Head = 0;
        RenderHead = 0;
        GainL = GainR = MixGainL = MixGainR = 0f;
    }
}

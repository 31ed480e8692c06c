using System.Numerics;

namespace SnowClear.Platform.Runtime;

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

    /// <summary>Over on the clock, but the mixer has not read its tail yet: mixed one more frame, then dropped.</summary>
    public bool Finishing;

    // What the voice plays with; copied from its source every frame, or fixed for a sound at a point.
    public float Volume;
    public float VolumeScale = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool IgnorePause;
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
        Volume = 1f;
        VolumeScale = 1f;
        Pitch = 1f;
        Loop = false;
        IgnorePause = false;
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

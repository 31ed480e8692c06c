/*
 * Checks the clips that AudioSynth generates: the same samples on each run, sane levels, loops
 * without a click and one-shots that begin and end in silence. Tests are driven by short names,
 * which Make turns into clips with fixed settings. Loops are judged by comparing the jump from
 * last sample to first with the largest step inside the clip, and one test feeds that measure a
 * badly cut loop to show that it can fail.
 */
using SnowClear.Platform.Runtime.Audio;

namespace SnowClear.Platform.Tests.Runtime.Audio;

public class AudioSynthTests
{
    public static TheoryData<string> Makers => ["tone", "sequence", "burst", "noiseLoop", "motor", "whine", "clunk", "gunshot", "toneLoop", "scoop", "click"];

    public static TheoryData<string> Loops => ["noiseLoop", "motor", "whine", "toneLoop"];

    /// <summary>
    /// An unknown name falls through to the tone loop, so a new maker needs an arm here as well as
    /// its name in the lists. The seed reaches only the arms that pass it on; the tones, the
    /// sequence and the click ignore it.
    /// </summary>
    private static AudioClip Make(string what, int seed = 1) => what switch
    {
        "tone" => AudioSynth.Tone("t", 880f, 0.1f),
        "sequence" => AudioSynth.Sequence("s", [523f, 659f, 784f], 0.12f),
        "burst" => AudioSynth.NoiseBurst("b", 0.6f, 200f, 2000f, seed: seed),
        "noiseLoop" => AudioSynth.NoiseLoop("n", 1.5f, 300f, 3000f, seed: seed),
        "motor" => AudioSynth.MotorHum("m", seed: seed),
        "whine" => AudioSynth.HydraulicWhine("w", seed: seed),
        "clunk" => AudioSynth.Clunk("c", seed: seed),
        "gunshot" => AudioSynth.Gunshot("g", seed: seed),
        "scoop" => AudioSynth.SnowScoop("sc", seed: seed),
        "click" => AudioSynth.UiClick("ui"),
        _ => AudioSynth.ToneLoop("l", 441.3f, 1f),
    };

    [Theory]
    [MemberData(nameof(Makers))]
    public void EveryClipIsTheSameOnEveryRunAndStaysInRange(string what)
    {
        var a = Make(what);
        var b = Make(what);
        // The length is known before the samples are made, and they agree.
        int frames = a.Frames;
        // The frame count was read before this first use of the samples. Keep that order, or the
        // test no longer shows that the length is known in advance.
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.Equal(frames, a.Samples.Length);
        Assert.True(frames > 100);
        float peak = 0f;
        foreach (float s in a.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // The lower bound catches a clip that is nearly silent, the upper one a clip beyond full
        // scale.
        Assert.InRange(peak, 0.2f, 1f);
    }

    [Theory]
    [InlineData("burst")]
    [InlineData("noiseLoop")]
    [InlineData("motor")]
    [InlineData("gunshot")]
    [InlineData("scoop")]
    public void TheSeedChangesTheNoise(string what)
        => Assert.False(Make(what, seed: 1).Samples.SequenceEqual(Make(what, seed: 2).Samples));

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsWrapWithoutAClick(string what)
    {
        var clip = Make(what);
        Assert.True(WrapJump(clip.Samples) <= LargestStep(clip.Samples),
            $"wrap jump {WrapJump(clip.Samples)} against largest in-clip step {LargestStep(clip.Samples)}");
    }

    [Fact]
    public void TheClickMeasureCatchesALoopCutMidCycle()
    {
        // 440.25 cycles in one second: the loop ends at a peak and restarts at zero.
        const int rate = 44100;
        var s = new float[rate];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = MathF.Sin(2f * MathF.PI * 440.25f * i / rate);
        }
        // The last sample is close to 1 and the first is 0, so the jump is about 1. The largest
        // step inside is about 2π * 440.25 / 44100 = 0.063, which leaves a wide margin over the
        // factor of five.
        Assert.True(WrapJump(s) > 5f * LargestStep(s));
    }

    /// <summary>
    /// Cycles per loop are rounded, then divided by the length: 42.3 * 2 = 84.6 becomes 85, or 42.5
    /// per second. At least one cycle is kept, so 0.01 over two seconds gives 0.5 and not 0.
    /// </summary>
    [Fact]
    public void LoopPitchesAreRoundedToWholeCyclesPerLoop()
    {
        Assert.Equal(441.0, AudioSynth.FitToLoop(441.3f, 1f), 9);
        Assert.Equal(42.5, AudioSynth.FitToLoop(42.3f, 2f), 9);
        Assert.Equal(0.5, AudioSynth.FitToLoop(0.01f, 2f), 9);
    }

    [Theory]
    [InlineData("clunk")]
    [InlineData("gunshot")]
    [InlineData("burst")]
    [InlineData("tone")]
    [InlineData("scoop")]
    [InlineData("click")]
    public void OneShotsStartAndEndAtSilence(string what)
    {
        var s = Make(what).Samples;
        Assert.InRange(s[0], -0.02f, 0.02f);
        Assert.InRange(s[^1], -0.02f, 0.02f);
    }

    /// <summary>
    /// Needs at least one sample; an empty span would throw.
    /// </summary>
    private static float WrapJump(ReadOnlySpan<float> s) => MathF.Abs(s[0] - s[^1]);

    /// <summary>
    /// Gives 0 for fewer than two samples, since there is no pair to compare.
    /// </summary>
    private static float LargestStep(ReadOnlySpan<float> s)
    {
        float max = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(s[i] - s[i - 1]));
        }
        return max;
    }
}

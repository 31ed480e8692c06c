/*
 * Checks how an audio source behaves over game time: starting, ending, looping, seeking, pausing,
 * and stopping along with its object or scene. Tests build a host, act on a source, then step in
 * sixtieths of a second and read IsPlaying, Time and the system's voice count. Stepping alone
 * moves the clock and ends voices; only the time-scale test also mixes. Step counts are chosen to
 * land a little before or after the moment a clip ends, so changing a clip's length means changing
 * them too.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Runtime.Audio;

public class AudioSourceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A one-second clip of a constant level: easy to follow through the clock and the mix.</summary>
    internal static AudioClip Level(float value, float seconds = 1f, int rate = 48000, string name = "level")
        => new(name, Enumerable.Repeat(value, (int)(seconds * rate)).ToArray(), 1, rate);

    /// <summary>
    /// The source is assigned inside the scene callback, which has to run before the tuple is
    /// returned. The setup action comes after the defaults, so it can override them, for instance
    /// to turn PlayOnAwake back on. The clip may be null for a source that only plays one-shots.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source) WithSource(AudioClip clip, Action<AudioSource>? setup = null)
    {
        AudioSource source = null!;
        var host = TestHost.With(scene =>
        {
            source = scene.CreateObject("Speaker").AddComponent<AudioSource>();
            source.Clip = clip;
            source.PlayOnAwake = false;
            setup?.Invoke(source);
        });
        return (host, source);
    }

    /// <summary>
    /// Fifteen steps are 0.25 s of the half-second clip, and 31 steps pass its end. Looped, 45
    /// steps make 0.75 s, which wraps to 0.25.
    /// </summary>
    [Fact]
    public void AClipPlaysOnTheGameClockAndEndsOnItsOwnUnlessLooped()
    {
        var (host, source) = WithSource(Level(0.5f, 0.5f));
        source.Play();
        host.Step(15);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);
        host.Step(16);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);

        source.Loop = true;
        source.Play();
        host.Step(45);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);
    }

    /// <summary>
    /// Time counts seconds of the clip, not of the game: 30 steps at pitch 2 cover 1 s. After the
    /// seek to 0.2, six steps add 0.1 * 2 and reach 0.4.
    /// </summary>
    [Fact]
    public void PitchSpeedsTheClipUpAndASeekMovesIt()
    {
        var (host, source) = WithSource(Level(0.5f, 2f), s => s.Pitch = 2f);
        source.Play();
        host.Step(30);
        Assert.Equal(1f, source.Time, 3);
        source.Time = 0.2f;
        host.Step(6);
        Assert.Equal(0.4f, source.Time, 3);
    }

    [Fact]
    public void PlayOnAwakeFollowsTheObjectBeingSwitchedOnAndOff()
    {
        var (host, source) = WithSource(Level(0.5f), s =>
        {
            s.PlayOnAwake = true;
            s.Loop = true;
        });
        // No step has run since the host was built, so the source already plays once its scene is
        // set up. The switches below also take effect without a step.
        Assert.True(source.IsPlaying);
        host.Step(10);
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);
        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);
        // Switching the object back on starts the clip from the beginning; it does not resume at
        // the ten steps already played.
        Assert.Equal(0f, source.Time);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // A disabled source refuses to play, as an inactive object would.
        source.Play();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// A shot lasts 30 steps. The first, started at step 0, is gone by step 31; the second, started
    /// at step 15, is gone by step 46. Only the looping main clip is left then.
    /// </summary>
    [Fact]
    public void OneShotsOverlapEachOtherAndTheMainClipAndStopStopsThemAll()
    {
        var shot = Level(0.1f, 0.5f, name: "shot");
        var (host, source) = WithSource(Level(0.2f), s => s.Loop = true);
        source.Play();
        source.PlayOneShot(shot);
        host.Step(15);
        source.PlayOneShot(shot, 0.5f);
        Assert.Equal(3, host.Runtime.Audio.VoiceCount);
        host.Step(16);
        Assert.Equal(2, host.Runtime.Audio.VoiceCount);
        host.Step(15);
        Assert.Equal(1, host.Runtime.Audio.VoiceCount);
        Assert.True(source.IsPlaying);

        source.PlayOneShot(shot);
        source.PlayOneShot(shot);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);
    }

    [Fact]
    public void OneShotsAloneCountAsPlayingAndPauseHoldsThem()
    {
        // With no main clip, IsPlaying can only be answered by the one-shot.
        var (host, source) = WithSource(null!);
        source.PlayOneShot(Level(0.1f, 0.5f));
        Assert.True(source.IsPlaying);
        host.Step(6);
        source.Pause();
        Assert.False(source.IsPlaying);
        // Twice the shot's length passes while it is paused, so it would have ended if the pause
        // did not hold it.
        host.Step(60);
        source.UnPause();
        Assert.True(source.IsPlaying);
        // The shot has now played 6 + 23 = 29 of its 30 steps; the two steps that follow carry it
        // past its end.
        host.Step(23);
        Assert.True(source.IsPlaying);
        host.Step(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void TimeScaleZeroHoldsGameSoundsButNotOnesThatIgnoreThePause()
    {
        AudioSource game = null!, menu = null!;
        var host = TestHost.With(scene =>
        {
            game = scene.CreateObject("Engine").AddComponent<AudioSource>();
            menu = scene.CreateObject("Click").AddComponent<AudioSource>();
            // Neither source is told to play, so this test relies on PlayOnAwake being on unless
            // it is turned off.
            game.Clip = menu.Clip = Level(0.5f, 2f);
            menu.IgnorePause = true;
        });
        host.Step(6);
        host.Runtime.Time.TimeScale = 0f;
        // The game sound keeps the 0.1 s it had, while the menu sound goes on through all 36 steps
        // to 0.6 s.
        host.Step(30);
        Assert.Equal(0.1f, game.Time, 3);
        Assert.True(game.IsPlaying);
        Assert.Equal(0.6f, menu.Time, 3);

        // While held, the game sound is silent in the mix; the menu sound is not.
        var mix = new float[800 * 2];
        // Muting the menu sound leaves only the held game sound that could be heard, so an
        // all-zero buffer proves that it is silent.
        menu.Mute = true;
        host.Step();
        host.Runtime.Audio.Mix(mix, 48000);
        Assert.All(mix, s => Assert.Equal(0f, s));
        // The mixer has just run, so this change glides in over the next buffer, and only the
        // buffer after that is level throughout.
        menu.Mute = false;
        host.Step();
        host.Runtime.Audio.Mix(mix, 48000);
        Assert.True(mix[0] < 0.01f && mix[^1] > 0.49f, "an unmuted sound glides in over one buffer");
        host.Step();
        host.Runtime.Audio.Mix(mix, 48000);
        Assert.All(mix, s => Assert.Equal(0.5f, s, 5));

        host.Runtime.Time.TimeScale = 1f;
        // The steps spent at time scale zero add nothing: 0.1 s before the hold and 0.1 s after it
        // make 0.2.
        host.Step(6);
        Assert.Equal(0.2f, game.Time, 3);
    }

    [Fact]
    public void DestroyingTheObjectOrChangingTheClipStopsItsSound()
    {
        var (host, source) = WithSource(Level(0.5f), s => s.Loop = true);
        source.Play();
        source.PlayOneShot(Level(0.1f));
        // Changing the clip ends the main voice but leaves the one-shot, hence one voice. The new
        // clip does not start by itself.
        source.Clip = Level(0.3f);
        Assert.Equal(1, host.Runtime.Audio.VoiceCount);
        host.Runtime.Destroy(source.SceneObject);
        // The destroy is carried out by the step. One step is far shorter than the one-second
        // shot, so the shot cannot have ended by itself.
        host.Step();
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);
    }

    [Fact]
    public void ACopyFromATemplatePlaysItsOwnVoice()
    {
        SceneObject template = null!;
        var host = TestHost.With(scene =>
        {
            template = scene.CreateTemplate("Corpse");
            var s = template.AddComponent<AudioSource>();
            s.Clip = Level(0.5f);
            s.Loop = true;
        });
        var a = host.Runtime.Instantiate(template, null).GetComponent<AudioSource>()!;
        host.Step(6);
        var b = host.Runtime.Instantiate(template, null).GetComponent<AudioSource>()!;
        // Two voices for two copies: the template itself makes no sound.
        Assert.Equal(2, host.Runtime.Audio.VoiceCount);
        a.Stop();
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        // The second copy was made six steps after the first and still stands at zero, so the
        // copies share no play position.
        Assert.Equal(0f, b.Time);
    }

    [Fact]
    public void ASoundAtAPointEndsWithItsClipOrWithItsScene()
    {
        var host = TestHost.WithScenes(_ => { }, _ => { });
        host.Runtime.PlayClipAtPoint(Level(0.5f, 0.25f), new Vector3(3, 0, 0));
        // The clip lasts 15 steps: it still sounds after 14 and is gone after 16.
        host.Step(14);
        Assert.Equal(1, host.Runtime.Audio.VoiceCount);
        host.Step(2);
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);

        host.Runtime.Audio.PlayClipAtPoint(Level(0.5f, 5f), Vector3.Zero);
        host.Runtime.Scenes.LoadScene(1);
        // Two steps are nothing against a five-second clip, so only the change of scene can have
        // ended it.
        host.Step(2);
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);
    }

    [Fact]
    public void TooManyOneShotsReplaceTheOldestInsteadOfGrowingWithoutEnd()
    {
        var (host, source) = WithSource(Level(0.5f), s => s.Loop = true);
        source.Play();
        // Goes ten past the limit on top of the main voice. The main clip is the oldest voice of
        // all, yet it must survive while older one-shots make room.
        for (int i = 0; i < AudioSystem.MaxVoices + 10; i++)
        {
            source.PlayOneShot(Level(0.01f));
        }
        Assert.Equal(AudioSystem.MaxVoices, host.Runtime.Audio.VoiceCount);
        Assert.True(source.IsPlaying);
        // Just over a second ends every remaining one-shot, and the looping clip is left alone.
        host.Step(61);
        Assert.Equal(1, host.Runtime.Audio.VoiceCount);
    }
}

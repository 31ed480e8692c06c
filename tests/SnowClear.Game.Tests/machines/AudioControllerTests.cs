/*
 * Drives an AudioController frame by frame and checks which loop objects are on and how many
 * one-shot sounds have been started. MachineSoundsRig builds a host with one controller, up to
 * three clips and a set of loop objects, while s_switches ties each part's name to its machine
 * group, its static flags and its loop. Play reads a small script of frames, writes the flags,
 * steps the host once per frame and compares the outcome. The flags are static and outlive a rig,
 * so they are reset before a new rig is built. The final test leaves the controller out and checks
 * the volume ramp of LoopFadeIn alone.
 */
using SnowClear.Game.Machines;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using SnowClear.Testing;
using G = SnowClear.Game.State.GlobalScripts;

namespace SnowClear.Game.Tests.Machines;

/// <summary>
/// The sound flags are static fields, so a test running at the same time could change them between
/// two frames. Classes in one xUnit collection do not run in parallel.
/// </summary>
[Collection("Statics")]
public class AudioControllerTests
{
    /// <summary>One controller with every loop object, each a looping source; the one-shots are long so they are still counted.</summary>
    private sealed class MachineSoundsRig
    {
        public required HeadlessHost Host;
        public required AudioController Sounds;
        public required AudioSource[] Loops;

        /// <summary>One-shots still playing: every live voice that is not one of the loops.</summary>
        public int Shots => Host.Runtime.Audio.VoiceCount - Loops.Count(l => l.IsPlaying);

        /// <summary>
        /// With neither clip argument the controller gets three clips; onlyClip leaves a single one
        /// and withoutClip takes one away. Tests use the pair to find out which clip a sound came
        /// from.
        /// </summary>
        public static MachineSoundsRig Build(Action<AudioController> setup, int? onlyClip = null, int? withoutClip = null)
        {
            AudioController? sounds = null;
            var loops = new List<AudioSource>();
            var host = TestHost.With(scene =>
            {
                var o = scene.CreateObject("Machine sounds");
                var source = new AudioSource { PlayOnAwake = false };
                o.AddComponent(source);
                var clips = new AudioClip?[3];
                for (int i = 0; i < 3; i++)
                {
                    // For example, onlyClip 1 gives null, a 300 Hz tone, null, and withoutClip 1
                    // gives 200 Hz, null, 400 Hz.
                    bool present = (onlyClip == null || onlyClip == i) && withoutClip != i;
                    clips[i] = present ? AudioSynth.Tone($"clip {i}", 200f + (100f * i), 5f) : null;
                }
                // Makes a loop object that starts switched off, so a loop heard later was turned
                // on by the controller. It also records the source in the list that Shots
                // subtracts; a loop made any other way would be counted as a one-shot.
                SceneObject Loop(string name)
                {
                    var l = scene.CreateObject(name);
                    var s = new AudioSource { Clip = AudioSynth.ToneLoop(name, 300f, 1f), Loop = true };
                    l.AddComponent(s);
                    l.SetActive(false);
                    loops.Add(s);
                    return l;
                }
                sounds = new AudioController
                {
                    Source = source,
                    ExcavatorAudio = clips,
                    Excavatorcabsound = Loop("cab"),
                    ExBoomSound = Loop("boom"),
                    ExArmSound = Loop("arm"),
                    ExBucketSound = Loop("bucket"),
                    BucketEmptySound = Loop("bucket empty"),
                    BucketEmptySound1 = Loop("bucket empty 1"),
                    TruckBackSound = Loop("bed"),
                    TruckEmptySound = Loop("truck empty"),
                    TruckEmptySound1 = Loop("truck empty 1"),
                };
                // The group is chosen before the component is attached, so the controller already
                // has it when it starts.
                setup(sounds);
                o.AddComponent(sounds);
            });
            return new MachineSoundsRig { Host = host, Sounds = sounds!, Loops = [.. loops] };
        }
    }

    /// <summary>A switch: the group it needs, how a frame's up, down and limit reach the flags, and its loop.</summary>
    private sealed record Switch(Action<AudioController> Enable, Action<bool, bool, bool> Set, Func<AudioController, SceneObject?> Loop);

    /// <summary>
    /// Each Set receives up, down and limit, and parts with a single flag ignore what they have no
    /// use for. The scoop has no loop and returns null. The loader's arm and bucket have flags of
    /// their own but share the excavator's loop objects.
    /// </summary>
    private static readonly Dictionary<string, Switch> s_switches = new()
    {
        ["cab"] = new(c => c.ForExcavator = true, (u, d, l) => G.CabAudioMoving = u || d, c => c.Excavatorcabsound),
        ["boom"] = new(c => c.ForExcavator = true, (u, d, l) => (G.BoomAudioGoingUp, G.BoomAudioGoingDown, G.BoomAudiofullAngle) = (u, d, l), c => c.ExBoomSound),
        ["arm"] = new(c => c.ForExcavator = true, (u, d, l) => (G.ArmAudioGoingUp, G.ArmAudioGoingDown, G.ArmAudiofullAngle) = (u, d, l), c => c.ExArmSound),
        ["bucket"] = new(c => c.ForExcavator = true, (u, d, l) => (G.BucketAudioRotatingUp, G.BucketAudioRotatingDown, G.BucketAudiofullAngle) = (u, d, l), c => c.ExBucketSound),
        ["scoop"] = new(c => c.ForExcavator = true, (u, d, l) => G.BucketAudioFilling = u, c => null),
        ["bucket empty"] = new(c => c.ForExcavator = true, (u, d, l) => G.BucketAudioEmpting = u, c => c.BucketEmptySound),
        ["bed"] = new(c => c.ForTruck = true, (u, d, l) => (G.TruckAudioBackisGoingUp, G.TruckAudioBackisGoingDown, G.TruckAudiofullAngle) = (u, d, l), c => c.TruckBackSound),
        ["truck empty"] = new(c => c.ForTruck = true, (u, d, l) => G.TruckAudioEmpting = u, c => c.TruckEmptySound),
        ["loader arm"] = new(c => c.ForWheelLoader = true, (u, d, l) => (G.LoaderArmAudioGoingUp, G.LoaderArmAudioGoingDown, G.LoaderArmAudiofullAngle) = (u, d, l), c => c.ExArmSound),
        ["loader bucket"] = new(c => c.ForWheelLoader = true, (u, d, l) => (G.LoaderBucketAudioRotatingUp, G.LoaderBucketAudioRotatingDown, G.LoaderBucketAudiofullAngle) = (u, d, l), c => c.ExBucketSound),
    };

    /// <summary>Frames as tokens: U up, D down, L at the limit, - at rest. After each frame: the loop on (1) or off (0), and the one-shots so far.</summary>
    private static void Play(MachineSoundsRig rig, string part, string frames, string loops, string shots)
    {
        var sw = s_switches[part];
        // The three scripts are read by the same index, so they need equal numbers of tokens.
        string[] f = frames.Split(' '), l = loops.Split(' '), s = shots.Split(' ');
        var loop = sw.Loop(rig.Sounds);
        var loopSource = loop?.GetComponent<AudioSource>();
        for (int i = 0; i < f.Length; i++)
        {
            // Letters combine: UL sets up and limit together, while - clears the lot. The part's
            // flags are all rewritten in each frame, so nothing carries over from the frame
            // before.
            sw.Set(f[i].Contains('U'), f[i].Contains('D'), f[i].Contains('L'));
            rig.Host.Step();
            // A part without a loop, such as the scoop, is judged by its one-shots alone.
            if (loop != null)
            {
                Assert.True((l[i] == "1") == loop.ActiveSelf, $"{part} frame {i} ({f[i]}): loop object");
                Assert.True((l[i] == "1") == loopSource!.IsPlaying, $"{part} frame {i} ({f[i]}): loop sound");
            }
            // The expected number is a running total: "0 1 1" means one sound in the second frame
            // and none in the third.
            Assert.True(int.Parse(s[i]) == rig.Shots, $"{part} frame {i} ({f[i]}): {rig.Shots} one-shots");
        }
    }

    /// <summary>
    /// The second column is the index of the clip the part may play. With -1 the rig keeps all
    /// three clips, so the zeros in those rows show that none is played even though each is
    /// available.
    /// </summary>
    [Theory]
    // Start, then a silent stop at rest.
    [InlineData("boom", 0, "- U U -", "0 1 1 0", "0 0 0 0")]
    [InlineData("arm", 1, "D D -", "1 1 0", "0 0 0")]
    [InlineData("bucket", 1, "U -", "1 0", "0 0")]
    [InlineData("bed", 1, "D -", "1 0", "0 0")]
    [InlineData("loader arm", 1, "U -", "1 0", "0 0")]
    [InlineData("loader bucket", 1, "D -", "1 0", "0 0")]
    // Reaching the limit with the stick held: one clunk, no restart until the limit clears.
    [InlineData("boom", 0, "U UL UL UL U", "1 0 0 0 1", "0 1 1 1 1")]
    [InlineData("arm", 1, "U UL UL -", "1 0 0 0", "0 1 1 1")]
    [InlineData("bucket", 1, "D DL D", "1 0 1", "0 1 1")]
    [InlineData("bed", 1, "U UL UL", "1 0 0", "0 1 1")]
    [InlineData("loader arm", 1, "U UL", "1 0", "0 1")]
    [InlineData("loader bucket", 1, "U UL", "1 0", "0 1")]
    // Motion and limit in the same frame while off: nothing starts, and no clunk.
    [InlineData("boom", 0, "UL UL U", "0 0 1", "0 0 0")]
    [InlineData("bed", 1, "DL -", "0 0", "0 0")]
    // Reversing without passing through rest keeps the loop running.
    [InlineData("boom", 0, "U D U D -", "1 1 1 1 0", "0 0 0 0 0")]
    [InlineData("loader bucket", 1, "U D", "1 1", "0 0")]
    // The cab turns with no clip, and ignores the limit flag it does not have.
    [InlineData("cab", -1, "U U -", "1 1 0", "0 0 0")]
    // One scoop sound per scoop however long the flag stays up.
    [InlineData("scoop", 2, "U U U U - U", "0 0 0 0 0 0", "1 1 1 1 1 2")]
    [InlineData("bucket empty", -1, "U U - U", "1 1 0 1", "0 0 0 0")]
    [InlineData("truck empty", -1, "U -", "1 0", "0 0")]
    public void EachSwitchStartsOnceAndStopsSilentlyOrWithItsClip(string part, int clip, string frames, string loops, string shots)
    {
        G.ResetForTests();
        Play(MachineSoundsRig.Build(s_switches[part].Enable, onlyClip: clip >= 0 ? clip : null), part, frames, loops, shots);
        // Parts with a clip run twice. The first run has that clip alone and must give the listed
        // counts, which shows that it is enough by itself.
        if (clip >= 0)
        {
            // Without that clip the same frames play nothing: the sound heard is that one.
            G.ResetForTests();
            // Each expected count becomes 0, so "0 1 1" turns into "0 0 0", while the loop column
            // stays as it was: a missing clip must not change how the loop behaves. The reset
            // before this is needed because a script such as "U UL" ends with its flags still up.
            Play(MachineSoundsRig.Build(s_switches[part].Enable, withoutClip: clip), part, frames, loops, string.Join(' ', shots.Split(' ').Select(_ => "0")));
        }
    }

    [Fact]
    public void ReversingKeepsTheSameVoiceRunning()
    {
        G.ResetForTests();
        var rig = MachineSoundsRig.Build(c => c.ForExcavator = true);
        var boom = rig.Sounds.ExBoomSound!.GetComponent<AudioSource>()!;
        G.BoomAudioGoingUp = true;
        rig.Host.Step(10);
        float before = boom.Time;
        (G.BoomAudioGoingUp, G.BoomAudioGoingDown) = (false, true);
        rig.Host.Step(10);
        // IsPlaying alone could not show a restart. A loop restarted at the reversal would have
        // played for ten frames again and be back at about the earlier position, not beyond it.
        Assert.True(boom.Time > before, "the loop played on from where it was");
    }

    [Fact]
    public void AGroupThatIsNotServedStaysSilent()
    {
        G.ResetForTests();
        var rig = MachineSoundsRig.Build(c => c.ForWheelLoader = true);
        // The loader reuses the arm and bucket loops, but the excavator's flags are not its own.
        G.ArmAudioGoingUp = G.BucketAudioRotatingDown = G.BucketAudioFilling = G.TruckAudioEmpting = true;
        rig.Host.Step(3);
        Assert.All(rig.Loops, l => Assert.False(l.IsPlaying));
        // The scoop flag is up too, and it would play a one-shot rather than a loop, so the total
        // voice count is checked as well as the loops.
        Assert.Equal(0, rig.Host.Runtime.Audio.VoiceCount);
        // The loader's own flag turns on the shared arm loop, which shows that the silence before
        // came from the flags and not from a dead controller.
        G.LoaderArmAudioGoingUp = true;
        rig.Host.Step();
        Assert.True(rig.Sounds.ExArmSound!.ActiveSelf);
    }

    /// <summary>
    /// Level 6 selects the second loop for the bucket and level 7 for the truck. The crossed rows
    /// show that neither part answers to the other's level.
    /// </summary>
    [Theory]
    [InlineData("bucket empty", 6, true)]
    [InlineData("bucket empty", 7, false)]
    [InlineData("truck empty", 7, true)]
    [InlineData("truck empty", 6, false)]
    public void TheEmptyingLoopOfItsOwnLevel(string part, int level, bool second)
    {
        G.ResetForTests();
        // Set after the reset and before the rig is built, so the level is in place whenever the
        // controller reads it.
        G.CurrLevelIndex = level;
        var rig = MachineSoundsRig.Build(s_switches[part].Enable);
        var c = rig.Sounds;
        var (first, other) = part == "bucket empty" ? (c.BucketEmptySound!, c.BucketEmptySound1!) : (c.TruckEmptySound!, c.TruckEmptySound1!);
        s_switches[part].Set(true, false, false);
        rig.Host.Step();
        Assert.Equal(second, other.ActiveSelf);
        // The two checks together require exactly one of the pair to be on.
        Assert.Equal(!second, first.ActiveSelf);
        s_switches[part].Set(false, false, false);
        rig.Host.Step();
        Assert.False(first.ActiveSelf || other.ActiveSelf);
    }

    [Fact]
    public void ALoopSwellsInEachTimeItIsSwitchedOn()
    {
        AudioSource? source = null;
        SceneObject? loop = null;
        var host = TestHost.With(scene =>
        {
            loop = scene.CreateObject("boom");
            source = new AudioSource { Clip = AudioSynth.ToneLoop("boom", 300f, 1f), Loop = true };
            loop.AddComponent(source);
            loop.AddComponent(new LoopFadeIn { Volume = 0.4f, FadeSeconds = 0.1f });
            loop.SetActive(false);
        });
        // The second round begins with the volume left at 0.4 by the first, so it shows that the
        // fade starts over at each activation.
        for (int round = 0; round < 2; round++)
        {
            loop!.SetActive(true);
            // Read before any step, so the volume must drop to 0 during activation itself and not
            // at the first update.
            Assert.Equal(0f, source!.Volume);
            host.Step();
            // One frame is shorter than the 0.1 s fade, so the volume must be somewhere on the way
            // up.
            Assert.InRange(source.Volume, 0.01f, 0.39f);
            // Twice the fade time, after which the volume must rest at the configured 0.4 without
            // overshooting.
            host.RunSeconds(0.2f);
            Assert.Equal(0.4f, source.Volume);
            Assert.True(source.IsPlaying);
            loop.SetActive(false);
        }
    }
}

/*
 * Synthesizes a shared set of clips and hangs them on the three machine models as scene objects.
 * Wire is the entry point: for each machine it adds one controller with a source of its own, then
 * fills that controller's fields with looping objects parented to the moving parts. The loops are
 * built inactive, so nothing here is heard until other code switches one on. The clips are held
 * statically and shared by later calls, while the nodes, sources and controllers are new on each
 * call, so calling Wire twice on the same models would double them.
 */
using System.Numerics;
using SnowClear.Game.Machines;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Audio;
using static SnowClear.Game.Content.ModelKit;

namespace SnowClear.Game.Content.Gameplay;

/// <summary>
/// The machines' working sounds, made once per process: hydraulic loops for each moving part,
/// clunks at the stops, the scoop, and snow pouring from the bucket and the bed. Kept quiet next
/// to the engines and soft at the edges, since they start and stop with every stick push.
/// </summary>
public static class MachineSounds
{
    /// <summary>
    /// Make runs on the first read of All, and later reads return the same instance. If Make
    /// throws, Lazy keeps the exception and throws it again on each later read.
    /// </summary>
    private static readonly Lazy<Clips> s_clips = new(Make);

    public sealed record Clips(
        AudioClip CabTurn, AudioClip Boom, AudioClip Arm, AudioClip BucketCurl, AudioClip DumpBed, AudioClip LoaderArm,
        AudioClip LoaderBucket, AudioClip BoomClunk, AudioClip Clunk, AudioClip Scoop, AudioClip BucketPour, AudioClip BedPour);

    public static Clips All => s_clips.Value;

    /// <summary>One controller per machine, each with its loops under the part that makes them.</summary>
    public static (AudioController Excavator, AudioController Truck, AudioController Loader) Wire(
        Scene scene, ExcavatorModel excavator, TruckModel truck, LoaderModel loader)
    {
        var c = All;
        var ex = Controller(scene, excavator.Root, forExcavator: true);
        ex.Excavatorcabsound = LoopObject(scene, "Cab turn sound", excavator.Cab, c.CabTurn, 0.35f);
        ex.ExBoomSound = LoopObject(scene, "Boom sound", excavator.Boom, c.Boom, 0.4f);
        ex.ExArmSound = LoopObject(scene, "Arm sound", excavator.Arm, c.Arm, 0.35f);
        ex.ExBucketSound = LoopObject(scene, "Bucket sound", excavator.Bucket, c.BucketCurl, 0.35f);
        // Both pour loops use one clip and one parent, but are separate objects so that each can
        // be switched on by itself.
        ex.BucketEmptySound = LoopObject(scene, "Bucket empty sound", excavator.Bucket, c.BucketPour, 0.45f);
        ex.BucketEmptySound1 = LoopObject(scene, "Bucket empty sound 1", excavator.Bucket, c.BucketPour, 0.45f);

        var tr = Controller(scene, truck.Root, forTruck: true);
        tr.TruckBackSound = LoopObject(scene, "Dump bed sound", truck.Ram, c.DumpBed, 0.4f);
        tr.TruckEmptySound = LoopObject(scene, "Truck empty sound", truck.Bed, c.BedPour, 0.5f);
        tr.TruckEmptySound1 = LoopObject(scene, "Truck empty sound 1", truck.Bed, c.BedPour, 0.5f);

        // The loader fills the same ExArmSound and ExBucketSound fields as the excavator; the flag
        // passed here tells the two controllers apart.
        var lo = Controller(scene, loader.Root, forWheelLoader: true);
        lo.ExArmSound = LoopObject(scene, "Loader arm sound", loader.Arm, c.LoaderArm, 0.4f);
        lo.ExBucketSound = LoopObject(scene, "Loader bucket sound", loader.Bucket, c.LoaderBucket, 0.35f);
        return (ex, tr, lo);
    }

    private static AudioController Controller(Scene scene, SceneObject machine, bool forExcavator = false, bool forTruck = false, bool forWheelLoader = false)
    {
        var c = All;
        // On its own node: the machine's root already holds the engine's source.
        var node = Node(scene, "Machine sounds", machine, new Vector3(0f, 1.5f, 0f));
        var source = new AudioSource { PlayOnAwake = false, Volume = 0.6f, SpatialBlend = 0.6f, MinDistance = 6f, MaxDistance = 120f };
        node.AddComponent(source);
        // The list is the same for all three machines despite its name: index 0 is the boom clunk,
        // 1 the general clunk, 2 the scoop. Reordering it changes which sound an index gives.
        var controller = new AudioController
        {
            ForExcavator = forExcavator,
            ForTruck = forTruck,
            ForWheelLoader = forWheelLoader,
            Source = source,
            ExcavatorAudio = [c.BoomClunk, c.Clunk, c.Scoop],
        };
        node.AddComponent(controller);
        return controller;
    }

    /// <summary>A looping source that plays while its object is active; starts inactive.</summary>
    private static SceneObject LoopObject(Scene scene, string name, SceneObject parent, AudioClip clip, float volume)
    {
        var o = Node(scene, name, parent, Vector3.Zero);
        // The source starts at volume 0 and the wanted level goes to LoopFadeIn instead, so the
        // loop doesn't begin at full loudness.
        o.AddComponent(new AudioSource { Clip = clip, Loop = true, PlayOnAwake = true, Volume = 0f, SpatialBlend = 0.6f, MinDistance = 6f, MaxDistance = 120f });
        o.AddComponent(new LoopFadeIn { Volume = volume });
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Loudness is set twice, here per clip and again per source in Wire: the cab turn has 0.4 here
    /// and 0.35 there, so check both when balancing. Each clip has its own seed, and the bed pours
    /// in a lower band (80 to 1400) than the bucket (250 to 3000).
    /// </summary>
    private static Clips Make() => new(
        CabTurn: AudioSynth.HydraulicWhine("cab turn", frequency: 190f, seconds: 2f, volume: 0.4f, seed: 21),
        Boom: AudioSynth.HydraulicWhine("boom hydraulics", frequency: 300f, seconds: 2f, volume: 0.45f, seed: 22),
        Arm: AudioSynth.HydraulicWhine("arm hydraulics", frequency: 360f, seconds: 2f, volume: 0.42f, seed: 23),
        BucketCurl: AudioSynth.HydraulicWhine("bucket curl", frequency: 440f, seconds: 1.5f, volume: 0.38f, seed: 24),
        DumpBed: AudioSynth.HydraulicWhine("dump-bed ram", frequency: 250f, seconds: 2f, volume: 0.45f, seed: 25),
        LoaderArm: AudioSynth.HydraulicWhine("loader arm hydraulics", frequency: 330f, seconds: 2f, volume: 0.42f, seed: 26),
        LoaderBucket: AudioSynth.HydraulicWhine("loader bucket curl", frequency: 410f, seconds: 1.5f, volume: 0.38f, seed: 27),
        BoomClunk: AudioSynth.Clunk("boom limit", volume: 0.7f, seed: 31),
        Clunk: AudioSynth.Clunk("limit", volume: 0.6f, seed: 32),
        Scoop: AudioSynth.SnowScoop("scoop", seconds: 0.8f, volume: 0.65f, seed: 33),
        BucketPour: AudioSynth.NoiseLoop("bucket pour", seconds: 2f, lowCut: 250f, highCut: 3000f, volume: 0.4f, seed: 34),
        BedPour: AudioSynth.NoiseLoop("bed pour", seconds: 3f, lowCut: 80f, highCut: 1400f, volume: 0.45f, seed: 35));
}

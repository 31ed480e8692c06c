/*
 * Checks clip playback, fades and the animator's state machine on a small node tree. Animal builds
 * Deer/Body/Leg with the script under test on the root, and Hold makes clips whose constant height
 * identifies which pose is showing. Tests start a clip or set a parameter, advance frames of 1/16
 * s, and read the leg's local pose, where a value between two heights gives the blend weight.
 * Several tests also count allocated bytes, since playback, fades and waking should create no
 * garbage.
 */
using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Animation;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.Runtime;

public class AnimationTests
{
    // Frames of 1/16 s add up exactly, so fades land on the frame they should.
    private const float Frame = 0.0625f;

    /// <summary>
    /// A quarter turn about X, large enough for a half blend to be read clearly as 45 degrees.
    /// </summary>
    private static readonly Quaternion Bent = Rotations.Euler(90f, 0f, 0f);

    /// <summary>A clip that holds the leg at one height, optionally bent.</summary>
    private static AnimationClip Hold(string name, float y, bool bent = false, WrapMode wrap = WrapMode.Loop, float length = 1f)
        => new(name, length, wrap, new AnimationTrack("Body/Leg",
            [new(0f, new Vector3(0f, y, 0f))],
            [new(0f, bent ? Bent : Quaternion.Identity)]));

    /// <summary>
    /// The tracks' path "Body/Leg" is resolved from the object that holds the script, so these
    /// names and this nesting must match it. A factory is used so that a caller can set properties,
    /// such as the controller, before the component is added.
    /// </summary>
    private static (HeadlessHost Host, Transform Leg, T Driver) Animal<T>(Func<T> make) where T : Script
    {
        Transform leg = null!;
        T driver = null!;
        var host = TestHost.With(s =>
        {
            var root = s.CreateObject("Deer");
            var body = s.CreateObject("Body", root);
            leg = s.CreateObject("Leg", body).Transform;
            driver = (T)root.AddComponent(make());
        });
        host.FrameDelta = Frame;
        return (host, leg, driver);
    }

    /// <summary>
    /// Gives the angle between two rotations in degrees, from 0 to 180. The absolute value is
    /// needed because q and -q are the same rotation, and the cap at 1 keeps rounding from making
    /// Acos return NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * Mathf.Rad2Deg;

    [Fact]
    public void KeysAreSampledAlongTheClipAndLoopOrStopAsTheClipSays()
    {
        var swing = new AnimationClip("Walk", 1f, WrapMode.Loop, new AnimationTrack("Body/Leg",
            [new(0f, Vector3.Zero), new(1f, new Vector3(0f, 0f, 2f))],
            [new(0f, Quaternion.Identity), new(1f, Bent)]));
        var (host, leg, player) = Animal(() => new AnimationPlayer());
        player.AddClip(swing);
        player.AddClip(Hold("Graze", -1f, wrap: WrapMode.Once, length: 0.5f));
        player.AddClip(Hold("Idle", 0f));

        player.Play("Walk");
        // Four frames are 0.25 s, a quarter of the clip: a quarter of 2 is 0.5, and a quarter of
        // 90 degrees is 22.5.
        host.Step(4);
        Assert.Equal(0.5f, leg.LocalPosition.Z, 1e-4f);
        Assert.Equal(22.5f, Angle(leg.LocalRotation, Quaternion.Identity), 0.01f);
        host.Step(16); // 1.25 s: round again
        Assert.Equal(0.5f, leg.LocalPosition.Z, 1e-4f);

        // Queued behind a loop it waits; behind a clip that ends it follows on.
        player.PlayQueued("Idle");
        // Half a second passes, but a looping clip never ends, so the queued one cannot start.
        host.Step(8);
        Assert.True(player.IsPlaying("Walk"));
        Assert.False(player.IsPlaying("Idle"));
        player.Play("Graze");
        player.PlayQueued("Idle");
        // This is 0.25 s into a clip of 0.5 s, so the queued clip must still be waiting.
        host.Step(4);
        Assert.Equal(-1f, leg.LocalPosition.Y, 1e-4f);
        // Nine frames make 0.5625 s, just past the end, so the queued clip has taken over.
        host.Step(5);
        Assert.False(player.IsPlaying("Graze"));
        Assert.True(player.IsPlaying("Idle"));
        Assert.Equal(0f, leg.LocalPosition.Y, 1e-4f);
        // An unknown clip name gives false instead of throwing.
        Assert.False(player.Play("Gallop"));
    }

    [Fact]
    public void CrossFadeBlendsThePosesAndAskingEveryFrameKeepsTheClipRunning()
    {
        var (host, leg, player) = Animal(() => new AnimationPlayer());
        player.AddClip(Hold("Idle", 0f));
        player.AddClip(Hold("Run", 1f, bent: true));
        player.Play("Idle");
        host.Step();

        for (int i = 0; i < 4; i++)
        {
            // Repeating the request must not restart the fade. Four frames give 0.25 s of the 0.5
            // s fade, hence weight 0.5, height 0.5 and 45 degrees.
            player.CrossFade("Run", 0.5f);
            host.Step();
        }
        Assert.Equal(0.5f, leg.LocalPosition.Y, 1e-4f);
        Assert.Equal(45f, Angle(leg.LocalRotation, Quaternion.Identity), 0.01f);
        Assert.Equal(0.5f, player.GetWeight("Run"), 1e-4f);

        for (int i = 0; i < 8; i++)
        {
            player.CrossFade("Run", 0.5f);
            host.Step();
        }
        Assert.Equal(1f, leg.LocalPosition.Y, 1e-4f);
        Assert.Equal(0f, Angle(leg.LocalRotation, Bent), 0.01f);
        Assert.False(player.IsPlaying("Idle"));
        // Twelve frames in total are 0.75 s. A clip restarted by each request would show far less.
        Assert.Equal(0.75f, player.GetTime("Run"), 1e-4f);

        // A herd asks every frame: that must make no garbage.
        Assert.Equal(0, Allocations.SteadyState(() =>
        {
            player.CrossFade("Idle", 0.5f);
            player.Sample(0.01f);
            player.CrossFade("Run", 0.5f);
            player.Sample(0.01f);
        }));
    }

    [Fact]
    public void AClipFirstPlayedInPlayBindsWithoutGarbageAndLeansTowardThePoseItsNodeHadThen()
    {
        Transform head = null!;
        AnimationPlayer player = null!;
        var host = TestHost.With(s =>
        {
            var root = s.CreateObject("Deer");
            var body = s.CreateObject("Body", root);
            s.CreateObject("Leg", body);
            head = s.CreateObject("Head", body).Transform;
            player = root.AddComponent<AnimationPlayer>();
        });
        host.FrameDelta = Frame;
        player.AddClip(Hold("Walk", 0.5f));
        // The track has a position key but no rotation keys, and no other clip here moves the
        // head.
        player.AddClip(new AnimationClip("Look", 1f, WrapMode.Loop, new AnimationTrack("Body/Head",
            [new(0f, new Vector3(0f, 4f, 0f))], [])));
        player.Play("Walk");
        host.Step(2);

        // Until "Look" first plays its node is the game's to move.
        head.LocalPosition = new Vector3(0f, 2f, 0f);
        host.Step(2);
        Assert.Equal(2f, head.LocalPosition.Y, 1e-4f);

        player.CrossFade("Look", 0.5f);
        // Counting directly, without warm-up runs, catches the cost of the first use. It starts
        // after CrossFade, so it covers this one Sample call.
        long before = GC.GetAllocatedBytesForCurrentThread();
        player.Sample(Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The direct sample and three steps make four frames, or 0.25 s of the 0.5 s fade. The
        // height is then (4 + 2) / 2 = 3.
        host.Step(3);
        // Half faded in: half the key, half the pose the head had when the clip first played.
        Assert.Equal(0.5f, player.GetWeight("Look"), 1e-4f);
        Assert.Equal(3f, head.LocalPosition.Y, 1e-4f);
    }

    [Fact]
    public void ACopyMadeAsleepPlaysItsDefaultClipOnItsFirstWakeWithoutGarbage()
    {
        SceneObject template = null!;
        var host = TestHost.With(s =>
        {
            template = s.CreateObject("Corpse");
            var body = s.CreateObject("Body", template);
            s.CreateObject("Leg", body);
            template.AddComponent(new AnimationPlayer { DefaultClip = Hold("Fall", 0.5f, bent: true, WrapMode.ClampForever) });
            // The template is put to sleep so that it does not play; copies made from it are woken
            // individually.
            template.SetActive(false);
        });
        host.FrameDelta = Frame;
        var copy = host.Runtime.InstantiateAsleep(template);
        // One frame passes with the copy asleep, which keeps its creation out of the bytes counted
        // next.
        host.Step();

        long before = host.FrameBytes;
        host.Runtime.Wake(copy, Vector3.Zero, Quaternion.Identity);
        // The measured span covers the wake and the first animated frame together.
        host.Step();
        Assert.Equal(0, host.FrameBytes - before);
        var leg = copy.Transform.Find("Body/Leg")!;
        Assert.True(copy.GetComponent<AnimationPlayer>()!.IsPlaying("Fall"));
        Assert.Equal(0.5f, leg.LocalPosition.Y, 1e-4f);
        // The default clip shows at full strength on its first frame, with no fade from the rest
        // pose.
        Assert.True(Angle(leg.LocalRotation, Bent) < 0.01f);
    }

    [Fact]
    public void AnimatorParametersChooseTheStateAndEachChangeCrossFades()
    {
        // A transition without a source state can start from any state, as Flee does. The one from
        // Graze has no conditions and waits for exit time 1, the end of its clip. The number after
        // the conditions is the fade length in seconds.
        var controller = new AnimatorController()
            .AddParameter("Speed", AnimatorParameterType.Float)
            .AddParameter("Flee", AnimatorParameterType.Bool)
            .AddParameter("Graze", AnimatorParameterType.Trigger)
            .AddState(new AnimatorState("Idle", Hold("Idle", 0f)))
            .AddState(new AnimatorState("Walk", Hold("Walk", 1f)))
            .AddState(new AnimatorState("Run", Hold("Run", 2f)))
            .AddState(new AnimatorState("Graze", Hold("Graze", -1f, wrap: WrapMode.Once, length: 0.5f)))
            .AddTransition(new AnimatorTransition("Idle", "Walk", [new("Speed", AnimatorConditionMode.Greater, 0.1f)], 0.25f))
            .AddTransition(new AnimatorTransition("Walk", "Idle", [new("Speed", AnimatorConditionMode.Less, 0.1f)], 0.25f))
            .AddTransition(new AnimatorTransition(null, "Run", [new("Flee", AnimatorConditionMode.If)], 0.125f))
            .AddTransition(new AnimatorTransition("Idle", "Graze", [new("Graze", AnimatorConditionMode.If)], 0f))
            .AddTransition(new AnimatorTransition("Graze", "Idle", [], 0f, ExitTime: 1f));
        var (host, leg, animator) = Animal(() => new Animator { Controller = controller });
        host.Step();
        Assert.True(animator.IsInState("Idle"));

        animator.SetFloat("Speed", 1f);
        // Two frames are 0.125 s of a 0.25 s fade, so the leg is halfway from 0 to 1.
        host.Step(2);
        Assert.True(animator.IsInTransition);
        Assert.Equal(0.5f, leg.LocalPosition.Y, 1e-4f);
        host.Step(2);
        Assert.True(animator.IsInState("Walk"));
        Assert.Equal(1f, leg.LocalPosition.Y, 1e-4f);

        animator.SetBool("Flee", true);
        // The fade to Run lasts two frames, so after one the leg is halfway between 1 and 2.
        host.Step();
        Assert.Equal(1.5f, leg.LocalPosition.Y, 1e-4f);
        host.Step();
        Assert.True(animator.IsInState("Run"));

        // A pooled animal back in play starts over: default state, default parameters.
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        host.Step();
        // Speed has to be reset as well: left at 1, it would lead straight on to Walk.
        Assert.True(animator.IsInState("Idle"));
        Assert.False(animator.GetBool("Flee"));

        // A trigger fires its transition once and is spent; the clip's end leads back.
        animator.SetTrigger("Graze");
        host.Step();
        Assert.True(animator.IsInState("Graze"));
        // GetBool also reads triggers, and false here means the transition consumed it.
        Assert.False(animator.GetBool("Graze"));
        // With a fade of zero the new pose is complete in the same frame.
        Assert.Equal(-1f, leg.LocalPosition.Y, 1e-4f);
        // Nine frames are 0.5625 s, past the clip's 0.5 s, so the exit transition has fired.
        host.Step(9);
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(0f, leg.LocalPosition.Y, 1e-4f);

        Assert.Equal(0, Allocations.SteadyState(() =>
        {
            // Switching Speed whenever Idle is reached or left keeps the machine changing state,
            // so the measurement includes transitions and fades.
            animator.SetFloat("Speed", animator.IsInState("Idle") ? 1f : 0f);
            animator.Sample(0.05f);
        }));
    }
}

using SnowClear.Game.State;
using SnowClear.Platform.Runtime;
using Xunit;

namespace SnowClear.Testing;

// Working a machine's tools with the sticks, each move held for a number of frames.
public sealed partial class GameplaySession
{
    // The sticks' axes in working mode: the left stick turns the cab (and the arm rig with it) and
    // tilts the boom; the right one moves the arm, or tips the truck's bed, and curls the bucket.
    private const string CabAxis = InputNames.MouseX;
    private const string RigAxis = InputNames.JoystickMoveX;
    private const string BoomAxis = InputNames.MouseY;
    private const string ArmAxis = InputNames.JoystickMoveY;
    private const string BucketAxis = InputNames.Horizontal;

    private readonly List<string> _held = [];

    /// <summary>Curls the bucket in, scooping, for <paramref name="frames"/> frames.</summary>
    public void CurlBucket(int frames, bool letGo = true) => Hold(frames, letGo, (BucketAxis, -1f));

    /// <summary>Opens the bucket out, tipping what it holds, for <paramref name="frames"/> frames.</summary>
    public void OpenBucket(int frames, bool letGo = true) => Hold(frames, letGo, (BucketAxis, 1f));

    public void RaiseBoom(int frames, bool letGo = true) => Hold(frames, letGo, (BoomAxis, 1f));

    public void LowerBoom(int frames, bool letGo = true) => Hold(frames, letGo, (BoomAxis, -1f));

    /// <summary>Swings the cab with the left stick: <paramref name="push"/> above 0 turns it right.</summary>
    public void SwingCab(float push, int frames, bool letGo = true) => Hold(frames, letGo, (CabAxis, push), (RigAxis, push));

    /// <summary>Tips the truck's bed up with the arm stick, for <paramref name="frames"/> frames.</summary>
    public void TipBed(int frames, bool letGo = true) => Hold(frames, letGo, (ArmAxis, -1f));

    /// <summary>Brings the dump bed back down with the arm stick.</summary>
    public void LowerBed(int frames, bool letGo = true) => Hold(frames, letGo, (ArmAxis, 1f));

    /// <summary>
    /// One bucket from the heap into the truck: curl it in the snow, lift, swing to the truck, tip
    /// it out, swing back, lower, curl back to dig. <paramref name="swing"/> is the way to the truck.
    /// </summary>
    public void LoadOnce(float swing)
    {
        CurlBucket(12);
        Assert.True(GlobalScripts.bucketfilled, "the bucket did not fill");
        RaiseBoom(10);
        SwingCab(swing, 60);
        OpenBucket(52);
        Assert.True(GlobalScripts.bucketEmpty, "the bucket did not empty");
        SwingCab(-swing, 60);
        LowerBoom(10);
        CurlBucket(40);
    }

    /// <summary>Lets go of every stick still held and steps <paramref name="frames"/> frames.</summary>
    public void LetGo(int frames = 1)
    {
        foreach (string axis in _held)
        {
            SetAxis(axis, 0f);
        }
        _held.Clear();
        Host.Step(frames);
    }

    /// <summary>Holds the sticks for a number of frames, then (unless told not to) lets them go and steps once more.</summary>
    private void Hold(int frames, bool letGo, params (string Axis, float Value)[] sticks)
    {
        foreach (var (axis, value) in sticks)
        {
            SetAxis(axis, value);
            if (!_held.Contains(axis))
            {
                _held.Add(axis);
            }
        }
        Host.Step(frames);
        if (letGo)
        {
            LetGo();
        }
    }
}

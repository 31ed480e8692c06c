/*
 * Runs the rifle range scene in a headless host and steps it once, so a test starts with a hunter
 * that has had its first frame. The constructor keeps the parts that the scene callback hands out,
 * and the shortcut properties read through them at each call, so Position follows the hunter as
 * Host steps.
 */
using System.Numerics;
using SnowClear.Game.Content.Demos;
using SnowClear.Game.Content.Hunting;
using SnowClear.Game.Hunting;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Kits.FpsKit;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.Rendering;
using SnowClear.Testing;

namespace SnowClear.Game.Tests.Hunting;

/// <summary>The rifle range with the hunter, run headless, with verbs for what a player does.</summary>
internal sealed class RangeFixture
{
    public RangeFixture()
    {
        GameStatics.Reset();
        HunterParts? parts = null;
        Host = new HeadlessHost([new SceneDefinition(RifleRangeScene.Name, s => parts = RifleRangeScene.BuildRange(s))]);
        Host.Load(0);
        Hunter = parts ?? throw new InvalidOperationException("The range built no hunter.");
        Hunter.Desktop.LockCursor = false;
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public HunterParts Hunter { get; }
    public Vector3 Position => Hunter.Player.Transform.Position;
    public FirstPersonController Controller => Hunter.Controller;
    public HuntingRifle Rifle => Hunter.Rifle;
    public Camera Camera => Hunter.Camera;

    /// <summary>The range object of that name, e.g. "Target 100/Board".</summary>
    public Transform Find(string path)
    {
        // Splits at the first slash only, so "Target 100/Board" looks up "Target 100" and then its
        // child "Board", and a longer rest goes to Transform.Find in one piece.
        var parts = path.Split('/', 2);
        var top = Host.Runtime.FindObject(parts[0])?.Transform ?? throw new InvalidOperationException($"No object {parts[0]}.");
        return parts.Length == 1 ? top : top.Find(parts[1]) ?? throw new InvalidOperationException($"No {path}.");
    }
}

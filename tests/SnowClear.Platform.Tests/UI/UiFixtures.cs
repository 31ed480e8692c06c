using System.Numerics;
using SnowClear.Platform.Hosting;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;
using SnowClear.Testing;

namespace SnowClear.Platform.Tests.UI;

/// <summary>Small UI scenes and player verbs for the UI tests.</summary>
internal static class UiFixtures
{
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A host at that window size whose one scene holds a canvas built by <paramref name="build"/>.</summary>
    public static HeadlessHost Host(Vector2 screen, Action<Canvas> build)
    {
        var host = TestHost.With(scene => build(UiBuilder.Canvas(scene, "Canvas")));
        host.Input.ScreenSize = screen;
        host.Step();
        return host;
    }

    /// <summary>The centre of a laid-out rect as an input position (origin bottom left).</summary>
    public static Vector2 InputPoint(this HeadlessHost host, UiRect rect)
    {
        var r = rect.ScreenRect;
        return new Vector2(r.Center.X, host.Input.ScreenSize.Y - r.Center.Y);
    }

    public static UiRect RectOf(this Component c) => c.GetComponent<UiRect>()!;

    /// <summary>Clicks the middle of a UI element as a player would.</summary>
    public static void Tap(this HeadlessHost host, Component element) => host.Click(host.InputPoint(element.RectOf()));

    /// <summary>Turns the mouse wheel for one frame (the host has no verb for it).</summary>
    public static void Wheel(this HeadlessHost host, Vector2 notches)
    {
        host.Runtime.InputSource = new WheelOnce(host.Runtime, host.Runtime.InputSource, notches);
        host.Step();
    }

    public static Touch Finger(int id, Vector2 position, TouchPhase phase) => new(id, position, Vector2.Zero, phase);

    private sealed class WheelOnce(GameRuntime runtime, IInputSource? inner, Vector2 notches) : IInputSource
    {
        public void Poll(InputState input)
        {
            inner?.Poll(input);
            input.SetScroll(notches);
            runtime.InputSource = inner;
        }
    }
}

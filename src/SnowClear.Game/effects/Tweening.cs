using System.Numerics;
using SnowClear.Platform.Kits.TweenKit;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Effects;

/// <summary>A panel that slides in from x = 90 to 0 with a springy overshoot each time it is shown.</summary>
public class Tweening : Script
{
    protected override void OnEnable()
        => TweenKit.MoveTo(SceneObject, TweenKit.Hash("x", 0f, "time", 0.5f, "islocal", true, "easeType", EaseType.EaseOutElastic));

    protected override void OnDisable() => Transform.LocalPosition = new Vector3(90f, 0f, 0f);
}

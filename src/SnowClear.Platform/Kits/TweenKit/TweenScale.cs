using System.Numerics;

namespace SnowClear.Platform.Kits.TweenKit;

/// <summary>Grows or shrinks its object's local scale from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class TweenScale : UiTweener
{
    public Vector3 From = Vector3.Zero;
    public Vector3 To = Vector3.One;

    protected override void Apply(float k) => Transform.LocalScale = Vector3.Lerp(From, To, k);
}

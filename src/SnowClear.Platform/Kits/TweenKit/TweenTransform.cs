using System.Numerics;
using SnowClear.Platform.Runtime;
using SnowClear.Platform.Runtime.UI;

namespace SnowClear.Platform.Kits.TweenKit;

/// <summary>
/// Slides its object from <see cref="From"/> to <see cref="To"/>: the anchored position of a UI
/// element (x and y), otherwise the local position.
/// </summary>
public sealed class TweenTransform : UiTweener
{
    public Vector3 From;
    public Vector3 To;

    protected override void Apply(float k)
    {
        var p = Vector3.Lerp(From, To, k);
        if (GetComponent<UiRect>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(p.X, p.Y);
        }
        else
        {
            Transform.LocalPosition = p;
        }
    }
}

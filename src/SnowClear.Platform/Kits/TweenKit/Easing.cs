/*
 * Maps linear progress to eased progress for the tweens, one formula per EaseType. Apply clamps
 * its input and the switch picks the curve; the three bounce entries go through BounceOut,
 * mirrored or split in halves as needed. No state is kept, so the result depends only on the
 * arguments. A new curve needs an entry at the end of the enum and a case in Apply, or it runs as
 * linear through the default.
 */
namespace SnowClear.Platform.Kits.TweenKit;

/// <summary>The ease list. The order is fixed: scene data refers to entries by number (30 is elastic ease-out).</summary>
public enum EaseType
{
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    Linear,
    Spring,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
}

/// <summary>Ease curves: progress 0..1 in, eased progress out (elastic and back overshoot).</summary>
public static class Easing
{
    public static float Apply(EaseType type, float t)
    {
        // Progress outside 0..1 would break some curves: at 1.5, EaseInCirc would take the root of
        // 1 - 2.25 and return NaN.
        t = Math.Clamp(t, 0f, 1f);
        switch (type)
        {
            case EaseType.EaseInQuad: return t * t;
            case EaseType.EaseOutQuad: return t * (2f - t);
            case EaseType.EaseInOutQuad: return t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t);
            case EaseType.EaseInCubic: return t * t * t;
            // The power curves ease out by running their ease-in backwards, 1 - in(1 - t): t =
            // 0.25 gives 1 - 0.75^3, about 0.58.
            case EaseType.EaseOutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case EaseType.EaseInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f);
            case EaseType.EaseInQuart: return MathF.Pow(t, 4f);
            case EaseType.EaseOutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case EaseType.EaseInOutQuart: return t < 0.5f ? 8f * MathF.Pow(t, 4f) : 1f - (MathF.Pow((-2f * t) + 2f, 4f) / 2f);
            case EaseType.EaseInQuint: return MathF.Pow(t, 5f);
            case EaseType.EaseOutQuint: return 1f - MathF.Pow(1f - t, 5f);
            case EaseType.EaseInOutQuint: return t < 0.5f ? 16f * MathF.Pow(t, 5f) : 1f - (MathF.Pow((-2f * t) + 2f, 5f) / 2f);
            case EaseType.EaseInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseType.EaseOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case EaseType.EaseInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            // 2^-10 is about 0.001, not 0, so the start is returned exactly; EaseOutExpo treats
            // its end the same way.
            case EaseType.EaseInExpo: return t == 0f ? 0f : MathF.Pow(2f, (10f * t) - 10f);
            case EaseType.EaseOutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case EaseType.EaseInOutExpo:
                return t is 0f or 1f ? t : t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            case EaseType.EaseInCirc: return 1f - MathF.Sqrt(1f - (t * t));
            case EaseType.EaseOutCirc: return MathF.Sqrt(1f - MathF.Pow(t - 1f, 2f));
            case EaseType.EaseInOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - MathF.Pow(2f * t, 2f))) / 2f : (MathF.Sqrt(1f - MathF.Pow((-2f * t) + 2f, 2f)) + 1f) / 2f;
            case EaseType.Linear: return t;
            case EaseType.Spring:
                // The power term fades the swing out, so t = 1 gives 1; on the way it overshoots,
                // to about 1.05 at t = 0.5.
                return ((MathF.Sin(t * MathF.PI * (0.2f + (2.5f * t * t * t))) * MathF.Pow(1f - t, 2.2f)) + t) * (1f + (1.2f * (1f - t)));
            case EaseType.EaseInBounce: return 1f - BounceOut(1f - t);
            case EaseType.EaseOutBounce: return BounceOut(t);
            // Each half plays a whole bounce at double speed and half height.
            case EaseType.EaseInOutBounce: return t < 0.5f ? (1f - BounceOut(1f - (2f * t))) / 2f : (1f + BounceOut((2f * t) - 1f)) / 2f;
            // Dips below 0 before it rises, to about -0.09 at t = 0.5.
            case EaseType.EaseInBack: return (2.70158f * t * t * t) - (1.70158f * t * t);
            case EaseType.EaseOutBack: return 1f + (2.70158f * MathF.Pow(t - 1f, 3f)) + (1.70158f * MathF.Pow(t - 1f, 2f));
            case EaseType.EaseInOutBack:
                {
                    const float c2 = 1.70158f * 1.525f;
                    return t < 0.5f
                        ? MathF.Pow(2f * t, 2f) * (((c2 + 1f) * 2f * t) - c2) / 2f
                        : ((MathF.Pow((2f * t) - 2f, 2f) * (((c2 + 1f) * ((t * 2f) - 2f)) + c2)) + 2f) / 2f;
                }
            case EaseType.EaseInElastic:
                return t is 0f or 1f ? t : -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * (2f * MathF.PI / 3f));
            case EaseType.EaseOutElastic:
                return t is 0f or 1f ? t : (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * (2f * MathF.PI / 3f))) + 1f;
            case EaseType.EaseInOutElastic:
                {
                    // At t = 0.5 the sine's argument is -1.125 * c5, minus a quarter turn, so both
                    // halves give 0.5 and join without a jump.
                    const float c5 = 2f * MathF.PI / 4.5f;
                    return t is 0f or 1f ? t : t < 0.5f
                        ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * c5)) / 2f
                        : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * c5) / 2f) + 1f;
                }
            default: return t;
        }
    }

    private static float BounceOut(float t)
    {
        // n1 is d1 squared, so the first arc reaches 1 exactly at t = 1 / d1. Each later arc is
        // the same parabola, shifted to its own middle and raised so that both its ends touch 1:
        // in the second, 7.5625 * (0.5 / 2.75)^2 + 0.75 = 1. Changing one constant alone makes the
        // curve jump.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }
        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return (n1 * t * t) + 0.75f;
        }
        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return (n1 * t * t) + 0.9375f;
        }
        t -= 2.625f / d1;
        return (n1 * t * t) + 0.984375f;
    }
}

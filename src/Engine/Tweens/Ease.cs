/*
 * Maps the share of a tween pass that has elapsed to the share of the distance covered.
 * ObjectTween calls Ease.Apply each frame and uses the result as an unclamped blend from start to
 * target, so values outside 0 … 1 carry the object past either end. Apply picks the formula: the
 * power curves share three helpers, the bounces share one, and the rest are written out in place.
 * The curves hold no state.
 */
namespace SixFields.Engine.Tweens;

/// <summary>How a tween moves through one pass.</summary>
public enum EaseType
{
    /// <summary>
    /// ObjectTween parses these names from text, ignoring case, so renaming a member changes which
    /// "easetype" strings are accepted.
    /// </summary>
    linear,
    easeInSine, easeOutSine, easeInOutSine,
    easeInQuad, easeOutQuad, easeInOutQuad,
    easeInCubic, easeOutCubic, easeInOutCubic,
    easeInQuart, easeOutQuart, easeInOutQuart,
    easeInQuint, easeOutQuint, easeInOutQuint,
    easeInExpo, easeOutExpo, easeInOutExpo,
    easeInCirc, easeOutCirc, easeInOutCirc,
    easeInBack, easeOutBack, easeInOutBack,
    easeInBounce, easeOutBounce, easeInOutBounce,
    easeInElastic, easeOutElastic, easeInOutElastic,
}

/// <summary>What a tween does at the end of a pass: stop, start again, or run back.</summary>
public enum LoopType { none, loop, pingPong }

/// <summary>The ease curves: t in 0 … 1 to progress (0 at the start and 1 at the end; back and elastic overshoot).</summary>
public static class Ease
{
    public static float Apply(EaseType type, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (type)
        {
            case EaseType.linear: return t;
            case EaseType.easeInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseType.easeOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case EaseType.easeInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case EaseType.easeInQuad: return In(t, 2);
            case EaseType.easeOutQuad: return Out(t, 2);
            case EaseType.easeInOutQuad: return InOut(t, 2);
            case EaseType.easeInCubic: return In(t, 3);
            case EaseType.easeOutCubic: return Out(t, 3);
            case EaseType.easeInOutCubic: return InOut(t, 3);
            case EaseType.easeInQuart: return In(t, 4);
            case EaseType.easeOutQuart: return Out(t, 4);
            case EaseType.easeInOutQuart: return InOut(t, 4);
            case EaseType.easeInQuint: return In(t, 5);
            case EaseType.easeOutQuint: return Out(t, 5);
            case EaseType.easeInOutQuint: return InOut(t, 5);
            // The power alone gives 2^-10, about 0.001, at t = 0, so the start is set exactly;
            // easeOutExpo does the same for its end.
            case EaseType.easeInExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case EaseType.easeOutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case EaseType.easeInOutExpo:
                if (t == 0f || t == 1f) return t;
                // Both halves reach 0.5 at t = 0.5, so the curve has no jump there.
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case EaseType.easeInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EaseType.easeOutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case EaseType.easeInOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f;
            // The coefficients differ by 1, which makes the end exactly 1; on the way it dips
            // below 0, to about -0.088 at t = 0.5.
            case EaseType.easeInBack: return BackC3 * t * t * t - BackC1 * t * t;
            case EaseType.easeOutBack: return 1f + BackC3 * MathF.Pow(t - 1f, 3f) + BackC1 * MathF.Pow(t - 1f, 2f);
            case EaseType.easeInOutBack:
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((BackC2 + 1f) * (t * 2f - 2f) + BackC2) + 2f) / 2f;
            // The in form is the out form turned round in both time and value.
            case EaseType.easeInBounce: return 1f - BounceOut(1f - t);
            case EaseType.easeOutBounce: return BounceOut(t);
            case EaseType.easeInOutBounce: return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;
            case EaseType.easeInElastic:
                // The formula misses 0 by about 0.0005 at the start, hence the exact ends.
                if (t == 0f || t == 1f) return t;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticC4);
            case EaseType.easeOutElastic:
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticC4) + 1f;
            case EaseType.easeInOutElastic:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f;
            default: return t;
        }
    }

    /// <summary>
    /// BackC3 must stay BackC1 + 1, or easeInBack would not end at 1 and easeOutBack would not
    /// start at 0. A larger BackC1 overshoots further.
    /// </summary>
    private const float BackC1 = 1.70158f, BackC2 = BackC1 * 1.525f, BackC3 = BackC1 + 1f;
    /// <summary>
    /// One swing lasts 0.3 of the pass with ElasticC4 (10t × 2π/3) and 0.225 with ElasticC5 (20t ×
    /// 2π/4.5).
    /// </summary>
    private const float ElasticC4 = 2f * MathF.PI / 3f, ElasticC5 = 2f * MathF.PI / 4.5f;

    private static float In(float t, int p) => MathF.Pow(t, p);
    private static float Out(float t, int p) => 1f - MathF.Pow(1f - t, p);
    /// <summary>
    /// The factor 2^(p-1) brings the first half to 0.5 at the middle. For p = 3, t = 0.25 gives 4 ×
    /// 0.015625 = 0.0625 and t = 0.75 gives 1 - 0.125 / 2 = 0.9375.
    /// </summary>
    private static float InOut(float t, int p) => t < 0.5f ? MathF.Pow(2f, p - 1) * MathF.Pow(t, p) : 1f - MathF.Pow(-2f * t + 2f, p) / 2f;

    /// <summary>
    /// Four parabola pieces that meet at 1, since n equals d squared. Each later piece shifts t to
    /// its own lowest point and lifts it, to 0.75, 0.9375 and 0.984375, so the rebounds shrink. At
    /// t = 0.5 the second piece gives 0.015625 + 0.75 = 0.765625. Changing n or d alone breaks the
    /// joins.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

/*
 * Turns linear animation progress into eased progress. Tween and BannerAnimator pass elapsed time
 * over duration to Evaluate on each running update and scale their movement by the result, so the
 * curve changes the pace but not the duration. No state is kept between calls.
 */
namespace Zelvora.Engine.UI;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
    OutBounce,
}

/// <summary>Robert Penner's easing curves: progress 0–1 in, eased progress out (the back curves overshoot below 0 or above 1).</summary>
public static class Easing
{
    private const float Back = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0, 1);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - (MathF.Pow((-2 * t) + 2, 2) / 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - (MathF.Pow((-2 * t) + 2, 3) / 2);
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            // Dips below 0 before rising: at t = 0.5 it gives 0.25 × (1.35079 − 1.70158), about
            // −0.088, so the element first backs away from its target.
            case Ease.InBack: return t * t * (((Back + 1) * t) - Back);
            case Ease.OutBack:
                float u = t - 1;
                return 1 + (u * u * (((Back + 1) * u) + Back));
            case Ease.InOutBack:
                const float c2 = Back * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * (((c2 + 1) * 2 * t) - c2) / 2
                    : ((MathF.Pow((2 * t) - 2, 2) * (((c2 + 1) * ((t * 2) - 2)) + c2)) + 2) / 2;
            case Ease.OutBounce: return Bounce(t);
            // Linear lands here, as does a value outside the enum.
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        // n is d squared, which makes neighbouring arcs meet at 1: at t = 2 / d the third gives
        // 0.0625 + 0.9375. In the later arcs t -= runs before the second factor reads t, so the
        // shifted value is squared.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) return (n * (t -= 1.5f / d) * t) + 0.75f;
        if (t < 2.5 / d) return (n * (t -= 2.25f / d) * t) + 0.9375f;
        return (n * (t -= 2.625f / d) * t) + 0.984375f;
    }
}

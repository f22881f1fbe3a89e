/*
 * Shapes tween motion: TweenManager.Advance passes in linear progress, and Tween.Apply blends
 * start and end values by the result, which may exceed 1 on overshooting curves.
 */
namespace Tessaro.Engine;

public enum Ease { Linear, Spring, EaseOutElastic, EaseOutQuad, EaseInOutQuad, EaseOutBack }

/// <summary>Easing curves by their usual formulas, mapping progress 0..1 to eased progress.</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        // Past 1, Spring would raise a negative base to 2.2 and return NaN.
        t = Mathf.Clamp01(t);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.Spring:
                // Overshoots, settles back, then ends exactly at 1.
                return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            case Ease.EaseOutElastic:
                if (t == 0f) return 0f;
                // The formula alone would end near 1.0005 here (2^-10 times sin 30° is about
                // 0.0005).
                if (t == 1f) return 1f;
                const float c4 = 2f * MathF.PI / 3f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * c4) + 1f;
            case Ease.EaseOutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.EaseInOutQuad:
                // The halves meet at 0.5; t = 0.75 gives 1 - 0.25 / 2 = 0.875.
                return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.EaseOutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                // Peaks near 1.1 at about t = 0.58, then falls back to 1.
                return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            default:
                return t;
        }
    }
}

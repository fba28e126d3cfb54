/*
 * Maps a normalised time to the progress of an animation. Evaluate picks one formula by EaseType
 * and keeps no state, the three bounce curves share BounceOut, and Parse turns a scene's text into
 * an EaseType or the caller's fallback. Tween calls Evaluate on its updates with elapsed time over
 * duration and multiplies the result by its amount, so a curve that leaves 0..1 midway carries the
 * object past its start or target for a moment. LoopType and Axis hold no logic here; Tween gives
 * them their effect.
 */
namespace BusGame.Engine;

/// <summary>Easing curves of the tween facility.</summary>
public enum EaseType
{
    /// <summary>
    /// Being the first member, Linear has the value 0, so an EaseType that was not set is linear
    /// too.
    /// </summary>
    Linear,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInQuart, EaseOutQuart, EaseInOutQuart,
    EaseInQuint, EaseOutQuint, EaseInOutQuint,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInExpo, EaseOutExpo, EaseInOutExpo,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    Spring,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
    Punch,
}

/// <summary>None: one pass. Loop: restart from the beginning. PingPong: back and forth.</summary>
public enum LoopType { None, Loop, PingPong }

/// <summary>
/// Tween matches X and Y by name and takes any other value as Z.
/// </summary>
public enum Axis { X, Y, Z }

public static class Easing
{
    /// <summary>The curve's value at t in 0..1: 0 at the start, 1 at the end (Punch returns to 0).</summary>
    public static float Evaluate(EaseType ease, float t)
    {
        // Math.Clamp lets NaN through, so non-finite input becomes 0 first; positive infinity
        // therefore gives the start of the curve, not its end. The clamp lets a caller overrun: a
        // time of 1.3 durations counts as 1 and lands exactly on the end value.
        t = Math.Clamp(float.IsFinite(t) ? t : 0f, 0f, 1f);
        const float pi = MathF.PI;
        switch (ease)
        {
            case EaseType.Linear: return t;
            case EaseType.EaseInQuad: return t * t;
            case EaseType.EaseOutQuad: return 1f - (1f - t) * (1f - t);
            // The two halves mirror each other and meet at 0.5: t = 0.25 gives 0.125 and t = 0.75
            // gives 1 - 0.5 * 0.5 / 2 = 0.875.
            case EaseType.EaseInOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case EaseType.EaseInCubic: return t * t * t;
            case EaseType.EaseOutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case EaseType.EaseInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case EaseType.EaseInQuart: return t * t * t * t;
            case EaseType.EaseOutQuart: return 1f - MathF.Pow(1f - t, 4f);
            // The factor 8 makes the first half reach 0.5 at the middle, since 8 * 0.5 ^ 4 = 0.5;
            // 4 and 16 do the same for the cubic and quint curves.
            case EaseType.EaseInOutQuart: return t < 0.5f ? 8f * MathF.Pow(t, 4f) : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;
            case EaseType.EaseInQuint: return MathF.Pow(t, 5f);
            case EaseType.EaseOutQuint: return 1f - MathF.Pow(1f - t, 5f);
            case EaseType.EaseInOutQuint: return t < 0.5f ? 16f * MathF.Pow(t, 5f) : 1f - MathF.Pow(-2f * t + 2f, 5f) / 2f;
            case EaseType.EaseInSine: return 1f - MathF.Cos(t * pi / 2f);
            case EaseType.EaseOutSine: return MathF.Sin(t * pi / 2f);
            case EaseType.EaseInOutSine: return -(MathF.Cos(pi * t) - 1f) / 2f;
            // The power is 2 ^ -10, about 0.001, at t = 0, so the start is returned as an exact 0
            // to avoid a small jump.
            case EaseType.EaseInExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case EaseType.EaseOutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case EaseType.EaseInOutExpo:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case EaseType.EaseInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EaseType.EaseOutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case EaseType.EaseInOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f;
            case EaseType.Spring:
                // The power of 1 - t fades the sine out while the last factor falls from 2.2 to 1,
                // so the curve can pass 1 on the way (about 1.05 at t = 0.5) before it settles.
                return t >= 1f ? 1f : (MathF.Sin(t * pi * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            // The falling bounce played backwards and upside down, which puts the small bounces at
            // the start.
            case EaseType.EaseInBounce: return 1f - BounceOut(1f - t);
            case EaseType.EaseOutBounce: return BounceOut(t);
            case EaseType.EaseInOutBounce: return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;
            // Dips below 0 before it rises: t = 0.5 gives about 0.338 - 0.425 = -0.088.
            case EaseType.EaseInBack: { const float c1 = 1.70158f; return (c1 + 1f) * t * t * t - c1 * t * t; }
            case EaseType.EaseOutBack: { const float c1 = 1.70158f; float u = t - 1f; return 1f + (c1 + 1f) * u * u * u + c1 * u * u; }
            case EaseType.EaseInOutBack:
                {
                    const float c2 = 1.70158f * 1.525f;
                    return t < 0.5f
                        ? MathF.Pow(2f * t, 2f) * ((c2 + 1f) * 2f * t - c2) / 2f
                        : (MathF.Pow(2f * t - 2f, 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
                }
            case EaseType.EaseInElastic:
                // The ends are returned as they are because the formula misses 0 slightly, giving
                // about -0.0005 at t = 0.
                if (t == 0f || t == 1f) return t;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * pi / 3f));
            case EaseType.EaseOutElastic:
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * pi / 3f)) + 1f;
            case EaseType.EaseInOutElastic:
                {
                    if (t == 0f || t == 1f) return t;
                    const float c5 = 2f * pi / 4.5f;
                    return t < 0.5f
                        ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                        : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
                }
            // Runs three full sine cycles whose height halves with each eighth of t. Both ends are
            // an exact 0, so a finished tween leaves no offset behind.
            case EaseType.Punch:
                // a shake that starts full and dies away, ending where it began
                return t <= 0f || t >= 1f ? 0f : MathF.Pow(2f, -8f * t) * MathF.Sin(t * pi * 6f);
            // A value outside the enum, such as a cast number, behaves as linear.
            default: return t;
        }
    }

    /// <summary>
    /// Joins four parabolas that touch 1 at t = 1/2.75, 2/2.75, 2.5/2.75 and 1, dipping to 0.75,
    /// 0.9375 and 0.984375 between them. Since n1 is d1 squared, the first arc reaches exactly 1
    /// where the second begins. Expects t in 0..1, which Evaluate's clamp ensures.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    /// <summary>Reads a curve by the names scenes use ("easeInOutSine", "linear", "punch"), case ignored.</summary>
    public static EaseType Parse(string? name, EaseType fallback = EaseType.Linear)
        => Enum.TryParse<EaseType>(name?.Trim(), true, out var e) && Enum.IsDefined(e) ? e : fallback;
}

namespace KavoHome.Platform.Tweens;

/// <summary>Shapes of a tween's progress. All but <see cref="Punch"/> run from 0 to 1; punch starts and ends at 0.</summary>
public enum Ease
{
    Linear,
    OutBack,
    InBack,
    InOutBack,
    OutSine,
    OutElastic,
    OutBounce,
    /// <summary>Overshoots towards the target and shakes back to the start, dying away.</summary>
    Punch,
}

public enum LoopType
{
    /// <summary>Runs once.</summary>
    None,
    /// <summary>Starts again from the start value each time it ends.</summary>
    Restart,
    /// <summary>Runs to the target and back, one leg per loop.</summary>
    PingPong,
}

/// <summary>The axes a move or scale changes; the others keep their values.</summary>
[Flags]
public enum Axes
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    XY = X | Y,
    All = X | Y | Z,
}

public static class Eases
{
    private const float Back = 1.70158f;
    private const float BackInOut = Back * 1.525f;

    /// <summary>The eased progress for <paramref name="t"/> in [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return ease == Ease.Punch ? 0 : 1;
        switch (ease)
        {
            case Ease.OutBack:
            {
                float u = t - 1;
                return 1 + (Back + 1) * u * u * u + Back * u * u;
            }
            case Ease.InBack:
                return (Back + 1) * t * t * t - Back * t * t;
            case Ease.InOutBack:
            {
                float u = 2 * t;
                if (u < 1) return u * u * ((BackInOut + 1) * u - BackInOut) / 2;
                u -= 2;
                return (u * u * ((BackInOut + 1) * u + BackInOut) + 2) / 2;
            }
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2);
            case Ease.OutElastic:
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.OutBounce:
                return Bounce(t);
            case Ease.Punch:
                // A fast swing that reaches the full amount first and decays to rest by the end.
                return 1.55f * MathF.Pow(2, -8 * t) * MathF.Sin(t * (2 * MathF.PI / 0.3f)) * (1 - t);
            default:
                return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

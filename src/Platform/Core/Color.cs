/*
 * Holds a colour as an immutable value that is parsed from hex text or blended channel by channel,
 * without clamping.
 */
namespace KavoHome.Platform;

/// <summary>An RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        static float B(string s, int i) => Convert.ToInt32(s.Substring(i, 2), 16) / 255f;
        // "#FF8000" gives (1, 0.502, 0, 1); fewer than six digits throws.
        return new Color(B(s, 0), B(s, 2), B(s, 4), s.Length >= 8 ? B(s, 6) : 1f);
    }

    /// <summary>
    /// Values of t outside 0..1 extrapolate: from 0 to 1, t = 2 gives 2.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

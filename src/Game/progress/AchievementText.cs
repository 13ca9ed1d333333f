using System.Globalization;

namespace KavoHome.Game.progress;

/// <summary>How the achievement texts write numbers: plain decimals, no exponent, no culture.</summary>
internal static class AchievementText
{
    public static string Plain(float value) =>
        float.IsFinite(value) ? value.ToString("0.#####", CultureInfo.InvariantCulture) : "0";

    /// <summary>Progress over target for a bar, held within 0..1; a target of 0 or less counts as reached.</summary>
    public static float Fill(float progress, float target)
    {
        if (!(target > 0)) return 1f;
        float f = progress / target;
        return float.IsFinite(f) ? Math.Clamp(f, 0f, 1f) : 0f;
    }
}

/*
 * Holds fixed colours that scene builders pass to SceneKit, such as Sky for the splash camera's
 * background.
 */
using KavoHome.Platform;

namespace KavoHome.Game.shell;

/// <summary>The game's colours, from the art direction.</summary>
public static class Palette
{
    /// <summary>
    /// Opacity 0.55, the last value, keeps the splash visible through the privacy panel's veil.
    /// </summary>
    public static readonly Color Dim = new(0.18f, 0.28f, 0.35f, 0.55f);
    public static readonly Color OutlineWarm = Color.FromHex("#5B3A29");
    public static readonly Color OutlineCool = Color.FromHex("#2F4858");
    public static readonly Color Sky = Color.FromHex("#D8EEF7");
    public static readonly Color Cream = Color.FromHex("#FCE7C8");
    public static readonly Color Teal = Color.FromHex("#2A9D8F");
}

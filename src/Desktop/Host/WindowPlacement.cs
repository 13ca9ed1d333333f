using System.Globalization;

namespace KavoHome.Desktop.Host;

/// <summary>
/// Where the window was when the game last ended: its windowed size and position and whether it was fullscreen,
/// kept in the preference store as one text ("1280,720,100,80,0") so one write keeps them together.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int X, int Y, bool Fullscreen)
{
    /// <summary>The preference key.</summary>
    public const string Key = "windowPlacement";

    /// <summary>The smallest window the stage is still playable in (a third of 1080p); smaller sizes asked for on the command line stand.</summary>
    public const int MinWidth = 640, MinHeight = 360;

    public string Format() => string.Create(CultureInfo.InvariantCulture, $"{Width},{Height},{X},{Y},{(Fullscreen ? 1 : 0)}");

    /// <summary>The stored text, or null when it is missing or not five whole numbers.</summary>
    public static WindowPlacement? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split(',');
        if (parts.Length != 5) return null;
        var n = new int[5];
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i])) return null;
        if (n[0] <= 0 || n[1] <= 0 || n[4] is not (0 or 1)) return null;
        return new WindowPlacement(n[0], n[1], n[2], n[3], n[4] == 1);
    }

    /// <summary>
    /// This placement made to fit a display of the given size: no smaller than the minimum, no larger than the
    /// display, and moved so the whole window is on it (a display that got smaller, a monitor unplugged).
    /// </summary>
    public WindowPlacement FitTo(int displayWidth, int displayHeight)
    {
        int w = Math.Clamp(Width, Math.Min(MinWidth, displayWidth), displayWidth);
        int h = Math.Clamp(Height, Math.Min(MinHeight, displayHeight), displayHeight);
        int x = Math.Clamp(X, 0, displayWidth - w);
        int y = Math.Clamp(Y, 0, displayHeight - h);
        return this with { Width = w, Height = h, X = x, Y = y };
    }
}

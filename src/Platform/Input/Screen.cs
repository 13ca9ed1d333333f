namespace KavoHome.Platform;

/// <summary>The drawable size in pixels; the desktop host keeps it current, headless it stays 1920×1080.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 1920;
    public int Height { get; private set; } = 1080;
    public float Aspect => Height == 0 ? 1 : (float)Width / Height;

    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

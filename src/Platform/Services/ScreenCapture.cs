namespace KavoHome.Platform.Services;

/// <summary>The pixels of the screen as drawn: the host answers a request with the next frame it draws.</summary>
public interface IScreenCapture
{
    /// <summary>Calls <paramref name="done"/> once, with the whole screen or null when this host draws nothing.</summary>
    void Request(Action<DecodedImage?> done);
}

/// <summary>A host without a screen: every request is answered at once with nothing.</summary>
public sealed class NoScreenCapture : IScreenCapture
{
    public void Request(Action<DecodedImage?> done) => done(null);
}

/// <summary>
/// Headless stand-in for the window: at the next frame pump each request gets a drawn test picture of the screen's
/// size (a sky gradient with a coloured square in each corner), so game code sees the window's timing and a real picture.
/// </summary>
public sealed class TestPatternScreenCapture : IScreenCapture, IFrameService
{
    private readonly List<Action<DecodedImage?>> _waiting = new();

    /// <summary>The screen's size when asked (the engine's screen); 1280x720 until a host says.</summary>
    public Func<(int Width, int Height)> Size { get; set; } = () => (1280, 720);
    /// <summary>True: every request is answered with nothing (a window that cannot read its frame).</summary>
    public bool Fails { get; set; }

    public void Request(Action<DecodedImage?> done) => _waiting.Add(done);

    public void Pump()
    {
        if (_waiting.Count == 0) return;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        var (w, h) = Size();
        var image = Fails || w <= 0 || h <= 0 ? null : Draw(w, h);
        foreach (var done in waiting) done(image);
    }

    public static readonly (byte R, byte G, byte B)[] CornerColors = [(231, 111, 81), (42, 157, 143), (246, 189, 96), (109, 89, 122)];

    public static DecodedImage Draw(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        int square = Math.Max(1, Math.Min(width, height) / 5);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                int corner = (x < square, y < square, x >= width - square, y >= height - square) switch
                {
                    (true, true, _, _) => 0,
                    (_, true, true, _) => 1,
                    (true, _, _, true) => 2,
                    (_, _, true, true) => 3,
                    _ => -1,
                };
                if (corner >= 0) (rgba[i], rgba[i + 1], rgba[i + 2]) = CornerColors[corner];
                else
                {
                    rgba[i] = (byte)(194 - 60 * y / height);
                    rgba[i + 1] = (byte)(231 - 40 * y / height);
                    rgba[i + 2] = 245;
                }
                rgba[i + 3] = 255;
            }
        return new DecodedImage(width, height, rgba);
    }
}

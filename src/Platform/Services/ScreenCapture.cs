namespace KavoHome.Platform.Services;

/// <summary>
/// The pixels of one frame drawn by the window, asked for before it is drawn. Done at the latest by the end of that
/// frame: <see cref="Image"/> holds the picture (opaque RGBA, top row first), or <see cref="Error"/> says why not.
/// </summary>
public sealed class FrameCaptureRequest : IPendingOperation
{
    public FrameCaptureRequest(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>The size the game asked for (its screen); the window gives what it draws, which is that size.</summary>
    public int Width { get; }
    public int Height { get; }
    public bool IsDone { get; private set; }
    public DecodedImage? Image { get; private set; }
    public string? Error { get; private set; }

    public void Complete(DecodedImage image)
    {
        if (IsDone) return;
        Image = image;
        IsDone = true;
    }

    public void Fail(string error)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
    }
}

/// <summary>Asks the window for the next frame's pixels (a screenshot of what the player sees).</summary>
public interface IScreenCapture
{
    FrameCaptureRequest CaptureNextFrame(int width, int height);
}

/// <summary>
/// The window's side of <see cref="IScreenCapture"/>: requests wait until the host has drawn a frame and calls
/// <see cref="Fulfil"/> with a way to read it back, once for all requests that frame.
/// </summary>
public sealed class WindowScreenCapture : IScreenCapture
{
    private readonly List<FrameCaptureRequest> _waiting = new();
    private readonly object _gate = new();

    public FrameCaptureRequest CaptureNextFrame(int width, int height)
    {
        var request = new FrameCaptureRequest(width, height);
        lock (_gate) _waiting.Add(request);
        return request;
    }

    public bool HasWaiting
    {
        get { lock (_gate) return _waiting.Count > 0; }
    }

    /// <summary>Main thread, after drawing a frame. A read-back that throws fails the requests with its message.</summary>
    public void Fulfil(Func<DecodedImage> readBack)
    {
        FrameCaptureRequest[] requests;
        lock (_gate)
        {
            if (_waiting.Count == 0) return;
            requests = _waiting.ToArray();
            _waiting.Clear();
        }
        DecodedImage? image = null;
        string? error = null;
        try { image = readBack(); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or OutOfMemoryException) { error = e.Message; }
        foreach (var r in requests)
        {
            if (image != null) r.Complete(image);
            else r.Fail(error ?? "the frame could not be read");
        }
    }
}

/// <summary>
/// Headless stand-in: at the next frame pump each request gets a drawn test picture of the asked size (a sky
/// gradient with a coloured square in each corner), so game code sees the same timing as in the window.
/// </summary>
public sealed class TestPatternScreenCapture : IScreenCapture, IFrameService
{
    private readonly List<FrameCaptureRequest> _waiting = new();

    /// <summary>When set, requests fail with this text (a window that cannot read its frame).</summary>
    public string? FailWith { get; set; }
    public int Captured { get; private set; }

    public FrameCaptureRequest CaptureNextFrame(int width, int height)
    {
        var request = new FrameCaptureRequest(width, height);
        _waiting.Add(request);
        return request;
    }

    public void Pump()
    {
        if (_waiting.Count == 0) return;
        foreach (var r in _waiting)
        {
            if (FailWith != null) { r.Fail(FailWith); continue; }
            if (r.Width <= 0 || r.Height <= 0) { r.Fail($"nothing to capture: the screen is {r.Width}x{r.Height}"); continue; }
            r.Complete(Draw(r.Width, r.Height));
            Captured++;
        }
        _waiting.Clear();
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

namespace KavoHome.Platform.Services;

/// <summary>The pixels of the screen as drawn: the host answers a request with the next frame it draws.</summary>
public interface IScreenCapture
{
    /// <summary>Calls <paramref name="done"/> once, with the whole screen or null when this host draws nothing.</summary>
    void Request(Action<DecodedImage?> done);
}

/// <summary>A host without a screen (headless runs): every request is answered at once with nothing.</summary>
public sealed class NoScreenCapture : IScreenCapture
{
    public void Request(Action<DecodedImage?> done) => done(null);
}

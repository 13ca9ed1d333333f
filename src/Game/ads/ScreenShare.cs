using System.Collections;
using KavoHome.Platform;

namespace KavoHome.Game.ads;

/// <summary>The test panel's share: the whole screen as drawn, as "shared img.png" in the cache folder, to the share sheet.</summary>
public static class ScreenShare
{
    public const string FileName = "shared img.png";
    public const string Text = "Check My Progress";

    public static IEnumerator CaptureAndShare(Engine engine)
    {
        yield return Wait.EndOfFrame;
        bool answered = false;
        Platform.Services.DecodedImage? shot = null;
        engine.Services.ScreenCapture.Request(image => { shot = image; answered = true; });
        while (!answered) yield return Wait.NextFrame;
        if (shot == null)
        {
            engine.Log.Warning("Screen share: this host has no screen to capture; nothing shared");
            yield break;
        }
        var files = engine.Services.Files;
        string path = Path.Combine(files.TemporaryCachePath, FileName);
        // The desktop's share has no subject line: the subject goes nowhere, the text goes with the file.
        if (!files.WriteAllBytes(path, engine.Services.Images.EncodePng(shot)))
        {
            engine.Log.Warning($"Screen share: {path} could not be written; nothing shared");
            yield break;
        }
        engine.Services.Share.Share(Text, new[] { path });
    }
}

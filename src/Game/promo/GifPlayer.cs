using System.Collections;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.promo;

/// <summary>
/// Plays an animated GIF in a raw image: the frames are decoded by the image codec (SkiaSharp) off the main
/// thread, then shown in turn by their own delays, in real time.
/// </summary>
public sealed class GifPlayer : Component
{
    /// <summary>Browsers show a delay under 20 ms as 100 ms; so does this player.</summary>
    public const int DefaultDelayMs = 100;

    public RawImage? target;
    [NonSerialized] public List<Texture>? frames;
    [NonSerialized] public List<int>? delaysMs;
    [NonSerialized] public bool isPlaying;
    [NonSerialized] public int frameIndex;
    private double _frameStartedAt;

    /// <summary>Decodes the GIF file at <paramref name="path"/>; <paramref name="done"/> gets the frames (null when it is not a picture).</summary>
    public IEnumerator Load(string path, bool autoPlay, Action<List<Texture>?> done)
    {
        var bytes = Engine.Services.Files.ReadAllBytes(path);
        if (bytes == null)
        {
            Log.Warning($"Gif Ads: no animation at {path}");
            done(null);
            yield break;
        }
        var decode = Engine.Services.Images.DecodeGifOnWorker(bytes);
        while (!decode.IsCompleted) yield return null;
        var (animation, problem) = decode.IsCompletedSuccessfully ? decode.Result : (null, decode.Exception?.GetBaseException().Message);
        if (animation == null)
        {
            Log.Warning($"Gif Ads: {path} is not an animation ({problem})");
            done(null);
            yield break;
        }
        if (animation.DroppedFrames > 0)
            Log.Warning($"Gif Ads: {path} has more frames than an animation may keep; {animation.DroppedFrames} of them are left out");
        var name = Path.GetFileName(path);
        frames = animation.Frames.Select((f, i) => new Texture($"{name}#{i}", f.Image.Width, f.Image.Height, f.Image.Rgba)).ToList();
        delaysMs = animation.Frames.Select(f => f.DelayMs >= 20 ? f.DelayMs : DefaultDelayMs).ToList();
        if (autoPlay) Play();
        done(frames);
    }

    public void Play()
    {
        if (frames == null || frames.Count == 0) return;
        isPlaying = true;
        frameIndex = 0;
        _frameStartedAt = Time.UnscaledTime;
        if (target != null) target.Texture = frames[0];
    }

    public void Stop() => isPlaying = false;

    protected override void Update()
    {
        if (!isPlaying || frames == null || delaysMs == null || frames.Count < 2) return;
        // Catch up frame by frame, so a slow frame does not change the animation's speed.
        while (Time.UnscaledTime - _frameStartedAt >= delaysMs[frameIndex] / 1000.0)
        {
            _frameStartedAt += delaysMs[frameIndex] / 1000.0;
            frameIndex = (frameIndex + 1) % frames.Count;
        }
        if (target != null) target.Texture = frames[frameIndex];
    }
}

namespace KavoHome.Platform;

/// <summary>
/// Drives an engine without a window: a fixed frame time, a seed and a scene set. Tests step it frame by frame;
/// the desktop host runs the same engine loop with real time.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(IReadOnlyList<SceneDefinition> scenes, int seed = 1, float frameTime = 1f / 60f, Log? log = null, bool start = true)
    {
        FrameTime = frameTime;
        LogSink = new MemoryLogSink();
        var l = log ?? new Log();
        l.AddSink(LogSink);
        Engine = new Engine(new EngineOptions { Seed = seed, Scenes = scenes, Log = l });
        if (start) Engine.Start();
    }

    public Engine Engine { get; }
    public float FrameTime { get; set; }
    /// <summary>Every log line of this engine, for assertions.</summary>
    public MemoryLogSink LogSink { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(FrameTime);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Focus(bool hasFocus) => Engine.SetFocus(hasFocus);
    public void Pause(bool paused) => Engine.SetPaused(paused);
}

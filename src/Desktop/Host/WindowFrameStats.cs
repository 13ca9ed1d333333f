using System.Diagnostics;
using System.Globalization;
using KavoHome.Platform;

namespace KavoHome.Desktop.Host;

/// <summary>
/// What the window measures of its frames: work (update + draw before present), drawing alone, intervals, bytes
/// allocated and CPU, for the whole run (the summary line) and for the scene shown (its "frames in" line).
/// Nothing here allocates per frame.
/// </summary>
internal sealed class WindowFrameStats
{
    /// <summary>Frames to leave out at the start of a scene: its pictures are being made.</summary>
    public const int SceneWarmupFrames = 30;

    private readonly Log _log;
    private readonly Stopwatch _frameClock = new();
    private readonly FrameStats _work = new(), _drawWork = new(), _interval = new();
    private readonly FrameStats _sceneWork = new(), _sceneDrawWork = new(), _sceneInterval = new();
    // The last minute of a scene, for the line logged each minute a scene stays shown (a long stay must stay flat).
    private readonly FrameStats _minuteWork = new(MinuteFrames), _minuteBatches = new(MinuteFrames);
    private const int MinuteFrames = 3600;
    private int _minutesInScene;
    private long _drawStart, _allocatedBeforeDraw;
    private long _drawAllocated, _drawAllocatedAll;
    private long _sceneAllocatedAtWarm, _sceneDrawAllocatedAtWarm;
    private TimeSpan _sceneCpuAtWarm;
    private int _lastTextures, _lastBatches;
    private long _lastTextureBytes;
    private long _lastFrameTicks;
    private int _gcAtSteadyStart = -1;
    private long _steadyStartFrame, _allocatedAtSteadyStart, _allocatedAtLastFrame;

    public WindowFrameStats(Log log) => _log = log;

    /// <summary>The run's frame work, for the debug overlay.</summary>
    public FrameStats Work => _work;

    public void BeginFrame() => _frameClock.Restart();

    public void BeginDraw()
    {
        _drawStart = Stopwatch.GetTimestamp();
        _allocatedBeforeDraw = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>After the renderer and the overlays: the drawing's time and bytes, and what the renderer holds.</summary>
    public void EndDraw(int textures, long textureBytes, int batches)
    {
        long drawn = GC.GetAllocatedBytesForCurrentThread() - _allocatedBeforeDraw;
        _drawAllocatedAll += drawn;
        if (_gcAtSteadyStart >= 0) _drawAllocated += drawn;
        _drawWork.Add((float)Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds);
        _lastTextures = textures;
        _lastTextureBytes = textureBytes;
        _lastBatches = batches;
    }

    /// <summary>The frame is presented (before any read-back, which would dwarf its own work).</summary>
    public void EndFrame(long nowTicks, string? sceneName)
    {
        _allocatedAtLastFrame = GC.GetTotalAllocatedBytes();
        float work = (float)_frameClock.Elapsed.TotalMilliseconds;
        _work.Add(work);
        _sceneWork.Add(work);
        _sceneDrawWork.Add(_drawWork.Last);
        _minuteWork.Add(work);
        _minuteBatches.Add(_lastBatches);
        if (_minuteWork.AddedSinceRestart == MinuteFrames) LogMinute(sceneName);
        if (_sceneWork.AddedSinceRestart == SceneWarmupFrames) { _sceneAllocatedAtWarm = _allocatedAtLastFrame; _sceneDrawAllocatedAtWarm = _drawAllocatedAll; _sceneCpuAtWarm = Environment.CpuUsage.TotalTime; }
        if (_lastFrameTicks != 0)
        {
            float interval = (float)((nowTicks - _lastFrameTicks) * 1000.0 / Stopwatch.Frequency);
            _interval.Add(interval);
            _sceneInterval.Add(interval);
        }
        _lastFrameTicks = nowTicks;
        // Garbage collections are counted from the second second on, after start-up work has settled.
        if (_gcAtSteadyStart < 0 && _work.Frames == 60) { _gcAtSteadyStart = GC.CollectionCount(0); _steadyStartFrame = _work.Frames; _allocatedAtSteadyStart = GC.GetTotalAllocatedBytes(); }
    }

    private void LogMinute(string? sceneName)
    {
        _minutesInScene++;
        _log.Info(string.Create(CultureInfo.InvariantCulture,
            $"minute {_minutesInScene} in {sceneName}: work median {_minuteWork.Quantile(0.5):0.000} ms, p95 {_minuteWork.Quantile(0.95):0.000} ms; draw batches median {_minuteBatches.Quantile(0.5):0}, most {_minuteBatches.Quantile(1):0}"));
        _minuteWork.Restart();
        _minuteBatches.Restart();
    }

    /// <summary>When a scene is left (and at the end): its own frame figures, so one run measures every room.</summary>
    public void LogScene(string? sceneName)
    {
        if (_sceneWork.Kept > SceneWarmupFrames + 10)
        {
            float interval = _sceneInterval.Quantile(0.5, SceneWarmupFrames);
            // Totals since the warm-up go over every frame since then, not only the ones the ring still keeps.
            long allocated = (long)_sceneWork.PerFrameAfter(SceneWarmupFrames, _allocatedAtLastFrame - _sceneAllocatedAtWarm);
            long byRenderer = (long)_sceneWork.PerFrameAfter(SceneWarmupFrames, _drawAllocatedAll - _sceneDrawAllocatedAtWarm);
            // All threads of the process, the software renderer's included: what a frame costs whatever the load.
            double cpu = _sceneWork.PerFrameAfter(SceneWarmupFrames, (Environment.CpuUsage.TotalTime - _sceneCpuAtWarm).TotalMilliseconds);
            _log.Info(string.Create(CultureInfo.InvariantCulture,
                $"frames in {sceneName}: {_sceneWork.Kept}; work median {_sceneWork.Quantile(0.5, SceneWarmupFrames):0.000} ms, p95 {_sceneWork.Quantile(0.95, SceneWarmupFrames):0.000} ms (drawing {_sceneDrawWork.Quantile(0.5, SceneWarmupFrames):0.000} ms); interval median {interval:0.00} ms ({1000 / Math.Max(0.001f, interval):0.0} fps), p95 {_sceneInterval.Quantile(0.95, SceneWarmupFrames):0.00} ms; {cpu:0.0} ms of CPU a frame; {allocated} bytes allocated a frame ({byRenderer} by the renderer)"));
        }
        _sceneWork.Restart();
        _minuteWork.Restart();
        _minuteBatches.Restart();
        _minutesInScene = 0;
        _sceneDrawWork.Restart();
        _sceneInterval.Restart();
    }

    /// <summary>One summary line at the end, read by the window tests and the measurements.</summary>
    public void LogSummary(int picturesMade)
    {
        using var p = Process.GetCurrentProcess();
        int gcs = _gcAtSteadyStart < 0 ? 0 : GC.CollectionCount(0) - _gcAtSteadyStart;
        long steadyFrames = Math.Max(1, _work.Frames - _steadyStartFrame);
        long perFrame = _gcAtSteadyStart < 0 ? 0 : (_allocatedAtLastFrame - _allocatedAtSteadyStart) / steadyFrames;
        _log.Info(string.Create(CultureInfo.InvariantCulture,
            $"frames {_work.Frames}; frame work median {_work.Quantile(0.5, Warmup(_work)):0.000} ms, p95 {_work.Quantile(0.95, Warmup(_work)):0.000} ms (drawing {_drawWork.Quantile(0.5, Warmup(_drawWork)):0.000} ms); frame interval median {_interval.Quantile(0.5, Warmup(_interval)):0.00} ms; gen0 collections after the first second {gcs} over {Math.Max(0, _work.Frames - _steadyStartFrame)} frames ({perFrame} bytes allocated a frame, {_drawAllocated} bytes by the renderer in all); working set {p.WorkingSet64 / (1024 * 1024)} MB, peak {p.PeakWorkingSet64 / (1024 * 1024)} MB; {_lastTextures} sprite textures ({_lastTextureBytes / (1024 * 1024)} MB), {picturesMade} made, {_lastBatches} batches a frame"));
    }

    // The first second is start-up (JIT, atlas fills); short runs skip a quarter instead.
    private static int Warmup(FrameStats s) => (int)Math.Min(60, s.Frames / 4);
}

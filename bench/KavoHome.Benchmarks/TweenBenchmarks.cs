using System.Numerics;
using BenchmarkDotNet.Attributes;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Benchmarks;

/// <summary>1,000 running tweens on objects under containers: moves, scales and rotations, as room effects run them.</summary>
[MemoryDiagnoser, MedianColumn]
public class TweenBenchmarks
{
    private Engine _looping = null!, _recycling = null!;
    private static readonly Action<object?> Again = Restart;

    [GlobalSetup]
    public void Setup()
    {
        _looping = Build(recycle: false);
        _recycling = Build(recycle: true);
        for (int i = 0; i < 120; i++) { _looping.Tweens.Step(1 / 60f, 1 / 60f); _recycling.Tweens.Step(1 / 60f, 1 / 60f); }
        if (_looping.Tweens.Count != 1000 || _recycling.Tweens.Count != 1000) throw new InvalidOperationException("expected 1000 tweens");
    }

    private static Engine Build(bool recycle)
    {
        var e = new Engine();
        e.Start();
        for (int c = 0; c < 10; c++)
        {
            var holder = e.CreateObject($"holder{c}").Transform;
            holder.LocalScale = new Vector3(1 / 108f, 1 / 108f, 1);
            for (int i = 0; i < 100; i++)
            {
                var t = e.CreateObject($"fx{i}", holder).Transform;
                t.LocalPosition = new Vector3(i * 10, c * 50, 0);
                if (recycle) { Start(t); continue; }
                switch (i % 4)
                {
                    case 0: t.MoveTo(t.Position + new Vector3(0.2f, 0, 0), 0.5f).SetEase(Ease.OutSine).SetLoops(LoopType.PingPong); break;
                    case 1: t.MoveLocalTo(new Vector3(0, 40, 0), 0.7f, Axes.Y).SetEase(Ease.InOutBack).SetLoops(LoopType.PingPong); break;
                    case 2: t.ScaleTo(new Vector3(1.1f, 1.1f, 1), 0.5f, Axes.XY).SetEase(Ease.OutElastic).SetLoops(LoopType.PingPong); break;
                    default: t.RotateBy(-1f, 65f).SetSpeedBased().SetEase(Ease.Linear).SetLoops(LoopType.Restart); break;
                }
            }
        }
        return e;
    }

    // Short tweens that start the next one from their completion: finished tweens must be recycled.
    private static void Start(Transform t) => t.PunchScale(new Vector3(0.1f, 0.1f, 0), 0.25f).OnComplete(Again, t);
    private static void Restart(object? t) => Start((Transform)t!);

    /// <summary>One frame of 1,000 endless tweens.</summary>
    [Benchmark]
    public void Frame1000Looping() => _looping.Tweens.Step(1 / 60f, 1 / 60f);

    /// <summary>One frame of 1,000 quarter-second tweens, about 67 of which finish and start anew each frame.</summary>
    [Benchmark]
    public void Frame1000Recycling() => _recycling.Tweens.Step(1 / 60f, 1 / 60f);
}

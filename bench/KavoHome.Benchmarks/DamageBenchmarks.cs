using BenchmarkDotNet.Attributes;
using KavoHome.Desktop.Render;
using Microsoft.Xna.Framework;

namespace KavoHome.Benchmarks;

/// <summary>
/// What finding a frame's changed tiles costs the window's thread: a room's worth of draws (600, a few dozen graphics
/// of glyphs and tiles among them, some turned) against the last frame's with a handful moved, then the marks widened
/// around turned draws and made into rectangles. Allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class DamageBenchmarks
{
    private DrawOp[] _before = null!, _now = null!;
    private readonly Damage _damage = new();

    [Params(0, 6)]
    public int Moved { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var owners = new object[120];
        for (int i = 0; i < owners.Length; i++) owners[i] = new object();
        var random = new Random(5);
        _before = new DrawOp[600];
        for (int i = 0; i < _before.Length; i++)
        {
            int x = random.Next(0, 1800), y = random.Next(0, 1000), w = random.Next(8, 200), h = random.Next(8, 200);
            float turn = i % 40 == 0 ? 0.2f : 0;
            _before[i] = Op(owners[i / 5], x, y, w, h, turn);
        }
        _now = (DrawOp[])_before.Clone();
        for (int k = 0; k < Moved; k++)
        {
            ref var op = ref _now[50 + k * 90];
            op = Op(op.Owner!, (int)op.Position.X + 3, (int)op.Position.Y, op.Source.Width, op.Source.Height, op.Rotation);
        }
    }

    private static DrawOp Op(object owner, int x, int y, int w, int h, float turn) => new()
    {
        Owner = owner,
        Source = new Rectangle(0, 0, w, h),
        Position = new Vector2(x, y),
        Scale = Vector2.One,
        Rotation = turn,
        Colour = Color.White,
        Bounds = DrawOp.QuadBounds(new Vector2(x, y), new Rectangle(0, 0, w, h), Vector2.Zero, Vector2.One, turn),
    };

    [Benchmark]
    public int ChangedTiles()
    {
        _damage.Reset(0, 0, 1920, 1080);
        _damage.Compare(_before, _now);
        _damage.Settle(_now);
        return _damage.Rectangles().Count;
    }
}

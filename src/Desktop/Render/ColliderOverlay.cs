/*
 * Draws a debugging layer in one SpriteBatch pass of its own, so the shared batch must not be
 * between Begin and End when Draw is called. Draw collects the collider outlines, maps each world
 * box to viewport pixels and hands it to Frame, then has DrawPointer add the cross and coordinates
 * before the pass ends. Lines and boxes all go through Fill, which stretches one white texture
 * tinted with the wanted colour. That texture is released in Dispose, while the batch and fonts
 * stay with the caller.
 */
using System.Text;
using KavoHome.Desktop.Text;
using KavoHome.Platform;
using KavoHome.Platform.Physics;
using Microsoft.Xna.Framework.Graphics;
using Matrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace KavoHome.Desktop.Render;

/// <summary>
/// F2: every collider's box over the frame (solid red, trigger orange, one-way top blue) with its object's name,
/// and the pointer's world position. The tool for placing fixtures. Off by default; while off it asks the engine
/// for nothing and draws nothing.
/// </summary>
public sealed class ColliderOverlay : IDisposable
{
    public const float LabelSize = 14f, PointerSize = 18f;
    public static readonly XColor SolidColour = new(230, 40, 40), TriggerColour = new(255, 150, 0), OneWayColour = new(40, 170, 255);

    private readonly SpriteBatch _batch;
    private readonly Fonts _fonts;
    private readonly Texture2D _white;
    /// <summary>
    /// Reused from frame to frame, like the text builder below, so drawing need not make a new list
    /// each time.
    /// </summary>
    private readonly List<ColliderOutline> _outlines = new(256);
    private readonly StringBuilder _pointer = new(64);

    public ColliderOverlay(GraphicsDevice device, SpriteBatch batch, Fonts fonts)
    {
        _batch = batch;
        _fonts = fonts;
        _white = Shapes.White(device);
    }

    public bool Visible { get; set; }

    /// <summary>Draws over the viewport; <paramref name="worldToView"/> is the renderer's world-to-viewport-pixel matrix. False when off.</summary>
    public bool Draw(Engine engine, Matrix3x2 worldToView, int width, int height)
    {
        if (!Visible) return false;
        engine.Physics.GetOutlines(_outlines);
        var label = _fonts.Get(LabelSize);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        for (int i = 0; i < _outlines.Count; i++)
        {
            var o = _outlines[i];
            var a = NVector2.Transform(o.Box.Min, worldToView);
            var b = NVector2.Transform(o.Box.Max, worldToView);
            // A matrix that flips y puts the box's Min below its Max, so the corners are sorted
            // again: y of 720 and 620 gives y0 = 620, y1 = 720. Two corners are enough only while
            // the matrix does not turn the box.
            float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
            if (x1 < 0 || y1 < 0 || x0 > width || y0 > height) continue;
            var colour = o.Kind switch { ColliderKind.Trigger => TriggerColour, ColliderKind.OneWay => OneWayColour, _ => SolidColour };
            Frame(x0, y0, x1, y1, colour);
            if (label != null && o.GameObject.Name.Length > 0)
            {
                // Clamped so a box starting off screen keeps its name in view: x0 = -50 puts the
                // text at x = 4.
                var at = new XVector2(MathF.Max(x0, 0) + 4, MathF.Max(y0, 0) + 3);
                // The black copy goes first, one pixel down and right; Deferred keeps call order,
                // so the coloured text lands on top.
                label.DrawText(_batch, o.GameObject.Name, at + XVector2.One, XColor.Black);
                label.DrawText(_batch, o.GameObject.Name, at, colour);
            }
        }
        DrawPointer(engine, worldToView, height);
        _batch.End();
        return true;
    }

    private void DrawPointer(Engine engine, Matrix3x2 worldToView, int height)
    {
        var world = engine.Input.WorldPosition;
        var p = NVector2.Transform(world, worldToView);
        Fill(p.X - 8, p.Y - 1, 16, 2, XColor.White);
        Fill(p.X - 1, p.Y - 8, 2, 16, XColor.White);
        var font = _fonts.Get(PointerSize);
        if (font == null) return;
        _pointer.Clear();
        // The invariant culture keeps a point as decimal mark, so the comma only separates x from
        // y.
        _pointer.Append("pointer ").Append(world.X.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))
                .Append(", ").Append(world.Y.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        // Measured up from the bottom edge: a height of 720 gives y = 690.
        var at = new XVector2(10, height - PointerSize - 12);
        font.DrawText(_batch, _pointer, at + XVector2.One, XColor.Black);
        font.DrawText(_batch, _pointer, at, XColor.White);
    }

    private void Frame(float x0, float y0, float x1, float y1, XColor c)
    {
        // The strips lie inside the box; one thinner than 2 pixels still shows, its far strip
        // reaching past the near edge.
        const float t = 2;
        Fill(x0, y0, x1 - x0, t, c);
        Fill(x0, y1 - t, x1 - x0, t, c);
        Fill(x0, y0, t, y1 - y0, c);
        Fill(x1 - t, y0, t, y1 - y0, c);
    }

    private void Fill(float x, float y, float w, float h, XColor c) => Shapes.Box(_batch, _white, x, y, w, h, c);

    public void Dispose() => _white.Dispose();
}

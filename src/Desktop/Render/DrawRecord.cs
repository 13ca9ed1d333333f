using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;

namespace KavoHome.Desktop.Render;

/// <summary>How a quad is written: blended or not, filtered or not, inside a scroll view's clip or not.</summary>
[Flags]
public enum DrawState : byte { None = 0, Opaque = 1, Point = 2, Clipped = 4 }

/// <summary>
/// One thing a frame draws, as SpriteBatch takes it (or a clear of the whole view), with the view pixels it can touch.
/// Two frames whose draws are equal one for one give the same pixels wherever no unequal draw reaches.
/// </summary>
public struct DrawOp
{
    /// <summary>A clear of the view in <see cref="Colour"/> rather than a quad.</summary>
    public bool IsClear;
    /// <summary>The graphic it draws (a picture, a text, an effect; null for the clear and the toast).</summary>
    public object? Owner;
    public Texture2D? Texture;
    public Rectangle Source;
    public Vector2 Position, Origin, Scale;
    public float Rotation;
    public Color Colour;
    public SpriteEffects Effects;
    public DrawState State;
    /// <summary>The scissor in view pixels, when <see cref="DrawState.Clipped"/>.</summary>
    public Rectangle Clip;
    /// <summary>The texture's content version (a picture made at run time is uploaded again in place).</summary>
    public int Stamp;
    /// <summary>View pixels the draw may touch (clip included); not part of the look.</summary>
    public Rectangle Bounds;

    public readonly bool SameLook(in DrawOp o) =>
        IsClear == o.IsClear && ReferenceEquals(Owner, o.Owner) && ReferenceEquals(Texture, o.Texture) && Source == o.Source
        && Position == o.Position && Origin == o.Origin && Scale == o.Scale && Rotation == o.Rotation && Colour == o.Colour
        && Effects == o.Effects && State == o.State && Clip == o.Clip && Stamp == o.Stamp;

    /// <summary>
    /// The view pixels a SpriteBatch quad (top-left at <paramref name="position"/> less the scaled origin, turned about
    /// it) can touch: the box around its corners, a pixel wider each side.
    /// </summary>
    public static Rectangle QuadBounds(Vector2 position, Rectangle source, Vector2 origin, Vector2 scale, float rotation)
    {
        float w = source.Width * scale.X, h = source.Height * scale.Y, ox = origin.X * scale.X, oy = origin.Y * scale.Y;
        float x0, x1, y0, y1;
        if (rotation == 0)
        {
            x0 = position.X - ox; x1 = x0 + w; y0 = position.Y - oy; y1 = y0 + h;
            if (x1 < x0) (x0, x1) = (x1, x0);
            if (y1 < y0) (y0, y1) = (y1, y0);
        }
        else
        {
            float cos = MathF.Cos(rotation), sin = MathF.Sin(rotation);
            x0 = y0 = float.MaxValue; x1 = y1 = float.MinValue;
            Corner(-ox, -oy); Corner(w - ox, -oy); Corner(-ox, h - oy); Corner(w - ox, h - oy);

            void Corner(float x, float y)
            {
                var p = new NVector2(position.X + x * cos - y * sin, position.Y + x * sin + y * cos);
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
        }
        if (!float.IsFinite(x0) || !float.IsFinite(x1) || !float.IsFinite(y0) || !float.IsFinite(y1)) return new Rectangle(-(1 << 20), -(1 << 20), 1 << 21, 1 << 21);
        x0 = Math.Clamp(x0, -1e6f, 1e6f); x1 = Math.Clamp(x1, -1e6f, 1e6f); y0 = Math.Clamp(y0, -1e6f, 1e6f); y1 = Math.Clamp(y1, -1e6f, 1e6f);
        int left = (int)MathF.Floor(x0) - 1, top = (int)MathF.Floor(y0) - 1;
        return new Rectangle(left, top, (int)MathF.Ceiling(x1) + 1 - left, (int)MathF.Ceiling(y1) + 1 - top);
    }
}

/// <summary>The draws of one frame in order. Kept from frame to frame; a steady frame allocates nothing.</summary>
public sealed class DrawRecord
{
    private DrawOp[] _ops = new DrawOp[256];

    public int Count { get; private set; }
    public ReadOnlySpan<DrawOp> Ops => _ops.AsSpan(0, Count);

    /// <summary>A fresh draw at the end (blank: <see cref="Clear"/> leaves every slot past the count blank).</summary>
    public ref DrawOp Add()
    {
        if (Count == _ops.Length) Array.Resize(ref _ops, _ops.Length * 2);
        return ref _ops[Count++];
    }

    /// <summary>Empties it, letting go of the pictures and graphics the draws held.</summary>
    public void Clear()
    {
        Array.Clear(_ops, 0, Count);
        Count = 0;
    }
}

using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace KavoHome.Desktop.Render;

/// <summary>The few textures the renderer makes itself: a white pixel, a sharp disc and a soft dot.</summary>
internal static class Shapes
{
    public static Texture2D White(GraphicsDevice device)
    {
        var t = BgraTextures.Create(device, 1, 1);
        t.SetData(new[] { Color.White });
        return t;
    }

    /// <summary>A white disc, premultiplied, with an anti-aliased rim (<paramref name="soft"/> = fades from the centre).</summary>
    public static Texture2D Disc(GraphicsDevice device, int size, bool soft)
    {
        var px = new Color[size * size];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = soft ? Math.Clamp(1 - d / r, 0, 1) : Math.Clamp(r - d + 0.5f, 0, 1);
                if (soft) a = MathF.Sqrt(a);
                byte b = (byte)MathF.Round(a * 255);
                px[y * size + x] = new Color(b, b, b, b); // grey: the same in either byte order
            }
        var t = BgraTextures.Create(device, size, size);
        t.SetData(px);
        return t;
    }

    /// <summary>A box with round corners from the disc's quarters and three plain strips; the colour is premultiplied.</summary>
    public static void RoundedBox(SpriteBatch batch, Texture2D disc, Texture2D white, float x, float y, float w, float h, float r, Color c) =>
        RoundedBox(new BatchQuads(batch), disc, white, x, y, w, h, r, c);

    public static void RoundedBox<T>(T quads, Texture2D disc, Texture2D white, float x, float y, float w, float h, float r, Color c) where T : IQuads
    {
        r = MathF.Max(1, MathF.Min(r, MathF.Min(w, h) / 2));
        int q = disc.Width / 2;
        var corner = new Vector2(r / q, r / q);
        quads.Draw(disc, new Vector2(x, y), new Rectangle(0, 0, q, q), c, 0, Vector2.Zero, corner, SpriteEffects.None, 0);
        quads.Draw(disc, new Vector2(x + w - r, y), new Rectangle(q, 0, q, q), c, 0, Vector2.Zero, corner, SpriteEffects.None, 0);
        quads.Draw(disc, new Vector2(x, y + h - r), new Rectangle(0, q, q, q), c, 0, Vector2.Zero, corner, SpriteEffects.None, 0);
        quads.Draw(disc, new Vector2(x + w - r, y + h - r), new Rectangle(q, q, q, q), c, 0, Vector2.Zero, corner, SpriteEffects.None, 0);
        Box(quads, white, x + r, y, w - 2 * r, h, c);
        Box(quads, white, x, y + r, r, h - 2 * r, c);
        Box(quads, white, x + w - r, y + r, r, h - 2 * r, c);
    }

    public static void Box(SpriteBatch batch, Texture2D white, float x, float y, float w, float h, Color c) => Box(new BatchQuads(batch), white, x, y, w, h, c);

    public static void Box<T>(T quads, Texture2D white, float x, float y, float w, float h, Color c) where T : IQuads
    {
        if (w <= 0 || h <= 0) return;
        quads.Draw(white, new Vector2(x, y), null, c, 0, Vector2.Zero, new Vector2(w, h), SpriteEffects.None, 0);
    }
}

/// <summary>Takes quads the way SpriteBatch does: to draw them now, or to write them down first.</summary>
public interface IQuads
{
    void Draw(Texture2D texture, Vector2 position, Rectangle? source, Color colour, float rotation, Vector2 origin, Vector2 scale, SpriteEffects effects, float depth);
}

/// <summary>Quads straight into a sprite batch.</summary>
public readonly struct BatchQuads(SpriteBatch batch) : IQuads
{
    public void Draw(Texture2D texture, Vector2 position, Rectangle? source, Color colour, float rotation, Vector2 origin, Vector2 scale, SpriteEffects effects, float depth) =>
        batch.Draw(texture, position, source, colour, rotation, origin, scale, effects, depth);
}

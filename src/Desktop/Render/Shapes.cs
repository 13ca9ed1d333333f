using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace KavoHome.Desktop.Render;

/// <summary>The few textures the renderer makes itself: a white pixel, a sharp disc and a soft dot.</summary>
internal static class Shapes
{
    public static Texture2D White(GraphicsDevice device)
    {
        var t = new Texture2D(device, 1, 1);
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
                px[y * size + x] = new Color(b, b, b, b);
            }
        var t = new Texture2D(device, size, size);
        t.SetData(px);
        return t;
    }
}

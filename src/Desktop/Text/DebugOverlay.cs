using System.Text;
using FontStashSharp;
using KavoHome.Desktop.Host;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace KavoHome.Desktop.Text;

/// <summary>Frame time and memory in the corner, toggled with F3. The text is rebuilt four times a second, not every frame.</summary>
public sealed class DebugOverlay
{
    private readonly StringBuilder _text = new(128);
    /// <summary>
    /// Compared with the caller's now; starting at 0, it lets the first visible draw fill the text.
    /// </summary>
    private double _nextRefresh;

    public bool Visible { get; set; }

    /// <param name="blendedPixels">Pixels drawn with blending this frame, against <paramref name="viewPixels"/> of the view: big see-through layers show here.</param>
    /// <param name="biggest">The graphic that blended the most of them, and its share.</param>
    /// <param name="redrawnPixels">Pixels of the view drawn again this frame (only what changed, where the back buffer keeps the last frame).</param>
    /// <returns>The view pixels written over, or null when hidden.</returns>
    public Rectangle? Draw(SpriteBatch batch, Fonts fonts, FrameStats stats, double now, int sprites, int texts, long blendedPixels = 0, long viewPixels = 1,
        string? biggest = null, long biggestPixels = 0, long redrawnPixels = -1)
    {
        if (!Visible) return null;
        var font = fonts.Get(18);
        if (font == null) return null;
        if (now >= _nextRefresh)
        {
            _nextRefresh = now + 0.25;
            _text.Clear();
            _text.Append("frame ").Append(stats.Last.ToString("0.00")).Append(" ms  median ").Append(stats.Quantile(0.5).ToString("0.00"))
                 .Append(" ms\nsprites ").Append(sprites).Append("  texts ").Append(texts)
                 .Append("\nblended ").Append((blendedPixels / 1e6).ToString("0.00")).Append(" Mpx a frame (")
                 .Append(((double)blendedPixels / Math.Max(1, viewPixels)).ToString("0.00")).Append(" views)");
            if (redrawnPixels >= 0) _text.Append("\nredrawn ").Append((100.0 * redrawnPixels / Math.Max(1, viewPixels)).ToString("0")).Append("% of the view");
            if (biggest != null) _text.Append(", most by ").Append(biggest).Append(' ').Append((biggestPixels / 1e6).ToString("0.00")).Append(" Mpx");
            _text
                 .Append("\ngc ").Append(GC.CollectionCount(0)).Append('/').Append(GC.CollectionCount(1)).Append('/').Append(GC.CollectionCount(2))
                 .Append("  heap ").Append(GC.GetTotalMemory(false) / (1024 * 1024)).Append(" MB");
        }
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        font.DrawText(batch, _text, new Vector2(11, 11), Color.Black);
        font.DrawText(batch, _text, new Vector2(10, 10), Color.White);
        batch.End();
        var size = font.MeasureString(_text);
        // A little over the text's box: glyphs may reach past what is measured.
        return new Rectangle(0, 0, (int)MathF.Ceiling(size.X) + 24, (int)MathF.Ceiling(size.Y) + 24);
    }
}

using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace KavoHome.Desktop.Render;

/// <summary>
/// Pages of small rasters packed on shelves, so sprites drawn one after another mostly share a texture and
/// SpriteBatch draws them in one call. Each raster keeps a transparent pixel around it, so filtering never pulls
/// in a neighbour. A page whose rasters are all gone starts empty again; when every page is full, the page used
/// least lately is emptied for the newcomer (its rasters are made again from the disk cache if still needed).
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxPages = 16;
    /// <summary>Rasters bigger than this on either side get a texture of their own.</summary>
    public const int MaxSide = 512;
    private const int Pad = 1;

    private readonly GraphicsDevice _device;
    private readonly List<Page> _pages = new();
    private Color[] _padded = Array.Empty<Color>();

    internal sealed class Page
    {
        public required Texture2D Texture;
        public readonly List<(int Y, int Height, int X)> Shelves = new();
        public int NextY;
        public int Live;
        /// <summary>Pixels of the rasters still placed, against those the shelves have used up.</summary>
        public long LiveArea;
        public long UsedArea => (long)NextY * PageSize;
        public double LastUsed;
        public readonly List<object> Owners = new();
    }

    public SpriteAtlas(GraphicsDevice device) => _device = device;

    public int PageCount => _pages.Count;

    public static bool Takes(int width, int height) => width <= MaxSide && height <= MaxSide;

    /// <summary>
    /// Places premultiplied pixels, RGBA or (<paramref name="stored"/>) already in the order the pages take; returns
    /// the page and the source rectangle. <paramref name="evicted"/> is told the owners of a page that had to be
    /// emptied to make room.
    /// </summary>
    public (Page Page, Rectangle Source) Add(byte[] pixels, bool stored, int width, int height, object owner, double now, Action<object> evicted)
    {
        int w = width + 2 * Pad, h = height + 2 * Pad;
        Page? page = null;
        Point at = default;
        foreach (var p in _pages)
            if (TryPlace(p, w, h, out at)) { page = p; break; }
        if (page == null && _pages.Count < MaxPages)
        {
            page = new Page { Texture = BgraTextures.Create(_device, PageSize, PageSize) };
            _pages.Add(page);
            TryPlace(page, w, h, out at);
        }
        if (page == null)
        {
            page = _pages[0];
            foreach (var p in _pages) if (p.LastUsed < page.LastUsed) page = p;
            var owners = page.Owners.ToArray();
            foreach (var o in owners) evicted(o);
            Reset(page);
            TryPlace(page, w, h, out at);
        }

        if (_padded.Length < w * h) _padded = new Color[w * h];
        Array.Clear(_padded, 0, w * h);
        for (int y = 0; y < height; y++)
        {
            var row = pixels.AsSpan(y * width * 4, width * 4);
            var to = MemoryMarshal.AsBytes(_padded.AsSpan((y + Pad) * w + Pad, width));
            if (stored) row.CopyTo(to);
            else BgraTextures.CopyStored(row, to);
        }
        BgraTextures.Write(page.Texture, new Rectangle(at.X, at.Y, w, h), _padded);
        page.Live++;
        page.LiveArea += (long)w * h;
        page.LastUsed = now;
        page.Owners.Add(owner);
        return (page, new Rectangle(at.X + Pad, at.Y + Pad, width, height));
    }

    /// <summary>A raster of <paramref name="page"/> is no longer needed.</summary>
    public void Remove(Page page, object owner, int width, int height)
    {
        if (!page.Owners.Remove(owner)) return;
        page.LiveArea -= (long)(width + 2 * Pad) * (height + 2 * Pad);
        if (--page.Live <= 0) Reset(page);
    }

    /// <summary>
    /// Shelves never reuse the room of rasters let go, so a page that kept a few survivors of earlier scenes is
    /// mostly dead space: such pages are emptied (<paramref name="evicted"/> hears of each raster) so their live
    /// rasters are packed again when next drawn, and empty pages give their memory back.
    /// </summary>
    public void Compact(Action<object> evicted)
    {
        foreach (var page in _pages)
        {
            if (page.Live == 0 || page.UsedArea < PageArea / 2 || page.LiveArea * 2 > page.UsedArea) continue;
            foreach (var o in page.Owners.ToArray()) evicted(o);
            Reset(page);
        }
        FreeEmptyPages();
    }

    private const long PageArea = (long)PageSize * PageSize;

    /// <summary>Pages emptied for reuse since start: a raster may then land where another was shown.</summary>
    public int Resets { get; private set; }

    private void Reset(Page page)
    {
        Resets++;
        page.Shelves.Clear();
        page.NextY = 0;
        page.Live = 0;
        page.LiveArea = 0;
        page.Owners.Clear();
    }

    private static bool TryPlace(Page p, int w, int h, out Point at)
    {
        // The first shelf tall enough (but not wastefully so) with room left; else a new shelf below.
        for (int i = 0; i < p.Shelves.Count; i++)
        {
            var s = p.Shelves[i];
            if (h <= s.Height && h * 2 >= s.Height && s.X + w <= PageSize)
            {
                at = new Point(s.X, s.Y);
                p.Shelves[i] = (s.Y, s.Height, s.X + w);
                return true;
            }
        }
        if (p.NextY + h <= PageSize && w <= PageSize)
        {
            at = new Point(0, p.NextY);
            p.Shelves.Add((p.NextY, h, w));
            p.NextY += h;
            return true;
        }
        at = default;
        return false;
    }

    public void Clear()
    {
        foreach (var p in _pages) Reset(p);
    }

    /// <summary>Gives back the memory of pages holding no raster; a page is made again when one is needed.</summary>
    private void FreeEmptyPages()
    {
        for (int i = _pages.Count - 1; i >= 0; i--)
        {
            if (_pages[i].Live > 0) continue;
            _pages[i].Texture.Dispose();
            _pages.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var p in _pages) p.Texture.Dispose();
        _pages.Clear();
    }
}

using KavoHome.Desktop.Art;
using KavoHome.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace KavoHome.Desktop.Render;

/// <summary>Where a raster is: its texture (an atlas page or its own), the pixels of it to draw, and whether they cover fully.</summary>
public readonly record struct SpriteRegion(Texture2D Texture, Rectangle Source, bool Opaque = false, TileCover? Cover = null);

/// <summary>
/// GPU textures of the SVG sprites at the pixel sizes they are drawn at. A sprite seen for the first time, or
/// held at one size for <see cref="SettleSeconds"/>, is rasterised at that size rounded to whole pixels (crisp). While its size
/// keeps changing (a scaling tween, a growing bar) the nearest raster is drawn scaled, and only when that would
/// stretch it too far is a new one made, with head-room rounded up to 8 px, so a tween rasterises a handful of
/// times rather than every frame. Small rasters share atlas pages (fewer texture switches, so SpriteBatch makes
/// few draw calls); big ones have their own texture, let go when over budget and not drawn lately.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    public const float SettleSeconds = 0.15f;
    /// <summary>Drawn size / raster size accepted while a size is changing.</summary>
    public const float MaxUpscale = 1.2f, MinDownscale = 0.5f;
    public const int MaxRastersPerSprite = 6;
    /// <summary>Rasters this big are checked for full cover, so a backdrop can hide the layers behind it.</summary>
    public const int OccluderPixels = 256 * 256;

    private readonly GraphicsDevice _device;
    private readonly SpriteCache _cache;
    private readonly long _budgetBytes;
    private readonly List<Raster> _all = new();
    private readonly List<SpriteState> _states = new();
    private readonly SpriteAtlas _atlas;
    private readonly Action<object> _evicted;
    private long _bytes;
    private byte[] _scratch = Array.Empty<byte>();
    private long _draws;
    private int _cleared;
    private double _now;

    private sealed class Raster
    {
        public required Texture2D Texture;
        public required SpriteState Owner;
        public Rectangle Source;
        public SpriteAtlas.Page? Page;
        public int Width, Height;
        public bool Opaque;
        public TileCover? Cover;
        public double LastUsed;
        /// <summary>Bytes of its own texture (atlas pages are counted apart).</summary>
        public long Bytes => Page == null ? (long)Width * Height * 4 : 0;
    }

    private sealed class SpriteState
    {
        public required Sprite Handle;
        public string Name => Handle.Name;
        public readonly List<Raster> Rasters = new(2);
        public readonly SizeWants Wants = new();
    }

    public SpriteTextures(GraphicsDevice device, SpriteCache cache, long budgetBytes = 160L << 20)
    {
        _device = device;
        _cache = cache;
        _budgetBytes = budgetBytes;
        _atlas = new SpriteAtlas(device);
        _evicted = o => Forget((Raster)o);
    }

    /// <summary>Rasters made since start (cache reads included).</summary>
    public int Made { get; private set; }
    /// <summary>Of those, rasters a worker had made ready for upload (<see cref="PreparedRaster"/>): nothing was done to their pixels here.</summary>
    public int PreparedUploads { get; private set; }
    /// <summary>Rasters put on the GPU before any frame asked for them (<see cref="UploadAhead"/>), and how many of those a frame took.</summary>
    public int UploadedAhead { get; private set; }
    public int TakenAhead { get; private set; }

    private readonly List<PreparedRaster> _ahead = new();

    /// <summary>
    /// Puts a picture made ready on a worker on the GPU before it is drawn, while the window waits for the game: the
    /// frame that draws it then only takes the texture. Atlas-sized ones are left to that frame (small, and their
    /// place on a page is made then).
    /// </summary>
    public void UploadAhead(SpriteImage image)
    {
        if (image.Prepared is not PreparedRaster ready || ready.Texture != null || !BgraTextures.Bgra || SpriteAtlas.Takes(image.Width, image.Height)) return;
        ready.Texture = BgraTextures.Create(_device, image.Width, image.Height, ready.BlueFirst);
        _ahead.Add(ready);
        UploadedAhead++;
    }

    /// <summary>After the first frame: textures put up ahead that no frame took are let go.</summary>
    public void DropUnusedAhead()
    {
        foreach (var ready in _ahead) ready.Texture?.Dispose();
        _ahead.Clear();
    }
    public long Bytes => _bytes + (long)_atlas.PageCount * SpriteAtlas.PageSize * SpriteAtlas.PageSize * 4;
    public int AtlasPages => _atlas.PageCount;
    public int Count => _all.Count;
    /// <summary>
    /// Changes when texture room that was shown may hold other pixels now (an atlas page emptied for reuse, every
    /// texture let go): pictures drawn where they were drawn before may then look different.
    /// </summary>
    public int Reused => _atlas.Resets + _cleared;

    /// <summary>Starts a drawn frame (counted here: the game's own frame count jumps when updates outrun draws).</summary>
    public void BeginFrame(double now)
    {
        _draws++;
        _now = now;
    }

    /// <summary>The texture to draw <paramref name="sprite"/> with at about <paramref name="width"/>×<paramref name="height"/> screen pixels.</summary>
    public SpriteRegion Get(Sprite sprite, float width, float height)
    {
        int w = RasterSize(width), h = RasterSize(height);
        if (sprite.HostData is not SpriteState st)
        {
            st = new SpriteState { Handle = sprite };
            sprite.HostData = st;
            _states.Add(st);
        }

        var rasters = st.Rasters;
        for (int i = 0; i < rasters.Count; i++)
            if (rasters[i].Width == w && rasters[i].Height == h) return Use(rasters[i]);

        bool settled = st.Wants.Note(w, h, _draws, _now, SettleSeconds);
        var best = Nearest(st, w, h);
        if (best == null || settled) return Use(Make(st, w, h));
        if (Fits(best, w, h)) return Use(best);
        // Still changing size and the nearest raster would stretch too far: make one with room to grow.
        int rw = best.Width < w ? RoundUp8(w * MaxUpscale) : RoundUp8(w);
        int rh = best.Height < h ? RoundUp8(h * MaxUpscale) : RoundUp8(h);
        for (int i = 0; i < rasters.Count; i++)
            if (rasters[i].Width == rw && rasters[i].Height == rh) return Use(rasters[i]);
        return Use(Make(st, rw, rh));
    }

    /// <summary>
    /// The raster side for a drawn side: the nearest whole pixel, so an upright picture is drawn 1:1 (sharp, and with
    /// its tile cover) rather than from a raster up to a pixel bigger, filtered. It does not hang on where the picture
    /// stands, so a moving picture keeps its raster.
    /// </summary>
    public static int RasterSize(float drawn) => Math.Clamp(Placement.Snap(drawn), 1, 8192);

    private static int RoundUp8(float v) => Math.Clamp(((int)MathF.Ceiling(v) + 7) & ~7, 8, 8192);

    private static bool Fits(Raster r, int w, int h)
    {
        float kx = w / (float)r.Width, ky = h / (float)r.Height;
        return kx >= MinDownscale && kx <= MaxUpscale && ky >= MinDownscale && ky <= MaxUpscale;
    }

    private static Raster? Nearest(SpriteState st, int w, int h)
    {
        Raster? best = null;
        float bestScore = float.MaxValue;
        foreach (var r in st.Rasters)
        {
            float score = MathF.Abs(MathF.Log(w / (float)r.Width)) + MathF.Abs(MathF.Log(h / (float)r.Height));
            if (score < bestScore) { bestScore = score; best = r; }
        }
        return best;
    }

    private SpriteRegion Use(Raster r)
    {
        r.LastUsed = _now;
        if (r.Page != null) r.Page.LastUsed = _now;
        return new SpriteRegion(r.Texture, r.Source, r.Opaque, r.Cover);
    }

    private Raster Make(SpriteState st, int w, int h)
    {
        var image = _cache.Get(st.Name, w, h, remember: false);
        // Made ready on a worker (the first frame of a warm start): only the copy to the GPU is left.
        var ready = image.Prepared as PreparedRaster;
        byte[]? stored = ready != null && BgraTextures.Bgra ? ready.BlueFirst : null;
        if (stored != null) PreparedUploads++;
        Raster r;
        if (SpriteAtlas.Takes(image.Width, image.Height))
        {
            r = new Raster { Texture = null!, Owner = st, Width = image.Width, Height = image.Height, LastUsed = _now };
            var (page, source) = _atlas.Add(stored ?? image.Pixels, stored != null, image.Width, image.Height, r, _now, _evicted);
            r.Texture = page.Texture;
            r.Page = page;
            r.Source = source;
        }
        else
        {
            var tex = ready?.Texture;
            if (tex != null)
            {
                ready!.Texture = null;
                _ahead.Remove(ready);
                TakenAhead++;
            }
            else
            {
                if (stored != null) tex = BgraTextures.Create(_device, image.Width, image.Height, stored);
                else
                {
                    tex = BgraTextures.Create(_device, image.Width, image.Height);
                    BgraTextures.Upload(tex, image.Pixels, ref _scratch);
                }
            }
            r = new Raster { Texture = tex, Owner = st, Width = image.Width, Height = image.Height, LastUsed = _now, Source = new Rectangle(0, 0, image.Width, image.Height) };
        }
        (r.Opaque, r.Cover) = ready != null ? (ready.Opaque, ready.Cover) : PreparedRaster.Coverage(image);
        st.Rasters.Add(r);
        _all.Add(r);
        _bytes += r.Bytes;
        Made++;
        if (st.Rasters.Count > MaxRastersPerSprite) EvictOldest(st.Rasters, keep: r);
        while (_bytes > _budgetBytes && EvictOldest(_all, keep: r, idleSeconds: 1, ownOnly: true)) { }
        return r;
    }

    private bool EvictOldest(List<Raster> from, Raster keep, double idleSeconds = 0, bool ownOnly = false)
    {
        Raster? oldest = null;
        foreach (var r in from)
            if (r != keep && (!ownOnly || r.Page == null) && r.LastUsed < _now - idleSeconds && (oldest == null || r.LastUsed < oldest.LastUsed)) oldest = r;
        if (oldest == null) return false;
        Drop(oldest);
        return true;
    }

    private void Drop(Raster r)
    {
        Forget(r);
        if (r.Page != null) _atlas.Remove(r.Page, r, r.Width, r.Height);
        else r.Texture.Dispose();
    }

    private void Forget(Raster r)
    {
        r.Owner.Rasters.Remove(r);
        _all.Remove(r);
        _bytes -= r.Bytes;
    }

    /// <summary>
    /// Lets go of the rasters of every sprite that <paramref name="keep"/> does not hold (a scene left behind), then
    /// of atlas pages left empty, so memory follows what the loaded scenes show rather than everything seen so far.
    /// Returns how many rasters went.
    /// </summary>
    public int Release(AssetReferences keep)
    {
        int before = _all.Count;
        for (int i = _all.Count - 1; i >= 0; i--)
            if (i < _all.Count && !keep.Holds(_all[i].Owner.Handle)) Drop(_all[i]);
        foreach (var st in _states) if (!keep.Holds(st.Handle)) st.Handle.HostData = null;
        _states.RemoveAll(st => st.Handle.HostData == null);
        _atlas.Compact(_evicted);
        return before - _all.Count;
    }

    /// <summary>Lets every texture go (after a resize, say); they are made again as they are drawn.</summary>
    public void Clear()
    {
        _cleared++;
        for (int i = _all.Count - 1; i >= 0; i--) Drop(_all[i]);
    }

    public void Dispose()
    {
        DropUnusedAhead();
        Clear();
        _atlas.Dispose();
    }
}

using FontStashSharp;
using FontStashSharp.Interfaces;
using KavoHome.Desktop.Art;
using KavoHome.Desktop.Text;
using KavoHome.Platform;
using Microsoft.Xna.Framework.Graphics;
using Color = KavoHome.Platform.Color;
using Matrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;
using Rect = KavoHome.Platform.Rect;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using Texture = KavoHome.Platform.Texture;
using UiText = KavoHome.Platform.Text;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace KavoHome.Desktop.Render;

/// <summary>
/// Draws a frame of the engine: the main camera's background, then <c>engine.Ui.DrawList</c> (canvases by sort
/// order, each in hierarchy order) — images, raw images, texts, particle effects — then the toast on top.
/// World units reach the screen through the main camera. The frame is written down as draws first, then drawn in
/// SpriteBatch passes split where the state (blending, filtering, a scroll view's clip) changes: whole, or, where the
/// back buffer keeps the last frame, only in the tiles where the draws differ from the last frame's (see
/// <see cref="Damage"/>). A steady frame allocates nothing.
/// </summary>
public sealed class SceneRenderer : IDisposable, IQuads, IFontStashRenderer
{
    public const float ToastFontSize = 40f;

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Fonts _fonts;
    private readonly Texture2D _white, _disc, _dot;
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true, Name = "clipped" };
    private readonly Dictionary<UiText, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiText> _stale = new();
    private readonly List<Texture> _runtime = new();
    private readonly TextLayout _toastLayout = new();
    private byte[] _upload = Array.Empty<byte>();
    private Matrix3x2 _toScreen;
    private bool _clipOn, _opaque, _point, _wholeNext;
    private DrawRecord _record = new(), _last = new();
    private readonly Damage _damage = new();
    private readonly Rectangle[] _over = new Rectangle[8];
    private int _overCount, _lastReused = -1;
    private Rectangle _lastView, _lastBack, _clipView;
    private float _ppu;
    private int _viewX, _viewY, _width, _height;
    private long _frame;
    private double _now;

    private sealed class RuntimeTexture
    {
        public Texture2D? Gpu;
        public int Version = -1;
        public double LastUsed;
    }

    public SceneRenderer(GraphicsDevice device, SpriteBatch batch, SpriteCache sprites, Fonts fonts)
    {
        _device = device;
        _batch = batch;
        _fonts = fonts;
        Sprites = new SpriteTextures(device, sprites);
        Clears = new ScissoredClear(device);
        _white = Shapes.White(device);
        _disc = Shapes.Disc(device, 128, soft: false);
        _dot = Shapes.Disc(device, 64, soft: true);
    }

    public SpriteTextures Sprites { get; }
    /// <summary>Clears of one rectangle of the back buffer.</summary>
    public ScissoredClear Clears { get; }
    /// <summary>World units to viewport pixels, as of the last frame drawn.</summary>
    public Matrix3x2 WorldToView => _toScreen;
    public int SpritesDrawn { get; private set; }
    public int TextsDrawn { get; private set; }
    public int ParticlesDrawn { get; private set; }
    public int Batches { get; private set; }

    /// <summary>
    /// The back buffer still holds the last frame drawn when the next begins (the window checks this once): then only
    /// the places where the frame differs from the last one are drawn again.
    /// </summary>
    public bool BackBufferKept { get; set; }

    /// <summary>The next frame is drawn whole (the back buffer was drawn over or lost).</summary>
    public void Invalidate() => _wholeNext = true;

    /// <summary>Something was drawn over these view pixels after the frame (an overlay): the next frame draws them again.</summary>
    public void DrawnOver(Rectangle viewRect)
    {
        if (_overCount < _over.Length) _over[_overCount++] = viewRect;
        else _wholeNext = true;
    }

    /// <summary>View pixels drawn this frame (all of them when drawn whole).</summary>
    public long RedrawnPixels { get; private set; }
    /// <summary>Frames drawn whole, and frames that drew only their changed places, since start.</summary>
    public long WholeFrames { get; private set; }
    public long PartFrames { get; private set; }

    /// <summary>Draws into the current viewport, which sits at (<paramref name="viewX"/>, <paramref name="viewY"/>) of the back buffer.</summary>
    public void Draw(Engine engine, int viewX, int viewY, int width, int height)
    {
        SpritesDrawn = TextsDrawn = ParticlesDrawn = Batches = 0;
        BlendedPixels = BiggestBlendedPixels = 0;
        BiggestBlended = _drawing = null;
        _viewX = viewX; _viewY = viewY; _width = width; _height = height;
        _frame = engine.Time.FrameCount;
        _now = engine.Time.UnscaledTime;
        Sprites.BeginFrame(_now);

        (_last, _record) = (_record, _last);
        _record.Clear();
        Write(engine);

        var pp = _device.PresentationParameters;
        var back = new Rectangle(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        var view = new Rectangle(viewX, viewY, width, height);
        bool whole = _wholeNext || !BackBufferKept || !Clears.Available || view != _lastView || back != _lastBack || Sprites.Reused != _lastReused;
        _wholeNext = false;
        _lastView = view; _lastBack = back; _lastReused = Sprites.Reused;
        _damage.Reset(viewX, viewY, width, height);
        if (!whole)
        {
            _damage.Compare(_last.Ops, _record.Ops);
            for (int i = 0; i < _overCount; i++) _damage.Add(_over[i]);
            _damage.Settle(_record.Ops);
            // Past half the view, scissored passes cost more than one whole pass.
            whole = _damage.Pixels * 2 > (long)width * height;
        }
        _overCount = 0;

        DrawnInPart = !whole;
        if (whole)
        {
            DrawWhole();
            RedrawnPixels = (long)width * height;
            WholeFrames++;
        }
        else
        {
            long redrawn = 0;
            foreach (var r in _damage.Rectangles())
            {
                Replay(r, whole: false);
                redrawn += (long)r.Width * r.Height;
            }
            RedrawnPixels = redrawn;
            PartFrames++;
        }
        Housekeeping();
    }

    /// <summary>True when the last frame drew only its changed places.</summary>
    public bool DrawnInPart { get; private set; }

    /// <summary>Draws the last frame again, whole (what a frame drawn in part must match pixel for pixel).</summary>
    public void DrawWhole()
    {
        var pp = _device.PresentationParameters;
        // The whole back buffer is cleared even where the stage covers it: leaving the clear out left the first
        // frames of a busy start scissored to the window's initial size (black beyond 800x480).
        _device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        _device.Clear(ClearOptions.Target, XColor.Black, 0, 0);
        _device.Viewport = new Viewport(_viewX, _viewY, _width, _height);
        Replay(new Rectangle(0, 0, _width, _height), whole: true);
    }

    /// <summary>Writes the frame down as draws: the background, the draw list, the toast.</summary>
    private void Write(Engine engine)
    {
        var camera = engine.Input.MainCamera;
        float half = camera != null && camera.OrthographicSize > 0 ? camera.OrthographicSize : 5f;
        var centre = camera != null ? camera.Transform.Position : default;
        _ppu = _height / (2 * half);
        _toScreen = new Matrix3x2(_ppu, 0, 0, -_ppu, _width / 2f - centre.X * _ppu, _height / 2f + centre.Y * _ppu);

        var list = engine.Ui.DrawList;
        // Whatever lies under an opaque picture covering the whole view would only be painted over: at big
        // windows under a software renderer each full-screen layer costs milliseconds.
        int first = LastOccluder(list);
        OccludedSkipped = Math.Max(0, first);
        if (first >= 0)
        {
            var image = (Image)list[first];
            // A plain colour over the whole view is a clear of the viewport, far cheaper than a drawn layer.
            if (image.Sprite == null) ClearView(Premultiplied(image.DrawColor));
            else
            {
                // Nothing shows through it, so it is written without blending (no read of what is under it).
                Begin(clip: false, opaque: true);
                _drawing = image;
                DrawImage(image, image.Rect.DrawMatrix * _toScreen);
            }
        }
        if (first < 0)
        {
            // The camera's colour, opaque as if over black, as a clear of the view: a drawn full-view layer would be
            // blended pixel by pixel. Rounded to bytes first, so the clear writes what that layer wrote.
            var bg = camera?.BackgroundColor ?? Color.Black;
            ClearView(new XColor(bg.R * bg.A, bg.G * bg.A, bg.B * bg.A, 1f));
        }
        Begin(clip: false);

        bool clip = false, hidden = false;
        Rect clipRect = default;
        for (int i = first + 1; i < list.Count; i++)
        {
            var item = list[i];
            var rect = item is Graphic g ? g.Rect : item.GetComponent<UIRect>();
            if (rect == null) continue;
            if (rect.HasClip != clip || (clip && rect.ClipRect != clipRect))
            {
                clip = rect.HasClip;
                clipRect = rect.ClipRect;
                hidden = clip && !SetScissor(clipRect);
                Begin(clip);
            }
            if (hidden) continue;
            var m = rect.DrawMatrix * _toScreen;
            _drawing = item;
            switch (item)
            {
                case Image image: DrawImage(image, m); break;
                case UiText text: DrawText(text, rect, m); break;
                case RawImage raw: DrawRaw(raw, m); break;
                case ParticleEffect particles: DrawParticles(particles, m); break;
            }
        }
        _drawing = null;
        DrawToast(engine.Toasts);
    }

    private void ClearView(XColor colour)
    {
        ref var op = ref _record.Add();
        op.IsClear = true;
        op.Colour = colour;
        op.Bounds = new Rectangle(0, 0, _width, _height);
    }

    /// <summary>
    /// Draws the frame's draws that reach <paramref name="area"/> (view pixels), scissored to it: the same draws in the
    /// same order as a whole frame, so its pixels come out as a whole frame's.
    /// </summary>
    private void Replay(Rectangle area, bool whole)
    {
        bool open = false;
        var state = DrawState.None;
        Rectangle scissor = default;
        foreach (ref readonly var op in _record.Ops)
        {
            if (!op.Bounds.Intersects(area)) continue;
            if (op.IsClear)
            {
                if (open) { _batch.End(); open = false; }
                if (whole) _device.Clear(ClearOptions.Target, op.Colour.ToVector4(), 0, 0);
                else Clears.Clear(new Rectangle(_viewX + area.X, _viewY + area.Y, area.Width, area.Height), op.Colour);
                continue;
            }
            var s = (op.State & DrawState.Clipped) != 0 ? Rectangle.Intersect(area, op.Clip) : area;
            if (s.Width <= 0 || s.Height <= 0) continue;
            if (!open || op.State != state || s != scissor)
            {
                if (open) _batch.End();
                state = op.State;
                scissor = s;
                // Every batch keeps the scissor test on: switching it off between batches left it on in the driver
                // after a scroll view, blacking out the whole frame.
                _device.ScissorRectangle = new Rectangle(_viewX + s.X, _viewY + s.Y, s.Width, s.Height);
                _batch.Begin(SpriteSortMode.Deferred, (state & DrawState.Opaque) != 0 ? BlendState.Opaque : BlendState.AlphaBlend,
                             (state & DrawState.Point) != 0 ? SamplerState.PointClamp : SamplerState.LinearClamp, DepthStencilState.None, _clipped);
                Batches++;
                open = true;
            }
            _batch.Draw(op.Texture, op.Position, op.Source, op.Colour, op.Rotation, op.Origin, op.Scale, op.Effects, 0);
        }
        if (open) _batch.End();
    }

    /// <summary>Graphics left out this frame because an opaque picture in front covers the whole view.</summary>
    public int OccludedSkipped { get; private set; }

    /// <summary>The index of the front-most graphic that covers the whole view with opaque pixels, else -1.</summary>
    private int LastOccluder(IReadOnlyList<Component> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not Image image || image.DrawColor.A < 0.999f || image.FillAmount < 1) continue;
            var rect = image.Rect;
            if (rect.HasClip && !CoversView(rect.ClipRect, _toScreen)) continue;
            var m = rect.DrawMatrix * _toScreen;
            if (m.M12 != 0 || m.M21 != 0) continue;
            var r = image.DrawRect;
            if (!CoversView(r, m)) continue;
            var sprite = image.Sprite;
            if (sprite == null) return i;
            if (sprite.Texture != null || sprite.IsMissing) continue;
            var at = Placement.Of(r, m);
            if (Sprites.Get(sprite, at.Width, at.Height).Opaque) return i;
        }
        return -1;
    }

    /// <summary>True when a local rectangle (y up) mapped by an axis-aligned matrix covers the whole view.</summary>
    private bool CoversView(Rect local, in Matrix3x2 m)
    {
        float x0 = local.XMin * m.M11 + m.M31, x1 = local.XMax * m.M11 + m.M31;
        float y0 = local.YMax * m.M22 + m.M32, y1 = local.YMin * m.M22 + m.M32;
        return MathF.Min(x0, x1) <= 0 && MathF.Max(x0, x1) >= _width && MathF.Min(y0, y1) <= 0 && MathF.Max(y0, y1) >= _height;
    }

    /// <summary>How the draws that follow are written (a new SpriteBatch pass when they are drawn).</summary>
    private void Begin(bool clip, bool opaque = false, bool point = false)
    {
        _clipOn = clip;
        _opaque = opaque;
        _point = point;
    }

    /// <summary>
    /// Pictures shown pixel for pixel are sampled without filtering (the same pixels, and a software renderer
    /// copies them several times faster); scaled or turned ones are filtered. A change starts a new batch.
    /// </summary>
    private void Sampling(bool point) => _point = point;

    /// <summary>Sets the clip to a world rectangle; false when nothing of it is on screen.</summary>
    private bool SetScissor(Rect world)
    {
        int x0 = (int)MathF.Round(world.XMin * _ppu + _toScreen.M31), x1 = (int)MathF.Round(world.XMax * _ppu + _toScreen.M31);
        int y0 = (int)MathF.Round(-world.YMax * _ppu + _toScreen.M32), y1 = (int)MathF.Round(-world.YMin * _ppu + _toScreen.M32);
        x0 = Math.Clamp(x0, 0, _width); x1 = Math.Clamp(x1, 0, _width);
        y0 = Math.Clamp(y0, 0, _height); y1 = Math.Clamp(y1, 0, _height);
        if (x1 <= x0 || y1 <= y0) return false;
        _clipView = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    void IQuads.Draw(Texture2D texture, XVector2 position, Rectangle? source, XColor colour, float rotation, XVector2 origin, XVector2 scale, SpriteEffects effects, float depth) =>
        Put(texture, position, source, colour, rotation, origin, scale, effects);

    /// <summary>Writes a SpriteBatch quad down with the current state and graphic.</summary>
    private void Put(Texture2D texture, XVector2 position, Rectangle? source, XColor colour, float rotation, XVector2 origin, XVector2 scale, SpriteEffects effects)
    {
        var src = source ?? texture.Bounds;
        var bounds = DrawOp.QuadBounds(position, src, origin, scale, rotation);
        var state = (_opaque ? DrawState.Opaque : 0) | (_point ? DrawState.Point : 0) | (_clipOn ? DrawState.Clipped : 0);
        if (_clipOn) bounds = Rectangle.Intersect(bounds, _clipView);
        bounds = Rectangle.Intersect(bounds, new Rectangle(0, 0, _width, _height));
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        ref var op = ref _record.Add();
        op.Owner = _drawing;
        op.Texture = texture;
        op.Source = src;
        op.Position = position;
        op.Origin = origin;
        op.Scale = scale;
        op.Rotation = rotation;
        op.Colour = colour;
        op.Effects = effects;
        op.State = state;
        op.Clip = _clipOn ? _clipView : default;
        op.Stamp = texture.Tag is RuntimeTexture rt ? rt.Version : 0;
        op.Bounds = bounds;
    }

    GraphicsDevice IFontStashRenderer.GraphicsDevice => _device;

    void IFontStashRenderer.Draw(Texture2D texture, XVector2 pos, Rectangle? src, XColor color, float rotation, XVector2 scale, float depth) =>
        Put(texture, pos, src, color, rotation, XVector2.Zero, scale, SpriteEffects.None);


    // ---- images ----

    private void DrawImage(Image image, in Matrix3x2 m)
    {
        var colour = image.DrawColor;
        if (colour.A <= 0.002f) return;
        var r = image.DrawRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var sprite = image.Sprite;
        if (sprite == null) { Quad(_white, new Rectangle(0, 0, 1, 1), r, m, colour); return; }

        // Rasterise the whole picture at its drawn size; a fill shows the left part of it.
        float fill = image.FillAmount;
        var whole = Placement.Of(fill >= 1 ? r : new Rect(r.XMin, r.YMin, r.XMin + r.Width / fill, r.YMax), m);
        if (whole.Width < 0.5f || whole.Height < 0.5f) return;
        SpriteRegion region;
        if (sprite.Texture != null)
        {
            var own = Runtime(sprite.Texture);
            if (own == null) return;
            region = new SpriteRegion(own, own.Bounds);
        }
        else region = Sprites.Get(sprite, whole.Width, whole.Height);
        var src = region.Source;
        if (region.Cover != null && fill >= 1 && colour.A >= 0.999f && DrawCovered(region, whole, colour)) return;
        int srcWidth = Math.Clamp((int)MathF.Round(src.Width * fill), 1, src.Width);
        Quad(region.Texture, new Rectangle(src.X, src.Y, srcWidth, src.Height), r, m, colour);
    }

    private void DrawRaw(RawImage raw, in Matrix3x2 m)
    {
        var colour = raw.DrawColor;
        if (colour.A <= 0.002f || raw.Texture == null) return;
        var tex = Runtime(raw.Texture);
        if (tex == null) return;
        var uv = raw.UvRect;
        int x = (int)MathF.Round(Math.Clamp(uv.XMin, 0, 1) * tex.Width), x2 = (int)MathF.Round(Math.Clamp(uv.XMax, 0, 1) * tex.Width);
        int y = (int)MathF.Round((1 - Math.Clamp(uv.YMax, 0, 1)) * tex.Height), y2 = (int)MathF.Round((1 - Math.Clamp(uv.YMin, 0, 1)) * tex.Height);
        if (x2 <= x || y2 <= y) return;
        Quad(tex, new Rectangle(x, y, x2 - x, y2 - y), raw.Rect.LocalRect, m, colour);
    }

    /// <summary>
    /// Draws <paramref name="src"/> of a texture over a local rectangle (y up) mapped by <paramref name="m"/> to the
    /// screen. SpriteBatch takes a position, a rotation and a scale, so the rectangle's two screen edges are read
    /// off the matrix; a mirrored rectangle is drawn from its other corner, flipped.
    /// </summary>
    private void Quad(Texture2D tex, Rectangle src, Rect local, in Matrix3x2 m, Color colour)
    {
        var at = Placement.Of(local, m);
        var o = at.Origin;
        var u = at.Across;
        var v = at.Down;
        float lu = at.Width, lv = at.Height;
        if (lu < 0.05f || lv < 0.05f) return;
        var c = Premultiplied(colour);
        if (!_opaque) Blended(OnScreenPixels(at));
        if (at.ShowsOneToOne(src.Width, src.Height))
        {
            // Drawn 1:1 on whole pixels, mirrored by the batch rather than turned, so it stays sharp.
            var flip = (at.MirroredX ? SpriteEffects.FlipHorizontally : SpriteEffects.None) | (at.MirroredY ? SpriteEffects.FlipVertically : SpriteEffects.None);
            Sampling(point: true);
            Put(tex, new XVector2(at.Pixels.X, at.Pixels.Y), src, c, 0, XVector2.Zero, XVector2.One, flip);
        }
        else
        {
            float rotation = MathF.Atan2(u.Y, u.X);
            var scale = new XVector2(lu / src.Width, lv / src.Height);
            Sampling(point: false);
            if (u.X * v.Y - u.Y * v.X >= 0) Put(tex, new XVector2(o.X, o.Y), src, c, rotation, XVector2.Zero, scale, SpriteEffects.None);
            else Put(tex, new XVector2(o.X + v.X, o.Y + v.Y), src, c, rotation, XVector2.Zero, scale, SpriteEffects.FlipVertically);
        }
        SpritesDrawn++;
    }

    /// <summary>
    /// A big raster shown pixel for pixel, drawn tile by tile: its solid tiles without blending, its partly covered
    /// ones blended, its clear ones not at all. False (nothing drawn) when it is not shown 1:1 and upright.
    /// </summary>
    private bool DrawCovered(SpriteRegion region, in Placement at, Color colour)
    {
        var cover = region.Cover!;
        if (!at.ShowsOneToOne(cover.Width, cover.Height)) return false;
        int ox = at.Pixels.X, oy = at.Pixels.Y;
        var c = Premultiplied(colour);
        Begin(_clipOn, opaque: true, point: true);
        DrawBlocks(region, cover, cover.BlocksOf(TileCover.Kind.Solid), ox, oy, at.MirroredX, at.MirroredY, c);
        Begin(_clipOn, opaque: false, point: true);
        Blended(DrawBlocks(region, cover, cover.BlocksOf(TileCover.Kind.Partial), ox, oy, at.MirroredX, at.MirroredY, c));
        SpritesDrawn++;
        return true;
    }

    /// <summary>
    /// The on-screen part of each block of a raster drawn 1:1 at (<paramref name="ox"/>, <paramref name="oy"/>),
    /// mirrored as the picture is (a block then lands at the other side, drawn flipped); the pixels drawn.
    /// </summary>
    private long DrawBlocks(SpriteRegion region, TileCover cover, ReadOnlySpan<Rectangle> blocks, int ox, int oy, bool mirrorX, bool mirrorY, XColor c)
    {
        var flip = (mirrorX ? SpriteEffects.FlipHorizontally : SpriteEffects.None) | (mirrorY ? SpriteEffects.FlipVertically : SpriteEffects.None);
        long pixels = 0;
        foreach (var b in blocks)
        {
            // The block's place in the drawn picture, then the part of it on screen, then that part in the raster.
            int left = mirrorX ? cover.Width - b.Right : b.X, top = mirrorY ? cover.Height - b.Bottom : b.Y;
            int x0 = Math.Max(left, -ox), y0 = Math.Max(top, -oy);
            int x1 = Math.Min(left + b.Width, _width - ox), y1 = Math.Min(top + b.Height, _height - oy);
            if (x1 <= x0 || y1 <= y0) continue;
            int sx = mirrorX ? cover.Width - x1 : x0, sy = mirrorY ? cover.Height - y1 : y0;
            Put(region.Texture, new XVector2(ox + x0, oy + y0), new Rectangle(region.Source.X + sx, region.Source.Y + sy, x1 - x0, y1 - y0), c,
                0, XVector2.Zero, XVector2.One, flip);
            pixels += (long)(x1 - x0) * (y1 - y0);
        }
        return pixels;
    }

    /// <summary>The pixels of the view a placement covers (its bounding box for a turned one).</summary>
    private long OnScreenPixels(in Placement at)
    {
        float x0 = at.Origin.X, x1 = x0, y0 = at.Origin.Y, y1 = y0;
        Widen(at.Origin + at.Across); Widen(at.Origin + at.Down); Widen(at.Origin + at.Across + at.Down);
        float w = Math.Min(x1, _width) - Math.Max(x0, 0), h = Math.Min(y1, _height) - Math.Max(y0, 0);
        return w > 0 && h > 0 ? (long)(w * h) : 0;

        void Widen(NVector2 p) { x0 = Math.Min(x0, p.X); x1 = Math.Max(x1, p.X); y0 = Math.Min(y0, p.Y); y1 = Math.Max(y1, p.Y); }
    }

    /// <summary>Screen pixels drawn with blending this frame (the F3 line): what a big see-through layer costs.</summary>
    public long BlendedPixels { get; private set; }
    /// <summary>The graphic that blended the most pixels this frame, and how many: the layer to look at first.</summary>
    public Component? BiggestBlended { get; private set; }
    public long BiggestBlendedPixels { get; private set; }
    private Component? _drawing;

    private void Blended(long pixels)
    {
        BlendedPixels += pixels;
        if (pixels <= BiggestBlendedPixels) return;
        BiggestBlendedPixels = pixels;
        BiggestBlended = _drawing;
    }

    private Texture2D? Runtime(Texture texture)
    {
        if (!texture.HasPixels) return null;
        if (texture.HostData is not RuntimeTexture rt)
        {
            rt = new RuntimeTexture();
            texture.HostData = rt;
            _runtime.Add(texture);
        }
        rt.LastUsed = _now;
        if (rt.Gpu == null || rt.Version != texture.Version)
        {
            if (rt.Gpu == null || rt.Gpu.Width != texture.Width || rt.Gpu.Height != texture.Height)
            {
                rt.Gpu?.Dispose();
                rt.Gpu = BgraTextures.Create(_device, texture.Width, texture.Height);
                rt.Gpu.Tag = rt;
            }
            // Pictures made at run time carry straight alpha; the blending here wants it premultiplied (and the
            // texture may want blue first).
            var px = texture.Pixels.Span;
            if (_upload.Length < px.Length) _upload = new byte[px.Length];
            int r = BgraTextures.Bgra ? 2 : 0, b = 2 - r;
            for (int i = 0; i < px.Length; i += 4)
            {
                int a = px[i + 3];
                _upload[i + r] = (byte)((px[i] * a + 127) / 255);
                _upload[i + 1] = (byte)((px[i + 1] * a + 127) / 255);
                _upload[i + b] = (byte)((px[i + 2] * a + 127) / 255);
                _upload[i + 3] = (byte)a;
            }
            rt.Gpu.SetData(_upload, 0, px.Length);
            rt.Version = texture.Version;
        }
        return rt.Gpu;
    }

    // ---- texts ----

    private void DrawText(UiText text, UIRect rect, in Matrix3x2 m)
    {
        var colour = text.DrawColor;
        if (colour.A <= 0.002f) return;
        float sx = Length(m.M11, m.M12), sy = Length(m.M21, m.M22);
        float pixels = text.FontSize * sy;
        if (pixels < 2 || sx <= 0) return;
        var font = _fonts.Get(pixels);
        if (font == null) return;
        int fontPixels = (int)MathF.Round(font.FontSize);
        float s = pixels / fontPixels; // font pixels to screen pixels

        var local = rect.LocalRect;
        if (!_layouts.TryGetValue(text, out var layout)) _layouts[text] = layout = new TextLayout();
        layout.LastUsedFrame = _frame;
        layout.Update(text.Value, font, fontPixels, local.Width * sx / s);

        float lineHeight = layout.LineHeight * s / sy;
        float block = layout.LineCount * lineHeight;
        float top = text.Alignment switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => local.YMax,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => local.YMin + block,
            _ => (local.YMin + local.YMax) / 2 + block / 2,
        };
        int column = text.Alignment switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => 0,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => 2,
            _ => 1,
        };
        float rotation = MathF.Atan2(m.M12, m.M11);
        bool snap = rotation == 0 && MathF.Abs(s - 1) < 0.01f;
        Sampling(point: false);
        var c = Premultiplied(colour);
        var value = layout.Text;
        var lines = layout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            float width = line.Width * s / sx;
            float x = column == 0 ? local.XMin : column == 2 ? local.XMax - width : (local.XMin + local.XMax) / 2 - width / 2;
            var p = NVector2.Transform(new NVector2(x, top - i * lineHeight), m);
            if (snap) p = new NVector2(MathF.Round(p.X), MathF.Round(p.Y));
            font.DrawText(this, new StringSegment(value, line.Start, line.Length), new XVector2(p.X, p.Y), c, rotation, XVector2.Zero, new XVector2(s, s));
        }
        TextsDrawn++;
    }

    // ---- particles ----

    private void DrawParticles(ParticleEffect effect, in Matrix3x2 m)
    {
        var particles = effect.Particles;
        if (particles.Length == 0) return;
        float k = Length(m.M11, m.M12);
        var e = effect.Emitter;
        var region = new SpriteRegion(_dot, _dot.Bounds);
        float aspect = 1;
        if (e.Sprite is { IsMissing: false } sprite)
        {
            aspect = sprite.Aspect > 0 ? sprite.Aspect : 1;
            float biggest = MathF.Max(MathF.Abs(e.StartSize), MathF.Abs(e.EndSize)) * k;
            if (biggest >= 1 && sprite.Texture == null) region = Sprites.Get(sprite, biggest, biggest / aspect);
            else if (sprite.Texture != null && Runtime(sprite.Texture) is { } own) region = new SpriteRegion(own, own.Bounds);
        }
        var tex = region.Texture;
        var srcRect = region.Source;
        var origin = new XVector2(srcRect.Width / 2f, srcRect.Height / 2f);
        Sampling(point: false);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float size = p.Size * k;
            if (size < 0.3f || p.Color.A <= 0.002f) continue;
            var at = NVector2.Transform(p.Position, m);
            Put(tex, new XVector2(at.X, at.Y), srcRect, Premultiplied(p.Color), 0, origin,
                new XVector2(size / srcRect.Width, size / aspect / srcRect.Height), SpriteEffects.None);
            ParticlesDrawn++;
        }
    }

    // ---- the toast ----

    private void DrawToast(ToastLayer toasts)
    {
        var text = toasts.Current;
        float alpha = toasts.Alpha;
        if (text == null || alpha <= 0.002f) return;
        float k = _height / 1080f;
        var font = _fonts.Get(ToastFontSize * k);
        if (font == null) return;
        float padX = MathF.Round(44 * k), padY = MathF.Round(18 * k);
        _toastLayout.Update(text, font, (int)MathF.Round(font.FontSize), _width * 0.7f - 2 * padX);
        float w = MathF.Round(_toastLayout.Width + 2 * padX), h = MathF.Round(_toastLayout.Height + 2 * padY);
        w = MathF.Max(w, h);
        float x = MathF.Round((_width - w) / 2), y = MathF.Round(_height - 96 * k - h);

        Begin(clip: false);
        RoundedBox(x, y, w, h, MathF.Min(h / 2, 44 * k), new Color(0.13f, 0.15f, 0.19f, 0.9f * alpha));
        var white = Premultiplied(new Color(1, 1, 1, alpha));
        var lines = _toastLayout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var p = new XVector2(MathF.Round(_width / 2f - line.Width / 2), y + padY + i * _toastLayout.LineHeight);
            font.DrawText(this, new StringSegment(text, line.Start, line.Length), p, white);
        }
    }

    private void RoundedBox(float x, float y, float w, float h, float r, Color colour) =>
        Shapes.RoundedBox(this, _disc, _white, x, y, w, h, r, Premultiplied(colour));


    // ---- upkeep ----

    /// <summary>Once every ten seconds: forget layouts of texts not drawn lately and free pictures no longer shown.</summary>
    private void Housekeeping()
    {
        if (_frame % 600 != 0) return;
        _stale.Clear();
        foreach (var (text, layout) in _layouts) if (layout.LastUsedFrame < _frame - 600) _stale.Add(text);
        foreach (var t in _stale) _layouts.Remove(t);
        _stale.Clear();
        for (int i = _runtime.Count - 1; i >= 0; i--)
        {
            var t = _runtime[i];
            if (t.HostData is RuntimeTexture rt && rt.LastUsed >= _now - 10) continue;
            (t.HostData as RuntimeTexture)?.Gpu?.Dispose();
            t.HostData = null;
            _runtime.RemoveAt(i);
        }
    }

    /// <summary>
    /// Frees the GPU copies of pictures the loaded scenes no longer hold: sprite rasters, emptied atlas pages and
    /// uploaded run-time textures. Returns how many went.
    /// </summary>
    public int ReleaseUnused(AssetReferences keep)
    {
        int released = Sprites.Release(keep);
        for (int i = _runtime.Count - 1; i >= 0; i--)
        {
            var t = _runtime[i];
            if (keep.Holds(t)) continue;
            (t.HostData as RuntimeTexture)?.Gpu?.Dispose();
            t.HostData = null;
            _runtime.RemoveAt(i);
            released++;
        }
        return released;
    }

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>SpriteBatch's alpha blending expects premultiplied colours.</summary>
    public static XColor Premultiplied(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    public void Dispose()
    {
        Sprites.Dispose();
        foreach (var t in _runtime) (t.HostData as RuntimeTexture)?.Gpu?.Dispose();
        _runtime.Clear();
        _white.Dispose();
        _disc.Dispose();
        _dot.Dispose();
        _clipped.Dispose();
        Clears.Dispose();
    }
}

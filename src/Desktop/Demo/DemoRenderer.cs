/*
 * Each frame, Draw paints the background and then walks the active scene and the persistent one
 * through DrawScene, which hands every visible object to DrawSprite and DrawText. All of it
 * happens between one Begin and End in deferred order, so later objects cover earlier ones and the
 * persistent scene lies on top. Sprite textures are made at the pixel size they are drawn at and
 * kept until the viewport height changes.
 */
using FontStashSharp;
using KavoHome.Desktop.Art;
using KavoHome.Desktop.Text;
using KavoHome.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Color = KavoHome.Platform.Color;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace KavoHome.Desktop.Demo;

/// <summary>
/// A stand-in renderer for the demo scene: draws <see cref="DemoSprite"/> and <see cref="DemoText"/> in hierarchy
/// order through the main camera in one SpriteBatch pass. It allocates nothing per frame once its textures exist.
/// </summary>
public sealed class DemoRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly SpriteCache _sprites;
    private readonly Fonts _fonts;
    /// <summary>
    /// A single white pixel, stretched and tinted to paint the background and sprites that name no
    /// drawing.
    /// </summary>
    private readonly Texture2D _white;
    private readonly Dictionary<(string Name, int W, int H), Texture2D> _textures = new();
    private readonly Stack<Transform> _stack = new();
    /// <summary>
    /// Viewport height the cached textures were made for; 0 until the first frame.
    /// </summary>
    private int _texturesForHeight;

    public DemoRenderer(GraphicsDevice device, SpriteBatch batch, SpriteCache sprites, Fonts fonts)
    {
        _device = device;
        _batch = batch;
        _sprites = sprites;
        _fonts = fonts;
        _white = new Texture2D(device, 1, 1);
        _white.SetData(new[] { XColor.White });
    }

    public int SpritesDrawn { get; private set; }
    public int TextsDrawn { get; private set; }

    /// <summary>Draws the active and persistent scenes into the current viewport (of <paramref name="width"/>×<paramref name="height"/> pixels).</summary>
    public void Draw(Engine engine, int width, int height)
    {
        SpritesDrawn = TextsDrawn = 0;
        // Pixel sizes follow the height, not the width, so only a new height makes the cached
        // textures the wrong size.
        if (height != _texturesForHeight) DropTextures(height);

        var camera = engine.Input.MainCamera;
        var centre = camera != null ? new System.Numerics.Vector2(camera.Transform.Position.X, camera.Transform.Position.Y) : System.Numerics.Vector2.Zero;
        float half = camera?.OrthographicSize ?? 5f;
        // The orthographic size is half the visible height in world units: 5 in a 1080-pixel
        // viewport gives 108 pixels per unit.
        float ppu = height / (2 * half);
        var background = camera?.BackgroundColor ?? Color.Black;

        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_white, new Rectangle(0, 0, width, height), ToXna(background));
        DrawScene(engine.Scenes.ActiveScene, engine.Screen, centre, half, ppu, height);
        DrawScene(engine.Scenes.Persistent, engine.Screen, centre, half, ppu, height);
        _batch.End();
    }

    private void DrawScene(Scene scene, Screen screen, System.Numerics.Vector2 centre, float half, float ppu, int height)
    {
        // Roots and children are pushed last to first, so they pop in hierarchy order, and a whole
        // subtree is drawn before the next sibling. The shared stack is empty again when the loop
        // ends.
        for (int r = scene.RootCount - 1; r >= 0; r--) _stack.Push(scene.GetRoot(r).Transform);
        while (_stack.Count > 0)
        {
            var t = _stack.Pop();
            var o = t.GameObject;
            // Skipping here also leaves out the children, since they are pushed only further down.
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;

            var sprite = o.GetComponent<DemoSprite>();
            if (sprite != null && sprite.Enabled) DrawSprite(sprite, t, screen, centre, half, ppu);
            var text = o.GetComponent<DemoText>();
            if (text != null && text.Enabled) DrawText(text, t, screen, centre, half, height);

            for (int c = t.ChildCount - 1; c >= 0; c--) _stack.Push(t.GetChild(c));
        }
    }

    private void DrawSprite(DemoSprite s, Transform t, Screen screen, System.Numerics.Vector2 centre, float half, float ppu)
    {
        var scale = t.LossyScale;
        float w = s.Size.X * MathF.Abs(scale.X) * ppu, h = s.Size.Y * MathF.Abs(scale.Y) * ppu;
        if (w < 0.5f || h < 0.5f || s.Color.A <= 0) return;
        var pos = Camera.WorldToScreen(screen, centre, half, new System.Numerics.Vector2(t.Position.X, t.Position.Y));
        // SpriteBatch turns clockwise for positive radians, so the sign is flipped to make
        // positive degrees turn counter-clockwise.
        float rotation = -t.Rotation * MathF.PI / 180f;
        var color = ToXna(s.Color);

        Texture2D tex = _white;
        if (s.Sprite != null)
        {
            // Keep the drawing's own proportions inside the box.
            var native = _sprites.NativeSize(s.Sprite);
            if (native is { } n)
            {
                // The smaller ratio wins: a 50x50 drawing in a 200x100 box gets min(4, 2) = 2 and
                // is drawn at 100x100, centred.
                float fit = MathF.Min(w / n.Width, h / n.Height);
                w = n.Width * fit;
                h = n.Height * fit;
            }
            tex = TextureFor(s.Sprite, Math.Max(1, (int)MathF.Round(w)), Math.Max(1, (int)MathF.Round(h)));
        }
        // The origin is the texture's centre, so the sprite is placed and turned about its middle.
        // The scale makes up for the texture's whole-pixel size, so w and h keep their fractions.
        _batch.Draw(tex, new XVector2(pos.X, pos.Y), null, color, rotation,
            new XVector2(tex.Width / 2f, tex.Height / 2f), new XVector2(w / tex.Width, h / tex.Height), SpriteEffects.None, 0);
        SpritesDrawn++;
    }

    private void DrawText(DemoText text, Transform t, Screen screen, System.Numerics.Vector2 centre, float half, int height)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        // Text sizes are given for a 1080-pixel height: size 36 becomes 24 at 720. The transform's
        // scale and rotation are not applied to text.
        var font = _fonts.Get(text.Size * height / 1080f);
        if (font == null) return;
        var pos = Camera.WorldToScreen(screen, centre, half, new System.Numerics.Vector2(t.Position.X, t.Position.Y));
        var size = font.MeasureString(text.Text);
        // Rounding to whole pixels keeps the glyphs from being blurred by linear filtering.
        font.DrawText(_batch, text.Text, new XVector2(MathF.Round(pos.X - size.X / 2), MathF.Round(pos.Y - size.Y / 2)), ToXna(text.Color));
        TextsDrawn++;
    }

    private Texture2D TextureFor(string name, int w, int h)
    {
        // The size is part of the key, so one drawing shown at two sizes has two textures.
        var key = (name, w, h);
        if (_textures.TryGetValue(key, out var tex)) return tex;
        var img = _sprites.Get(name, w, h);
        tex = new Texture2D(_device, img.Width, img.Height, false, SurfaceFormat.Color);
        tex.SetData(img.Pixels);
        _textures[key] = tex;
        return tex;
    }

    private void DropTextures(int height)
    {
        foreach (var t in _textures.Values) t.Dispose();
        _textures.Clear();
        // On the first frame the height is still 0, so images already in the sprite cache survive.
        if (_texturesForHeight != 0) _sprites.ClearMemory();
        _texturesForHeight = height;
    }

    /// <summary>Premultiplied, as SpriteBatch's alpha blending expects.</summary>
    public static XColor ToXna(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    public void Dispose()
    {
        // Only textures created here are released; the device, batch and fonts stay with the
        // caller. After at least one frame this also clears the sprite cache's memory.
        DropTextures(0);
        _white.Dispose();
    }
}

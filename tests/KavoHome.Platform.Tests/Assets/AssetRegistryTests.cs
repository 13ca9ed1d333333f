/*
 * Covers the asset registry's handles, its reading of SVG folders and its refusal of bad input. A
 * lookup by name always gives a handle, which is marked missing until something is registered
 * under that name. The SVG test writes real files to a temporary folder, registers the folder and
 * reads the sizes back from the sprites.
 */
using KavoHome.Platform;

namespace KavoHome.Platform.Tests.Assets;

public class AssetRegistryTests
{
    private static Engine NewEngine() => new HeadlessHost(new[] { new SceneDefinition("s", _ => { }) }).Engine;

    [Fact]
    public void An_unknown_name_gives_a_missing_handle_that_comes_alive_when_registered()
    {
        var assets = NewEngine().Assets;
        var s = assets.GetSprite("bed");
        Assert.True(s.IsMissing);
        Assert.False(assets.HasSprite("bed"));
        // Asking twice gives the same handle, so whoever holds one sees it come alive without
        // another lookup.
        Assert.Same(s, assets.GetSprite("bed"));
        assets.RegisterSprite("bed", 300, 150);
        Assert.False(s.IsMissing);
        // The registration passes no pixels per unit, so 108 is the value used by default.
        Assert.Equal((300, 150, 108f), (s.Width, s.Height, s.PixelsPerUnit));
        Assert.Contains("bed", assets.SpriteNames);

        var c = assets.GetClip("click");
        Assert.True(c.IsMissing);
        // Registering returns the handle handed out earlier, now filled in, and not a second one.
        Assert.Same(c, assets.RegisterClip("click", 0.25f));
        Assert.Equal(0.25f, c.Length);
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"120\" height=\"80px\"/>", 120, 80)]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 64.4 32\"><rect/></svg>", 64, 32)]
    [InlineData("<?xml version=\"1.0\"?>\n<!-- art -->\n<svg width=\"10\" height=\"20\"></svg>", 10, 20)]
    public void Svg_sizes_are_read_from_the_root_element(string svg, int w, int h)
    {
        var dir = Directory.CreateTempSubdirectory("kavo-svg");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "lamp.svg"), svg);
            // A file that cannot be read as SVG sits beside the good one: it must be left out of
            // the count and must not stop the good one from loading.
            File.WriteAllText(Path.Combine(dir.FullName, "broken.svg"), "<svg");
            var engine = NewEngine();
            Assert.Equal(1, engine.Assets.RegisterSvgFolder(dir.FullName));
            Assert.True(engine.Assets.TryGetSprite("lamp", out var s));
            // Covers a "px" suffix, a root without width and height that falls back to its viewBox
            // (64.4 becomes 64), and a root that follows a declaration and a comment.
            Assert.Equal((w, h), (s.Width, s.Height));
            Assert.False(engine.Assets.HasSprite("broken"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Bad_sizes_and_pixel_buffers_are_refused_with_a_reason()
    {
        var assets = NewEngine().Assets;
        Assert.Contains("pixels per unit", Assert.Throws<ArgumentOutOfRangeException>(() => assets.RegisterSprite("x", 10, 10, 0)).Message);
        var tex = new Texture("icon", 2, 2);
        // A 2 by 2 texture needs 2 x 2 x 4 = 16 bytes, and the message has to name that number.
        Assert.Contains("16 RGBA bytes", Assert.Throws<ArgumentException>(() => tex.SetPixels(new byte[3])).Message);
        tex.SetPixels(new byte[16]);
        // One refused and one accepted upload leave the version at 1, so a refused buffer does not
        // count as a change.
        Assert.Equal(1, tex.Version);
        var sprite = Sprite.Create(tex);
        Assert.Same(tex, sprite.Texture);
        Assert.Equal((2, 2), (sprite.Width, sprite.Height));
    }
}

using System.Numerics;
using KavoHome.Platform;
using UiText = KavoHome.Platform.Text;

namespace KavoHome.Desktop.Demo;

/// <summary>
/// Stand-in scenes behind <c>--demo</c>, built from the same UI components as the game so the real renderer
/// draws them: the window's check scene (a wall and floor, a title, a button that reacts, things turning, a
/// shelf of sprites that scrolls and clips, a picture made at run time), a renderer load (600 sprites and 100
/// texts) and an empty stage. Positions are canvas pixels from the centre, y up (108 px = one world unit).
/// </summary>
public static class DemoScene
{
    public const float Unit = 108f;
    public static readonly Color Wall = Color.FromHex("#FCE7C8");
    public static readonly Color Floor = Color.FromHex("#E3B98A");
    public static readonly Color ShelfMarker = Color.FromHex("#2F4858");
    public static readonly Vector2 ButtonPosition = new(0, 0.3f * Unit);
    public static readonly Vector2 ButtonSize = new(3.4f * Unit, 1.6f * Unit);
    /// <summary>The shelf (a scroll view): centre and size; its content is 3840 px wide and starts centred.</summary>
    public static readonly Vector2 ShelfPosition = new(0, -2f * Unit);
    public static readonly Vector2 ShelfSize = new(1600, 260);
    public const float SpriteSpacing = 2.4f * Unit;
    public const float SpriteSize = 1.8f * Unit;

    public static SceneDefinition Definition(string name, Func<IReadOnlyList<string>> spriteNames, Action<DemoButton>? onClick = null) => name switch
    {
        "stress" => new SceneDefinition("DemoStress", e => BuildStress(e, spriteNames())),
        "empty" => new SceneDefinition("DemoEmpty", e => { Camera(e); Canvas(e); }),
        _ => new SceneDefinition("Demo", e => Build(e, spriteNames(), onClick)),
    };

    /// <summary>
    /// A short message and an OK button that closes the window: what a copy of the game that cannot run shows
    /// (another copy already has the data folder).
    /// </summary>
    public static SceneDefinition Notice(string title, string hint) => new("Notice", e =>
    {
        Camera(e);
        var canvas = Canvas(e);
        Label(e, "Title", canvas, new Vector2(0, 1.6f * Unit), new Vector2(1600, 140), title, 90, Color.FromHex("#5B3A29"));
        Label(e, "Hint", canvas, new Vector2(0, 0.5f * Unit), new Vector2(1500, 80), hint, 44, Color.FromHex("#6D597A"));
        var ok = Box(e, "OK", canvas, new Vector2(0, -1.4f * Unit), new Vector2(2.6f * Unit, 1.3f * Unit), Color.FromHex("#2A9D8F"));
        ok.RaycastTarget = true;
        Label(e, "Label", ok.Transform, Vector2.Zero, ok.Rect.Size, "OK", 60, Color.White);
        ok.GameObject.AddComponent<Button>().OnClick.AddListener(e.Quit);
    });

    private static void Camera(Engine e)
    {
        var cam = e.CreateObject("Main Camera");
        cam.Tag = Platform.Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 5;
        camera.BackgroundColor = Wall;
    }

    private static Transform Canvas(Engine e) => e.CreateObject("DemoCanvas").AddComponent<Canvas>().Transform;

    private static void Build(Engine e, IReadOnlyList<string> spriteNames, Action<DemoButton>? onClick)
    {
        Camera(e);
        var canvas = Canvas(e);

        Box(e, "Floor", canvas, new Vector2(0, -4 * Unit), new Vector2(60 * Unit, 2 * Unit), Floor);
        Box(e, "Skirting", canvas, new Vector2(0, -2.95f * Unit), new Vector2(60 * Unit, 0.12f * Unit), Color.FromHex("#A0673A"));

        Label(e, "Title", canvas, new Vector2(0, 3.6f * Unit), new Vector2(1600, 160), "Kavo Home", 110, Color.FromHex("#5B3A29"));
        Label(e, "Hint", canvas, new Vector2(0, 2.45f * Unit), new Vector2(1400, 70), "tap the button, turn the wheel over the shelf", 44, Color.FromHex("#6D597A"));

        var button = Box(e, "Button", canvas, ButtonPosition, ButtonSize, Color.FromHex("#2A9D8F"));
        button.RaycastTarget = true;
        var label = Label(e, "Label", button.Transform, Vector2.Zero, ButtonSize, "Tap me", 60, Color.White);
        var sparklesObject = e.CreateObject("Sparkles", button.Transform);
        sparklesObject.AddComponent<UIRect>().Size = Vector2.Zero;
        var sparkles = sparklesObject.AddComponent<ParticleEffect>();
        sparkles.PlayOnEnable = false;
        sparkles.Emitter = new ParticleEmitter
        {
            Burst = 24, RatePerSecond = 0, Duration = 0.05f, Lifetime = 0.55f, LifetimeVariance = 0.3f,
            Speed = 420, SpeedVariance = 0.4f, Direction = 90, Spread = 360, Gravity = 600, StartRadius = 40,
            StartColor = Color.FromHex("#F6BD60"), EndColor = Color.FromHex("#E76F51").WithAlpha(0),
            StartSize = 34, EndSize = 10, MaxParticles = 64,
            Sprite = e.Assets.TryGetSprite("star", out var star) ? star : null,
        };
        button.GameObject.AddComponent<Button>();
        var b = button.GameObject.AddComponent<DemoButton>();
        b.Box = button;
        b.Label = label;
        b.Sparkles = sparkles;
        b.Clicked = onClick;

        Box(e, "Spinner", canvas, new Vector2(-5.5f * Unit, 0.3f * Unit), new Vector2(1.2f * Unit, 1.2f * Unit), Color.FromHex("#E76F51"))
            .GameObject.AddComponent<DemoSpin>();
        Box(e, "Spinner2", canvas, new Vector2(5.5f * Unit, 0.3f * Unit), new Vector2(1.2f * Unit, 1.2f * Unit), Color.FromHex("#8AB17D"))
            .GameObject.AddComponent<DemoSpin>().DegreesPerSecond = -60;

        BuildShelf(e, canvas, spriteNames);
        BuildPicture(e, canvas);
    }

    /// <summary>A scroll view of sprites standing on the floor, wider than its viewport, with a bar across its right edge.</summary>
    private static void BuildShelf(Engine e, Transform canvas, IReadOnlyList<string> spriteNames)
    {
        var shelf = e.CreateObject("Shelf", canvas);
        shelf.Transform.LocalPosition = new Vector3(ShelfPosition, 0);
        shelf.AddComponent<UIRect>().Size = ShelfSize;
        var scroll = shelf.AddComponent<ScrollView>();
        var content = Box(e, "Content", shelf.Transform, Vector2.Zero, new Vector2(3840, ShelfSize.Y), Color.Clear);
        content.RaycastTarget = true; // takes the wheel and drags between the sprites
        scroll.Content = content.Transform;

        // The first six sit in a row around the centre; more go further out on alternate sides.
        int count = Math.Min(spriteNames.Count, 14);
        int row = Math.Min(count, 6);
        for (int i = 0; i < count; i++)
        {
            float x = i < row ? (i - (row - 1) / 2f) * SpriteSpacing
                : ((i - row) % 2 == 0 ? 1 : -1) * ((row - 1) / 2f + 1 + (i - row) / 2) * SpriteSpacing;
            var o = e.CreateObject("Sprite " + spriteNames[i], content.Transform);
            o.Transform.LocalPosition = new Vector3(x, 0, 0);
            var image = o.AddComponent<Image>();
            image.Sprite = e.Assets.GetSprite(spriteNames[i]);
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            image.Rect.Size = new Vector2(SpriteSize, SpriteSize);
        }
        Box(e, "Marker", content.Transform, new Vector2(ShelfSize.X / 2, -115), new Vector2(400, 20), ShelfMarker);
    }

    /// <summary>A small checkerboard made at run time, drawn by a raw image.</summary>
    private static void BuildPicture(Engine e, Transform canvas)
    {
        var a = Color.FromHex("#F6BD60");
        var b = Color.FromHex("#8AB17D");
        const int side = 64, cell = 8;
        var px = new byte[side * side * 4];
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                var c = ((x / cell + y / cell) & 1) == 0 ? a : b;
                int i = (y * side + x) * 4;
                px[i] = (byte)(c.R * 255); px[i + 1] = (byte)(c.G * 255); px[i + 2] = (byte)(c.B * 255); px[i + 3] = 255;
            }
        var o = e.CreateObject("Picture", canvas);
        o.Transform.LocalPosition = new Vector3(-760, 380, 0);
        var raw = o.AddComponent<RawImage>();
        raw.Texture = new Texture("demo-checker", side, side, px);
        raw.Rect.Size = new Vector2(120, 120);
    }

    /// <summary>600 sprites and 100 texts spread over the stage (seeded), for measuring the renderer.</summary>
    private static void BuildStress(Engine e, IReadOnlyList<string> spriteNames)
    {
        Camera(e);
        var canvas = Canvas(e);
        var rng = e.Random;
        for (int i = 0; i < 600; i++)
        {
            var o = e.CreateObject("S" + i, canvas);
            o.Transform.LocalPosition = new Vector3(rng.NextSingle() * 1800 - 900, rng.NextSingle() * 960 - 480, 0);
            var image = o.AddComponent<Image>();
            image.RaycastTarget = false;
            image.PreserveAspect = true;
            if (spriteNames.Count > 0) image.Sprite = e.Assets.GetSprite(spriteNames[i % spriteNames.Count]);
            else image.Color = Color.FromHex("#2A9D8F");
            float size = 48 + (i % 5) * 24;
            image.Rect.Size = new Vector2(size, size);
        }
        for (int i = 0; i < 100; i++)
        {
            var pos = new Vector2(rng.NextSingle() * 1700 - 850, rng.NextSingle() * 1000 - 500);
            Label(e, "T" + i, canvas, pos, new Vector2(320, 60), "Kavo Home " + i, 28 + (i % 3) * 8, Color.FromHex("#2F4858"));
        }
    }

    private static Image Box(Engine e, string name, Transform parent, Vector2 at, Vector2 size, Color color)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        image.Rect.Size = size;
        return image;
    }

    private static UiText Label(Engine e, string name, Transform parent, Vector2 at, Vector2 size, string text, float fontSize, Color color)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var t = o.AddComponent<UiText>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.RaycastTarget = false;
        t.Rect.Size = size;
        return t;
    }
}

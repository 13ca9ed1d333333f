using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Desktop.Demo;

/// <summary>
/// What the window shows until the game's own scenes arrive: a wall and floor, a title, a button that reacts,
/// something turning, and the first few sprites of the art folder standing on the floor.
/// </summary>
public static class DemoScene
{
    public static readonly Color Wall = Color.FromHex("#FCE7C8");
    public static readonly Color Floor = Color.FromHex("#E3B98A");
    public static readonly Vector3 ButtonPosition = new(0, 0.3f, 0);
    public static readonly Vector2 ButtonSize = new(3.4f, 1.6f);

    public static SceneDefinition Definition(IReadOnlyList<string> spriteNames, Action<DemoButton>? onClick = null) =>
        new("Demo", engine => Build(engine, spriteNames, onClick));

    private static void Build(Engine engine, IReadOnlyList<string> spriteNames, Action<DemoButton>? onClick)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 5;
        camera.BackgroundColor = Wall;

        Box(engine, "Floor", new Vector3(0, -4, 0), new Vector2(60, 2), Floor);
        Box(engine, "Skirting", new Vector3(0, -2.95f, 0), new Vector2(60, 0.12f), Color.FromHex("#A0673A"));

        Text(engine, "Title", new Vector3(0, 3.6f, 0), "Kavo Home", 110, Color.FromHex("#5B3A29"));
        Text(engine, "Hint", new Vector3(0, 2.45f, 0), "tap the button", 44, Color.FromHex("#6D597A"));

        var button = Box(engine, "Button", ButtonPosition, ButtonSize, Color.FromHex("#2A9D8F"));
        var label = Text(engine, "Label", Vector3.Zero, "Tap me", 60, Color.White, button.Transform);
        var b = button.AddComponent<DemoButton>();
        b.Label = label;
        b.Clicked = onClick;

        var spinner = Box(engine, "Spinner", new Vector3(-5.5f, 0.3f, 0), new Vector2(1.2f, 1.2f), Color.FromHex("#E76F51"));
        spinner.AddComponent<DemoSpin>();
        var spinner2 = Box(engine, "Spinner2", new Vector3(5.5f, 0.3f, 0), new Vector2(1.2f, 1.2f), Color.FromHex("#8AB17D"));
        spinner2.AddComponent<DemoSpin>().DegreesPerSecond = -60;

        int count = Math.Min(spriteNames.Count, 6);
        for (int i = 0; i < count; i++)
        {
            float x = (i - (count - 1) / 2f) * 2.4f;
            var s = Box(engine, "Sprite " + spriteNames[i], new Vector3(x, -2.0f, 0), new Vector2(1.8f, 1.8f), Color.White);
            s.GetComponent<DemoSprite>()!.Sprite = spriteNames[i];
        }
    }

    private static GameObject Box(Engine engine, string name, Vector3 at, Vector2 size, Color color, Transform? parent = null)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var s = o.AddComponent<DemoSprite>();
        s.Size = size;
        s.Color = color;
        return o;
    }

    private static DemoText Text(Engine engine, string name, Vector3 at, string text, float size, Color color, Transform? parent = null)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var t = o.AddComponent<DemoText>();
        t.Text = text;
        t.Size = size;
        t.Color = color;
        return t;
    }
}

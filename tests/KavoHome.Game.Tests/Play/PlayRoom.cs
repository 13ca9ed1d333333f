using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.progress;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Play;

/// <summary>
/// A real room loaded straight after the splash (consent stored), with a finger to press, move and lift,
/// and the scores that play events made. The corners whose covers hold the stage still (bathroom, baby room) are
/// paid unless <c>coversUp</c>, so play reaches the whole room as a child's does once they are open.
/// </summary>
public sealed class PlayRoom
{
    public PlayRoom(string scene, int seed = 1, Window? window = null, Action<Engine>? beforeLoad = null, bool coversUp = false)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        foreach (var corner in new[] { GameKeys.BathRoom, GameKeys.BabyPart }) prefs.SetInt(corner, coversUp ? 0 : 1);
        Game = new GameHost(prefs, seed);
        var size = window ?? Window.Wide16x9;
        Engine.Screen.SetSize(size.Width, size.Height);
        beforeLoad?.Invoke(Engine);
        Engine.Scenes.LoadScene(scene);
        Game.Step();
        if (Game.Scene != scene) throw new Xunit.Sdk.XunitException($"{scene} did not load");
        Settle(0.5f); // what stands in the room lands on its floor and surfaces
    }

    public GameHost Game { get; }
    public Engine Engine => Game.Engine;
    /// <summary>The achievement progress that play has stored so far, key by key (the real scoring path).</summary>
    public List<(string Key, float Points)> Made =>
        AchievementsUi.List.Select(a => (a.Key, Game.Prefs.GetFloat(a.Key, 0))).Where(p => p.Item2 != 0).ToList();
    public DragAndDrop Drag => DragAndDrop.Instance ?? throw new Xunit.Sdk.XunitException("no drag-and-drop controller");
    public ScrollView Stage => Drag.CurrentScroll!;
    public Transform Content => Stage.Content!;
    public GameObject Items => Engine.Find("Items")!;

    public GameObject Find(string name) => Game.Find(name);

    public float Points(string key) => Made.Where(m => m.Key == key).Sum(m => m.Points);

    public void Settle(float seconds) => Game.Advance(seconds);

    /// <summary>A point given in the room art's pixels, in world units.</summary>
    public Vector2 World(float x, float y) => Content.TransformPoint(new Vector2(x, y));

    public Vector2 Local(Vector2 world) => Content.InverseTransformPoint(world);

    public static Vector2 Centre(GameObject o) => o.GetComponent<BoxCollider>()!.Bounds.Center;

    public static IEnumerable<GameObject> ChildrenOf(GameObject o)
    {
        for (int i = 0; i < o.Transform.ChildCount; i++) yield return o.Transform.GetChild(i).GameObject;
    }

    public static Aabb Box(GameObject o) => o.GetComponent<BoxCollider>()!.Bounds;

    /// <summary>Scrolls the room so that this point of the art is in the middle of the screen (as far as the room goes).</summary>
    public void Show(float contentX) => Show(Stage, contentX);

    /// <summary>Scrolls <paramref name="stage"/> so that this x of its content is in the middle of the screen (as far as it goes).</summary>
    public static void Show(ScrollView stage, float contentX)
    {
        float art = stage.Content!.GameObject.GetComponent<UIRect>()!.Size.X;
        float view = stage.Viewport.Size.X;
        stage.HorizontalNormalizedPosition = Math.Clamp((contentX + art / 2 - view / 2) / (art - view), 0, 1);
        stage.GameObject.Engine.Ui.Layout();
    }

    public void Show(GameObject o) => Show(Local(Centre(o)).X);

    /// <summary>A finger drag of <paramref name="canvasPx"/> across the window's upper middle; how far the stage moved (normalized).</summary>
    public float Swipe(float canvasPx)
    {
        float before = Stage.HorizontalNormalizedPosition;
        var from = Engine.Input.ScreenToWorld(new Vector2(Engine.Screen.Width / 2f, Engine.Screen.Height / 3f));
        float world = World(canvasPx, 0).X - World(0, 0).X;
        Press(from);
        for (int i = 1; i <= 10; i++) Move(from + new Vector2(world * i / 10, 0));
        Release();
        Settle(0.5f);
        return Stage.HorizontalNormalizedPosition - before;
    }

    public void Press(Vector2 world)
    {
        Engine.Input.Feed(true, Engine.Input.WorldToScreen(world));
        Game.Step();
    }

    public void Move(Vector2 world)
    {
        Engine.Input.Feed(true, Engine.Input.WorldToScreen(world));
        Game.Step();
    }

    public void Release()
    {
        Engine.Input.Feed(false, Engine.Input.ScreenPosition);
        Game.Step();
    }

    /// <summary>Presses on the thing and moves it so that the point pressed ends at <paramref name="to"/>, still held.</summary>
    public void Carry(GameObject o, Vector2 to, int frames = 8)
    {
        var from = Centre(o);
        Press(from);
        for (int i = 1; i <= frames; i++) Move(Vector2.Lerp(from, to, i / (float)frames));
    }

    public void DropAt(GameObject o, Vector2 to, int frames = 8)
    {
        Carry(o, to, frames);
        Release();
    }

    public bool HasErrors => Game.Log.Lines.Any(l => l.Level == LogLevel.Error);
    public string Errors => string.Join("\n", Game.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
}

/// <summary>A window shape the game accepts, from 4:3 to 2.4:1.</summary>
public sealed record Window(string Shape, int Width, int Height)
{
    public static readonly Window Classic4x3 = new("4:3", 1440, 1080);
    public static readonly Window Laptop16x10 = new("16:10", 1728, 1080);
    public static readonly Window Wide16x9 = new("16:9", 1920, 1080);
    public static readonly Window Ultra21x9 = new("21:9", 2520, 1080);
    public static readonly Window Widest = new("2.4:1", 2592, 1080);
    public static readonly Window[] All = { Classic4x3, Laptop16x10, Wide16x9, Ultra21x9, Widest };

    public override string ToString() => Shape;
}

/// <summary>Counts physics steps, to tell a frame that had one from a frame that had none.</summary>
public sealed class StepCounter : Component
{
    public int Steps;
    protected override void FixedUpdate() => Steps++;
}


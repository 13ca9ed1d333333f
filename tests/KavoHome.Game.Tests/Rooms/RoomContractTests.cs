using System.Collections;
using System.Numerics;
using System.Reflection;
using KavoHome.Game.play;
using KavoHome.Game.scenes;
using KavoHome.Game.scenes.layout;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>
/// What every room's layout must give its behaviours, checked over every room at every window shape: handlers
/// bound, art and sounds present, the names behaviours look up unique, colliders on the art a child can reach,
/// and every field a behaviour reads set.
/// </summary>
public class RoomContractTests
{
    public static IEnumerable<object[]> RoomsAtEveryShape() =>
        from room in RoomLayouts.All from window in Window.All select new object[] { room.Scene, window.Shape };

    public static IEnumerable<object[]> Rooms() => RoomLayouts.All.Select(r => new object[] { r.Scene });

    private static Window Shape(string shape) => Window.All.Single(w => w.Shape == shape);

    /// <summary>Every object of the room's own scene (not the ones that live across loads), active or not.</summary>
    private static List<GameObject> SceneObjects(Engine e)
    {
        var all = new List<GameObject>();
        var scene = e.Scenes.ActiveScene;
        for (int i = 0; i < scene.RootCount; i++) Walk(scene.GetRoot(i).Transform, all);
        return all;

        static void Walk(Transform t, List<GameObject> into)
        {
            into.Add(t.GameObject);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), into);
        }
    }

    private static IEnumerable<T> All<T>(Engine e) where T : Component =>
        SceneObjects(e).SelectMany(o => o.GetComponents<T>());

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Every_button_calls_a_live_handler_and_every_handler_of_the_controllers_has_a_button(string scene)
    {
        var room = new PlayRoom(scene);
        var buttons = All<Button>(room.Engine).ToList();
        Assert.NotEmpty(buttons);
        var bound = new HashSet<(object, MethodInfo)>();
        foreach (var b in buttons)
        {
            Assert.True(b.OnClick.ListenerCount > 0, $"the button {b.GameObject} calls nothing; give it a handler");
            foreach (var l in b.OnClick.Listeners)
            {
                if (l.Target is Component c) Assert.False(c.IsDestroyed, $"{b.GameObject} calls {l.Method.Name} on a destroyed {c}");
                if (l.Target != null) bound.Add((l.Target, l.Method));
            }
        }

        var site = RoomSite.Of(room.Engine)!;
        Assert.NotEmpty(site.Controllers);
        foreach (var (controller, notTapped) in site.Controllers)
        {
            var handlers = controller.GetType()
                .GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(m => m.ReturnType == typeof(void) && m.GetParameters().Length == 0 && !m.IsSpecialName);
            foreach (var h in handlers)
                Assert.True(bound.Contains((controller, h)) || notTapped.Contains(h.Name),
                    $"{controller.GetType().Name}.{h.Name} is bound to no button of {scene}; bind it in the room's layout or list it as not tapped");
            foreach (var name in notTapped)
                Assert.True(controller.GetType().GetMethod(name) != null, $"{controller.GetType().Name} has no handler {name} to leave untapped");
        }
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Every_picture_and_sound_of_the_room_is_present(string scene)
    {
        var room = new PlayRoom(scene);
        var missing = new List<string>();
        foreach (var image in All<Image>(room.Engine))
            if (image.Sprite is { IsMissing: true } s) missing.Add($"sprite '{s.Name}' of {image.GameObject}");
        foreach (var source in All<AudioSource>(room.Engine))
            if (source.Clip is not { IsMissing: false }) missing.Add($"clip '{source.Clip?.Name}' of {source.GameObject}");
        foreach (var fx in All<ParticleEffect>(room.Engine))
            if (fx.Emitter.Sprite is { IsMissing: true } s) missing.Add($"particle sprite '{s.Name}' of {fx.GameObject}");
        foreach (var (c, field, value) in GameFields(room.Engine))
            foreach (var item in value is IEnumerable list and not string ? list.Cast<object?>() : new[] { value })
            {
                if (item is Sprite { IsMissing: true } sp) missing.Add($"sprite '{sp.Name}' in {c.GetType().Name}.{field.Name} of {c.GameObject}");
                if (item is AudioClip { IsMissing: true } clip) missing.Add($"clip '{clip.Name}' in {c.GetType().Name}.{field.Name} of {c.GameObject}");
            }
        Assert.True(missing.Count == 0, "missing from assets/:\n" + string.Join("\n", missing));
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Every_reference_field_a_behaviour_reads_is_set_once_the_room_has_started(string scene)
    {
        var room = new PlayRoom(scene);
        var unset = new List<string>();
        foreach (var (c, field, value) in GameFields(room.Engine))
        {
            if (field.FieldType.IsValueType || field.GetCustomAttribute<MayBeEmptyAttribute>() != null) continue;
            bool empty = value switch
            {
                null => true,
                string s => s.Length == 0,
                GameObject o => o.IsDestroyed,
                Component k => k.IsDestroyed,
                ICollection list => list.Count == 0,
                _ => false,
            };
            if (empty) unset.Add($"{c.GetType().Name}.{field.Name} on {c.GameObject}");
        }
        Assert.True(unset.Count == 0, "set these in the room's layout, or mark the field [MayBeEmpty(why)]:\n" + string.Join("\n", unset));
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void The_names_that_behaviours_look_up_while_playing_belong_to_one_object_each(string scene)
    {
        var looked = new HashSet<string>();
        var room = new PlayRoom(scene, beforeLoad: e => e.NameLookupObserver = name => looked.Add(name));
        // Play a little: every fixture once, and a character carried across the room and let go.
        foreach (var b in All<Button>(room.Engine).ToList())
            if (b.CanClick && !IsWayOut(b)) b.Click();
        room.Game.Step(5);
        var who = room.Engine.FindWithTag("character")!;
        room.Show(who);
        room.Carry(who, PlayRoom.Centre(who) + new Vector2(1.5f, 1));
        room.Release();
        room.Settle(1);
        Assert.Equal(scene, room.Game.Scene);
        Assert.NotEmpty(looked);

        var objects = SceneObjects(room.Engine).Concat(PersistentObjects(room.Engine)).ToList();
        foreach (var name in looked)
        {
            int count = objects.Count(o => o.Name == name);
            Assert.True(count <= 1, $"{count} objects of {scene} are named '{name}', which a behaviour looks up; only the first would be found");
        }
    }

    [Theory]
    [MemberData(nameof(RoomsAtEveryShape))]
    public void Every_collider_lies_on_the_art_and_the_whole_art_can_be_scrolled_into_view(string scene, string shape)
    {
        var window = Shape(shape);
        var room = new PlayRoom(scene, window: window);
        var art = room.Content.GameObject.GetComponent<UIRect>()!.WorldRect;
        foreach (var box in All<BoxCollider>(room.Engine))
        {
            if (!box.GameObject.ActiveInHierarchy || box.GetComponent<FloorCollider>() != null) continue;
            var b = box.Bounds;
            Assert.True(b.Min.X >= art.XMin - 0.01f && b.Max.X <= art.XMax + 0.01f && b.Min.Y >= art.YMin - 0.01f && b.Max.Y <= art.YMax + 0.01f,
                $"the collider of {box.GameObject} ({room.Local(b.Min)} to {room.Local(b.Max)} px) reaches past the art of {scene}");
        }

        // The stage shows exactly the window's width, and scrolling brings each end of the art to its edge.
        var view = room.Stage.Viewport.WorldRect;
        var screen = ScreenWorld(room.Engine);
        Assert.Equal(screen.XMin, view.XMin, 2);
        Assert.Equal(screen.XMax, view.XMax, 2);
        room.Stage.HorizontalNormalizedPosition = 0;
        room.Engine.Ui.Layout();
        Assert.Equal(screen.XMin, room.Content.GameObject.GetComponent<UIRect>()!.WorldRect.XMin, 2);
        room.Stage.HorizontalNormalizedPosition = 1;
        room.Engine.Ui.Layout();
        Assert.Equal(screen.XMax, room.Content.GameObject.GetComponent<UIRect>()!.WorldRect.XMax, 2);
    }

    [Theory]
    [MemberData(nameof(RoomsAtEveryShape))]
    public void Every_control_on_the_screen_lies_wholly_inside_the_window(string scene, string shape)
    {
        var window = Shape(shape);
        var room = new PlayRoom(scene, window: window);
        room.Game.Click("characterBtn"); // the chooser's list open too
        room.Engine.Ui.Layout();
        var screen = ScreenWorld(room.Engine);
        var controls = All<Button>(room.Engine).Concat(PersistentObjects(room.Engine).SelectMany(o => o.GetComponents<Button>()))
            .Where(b => b.GameObject.ActiveInHierarchy && !IsOnTheArt(room, b) && b.Rect.WorldRect.Width < screen.Width * 0.9f);
        foreach (var b in controls)
        {
            var r = b.Rect.WorldRect;
            Assert.True(r.XMin >= screen.XMin - 0.01f && r.XMax <= screen.XMax + 0.01f && r.YMin >= screen.YMin - 0.01f && r.YMax <= screen.YMax + 0.01f,
                $"{b.GameObject} lies partly off a {shape} window ({r.XMin:0.00}..{r.XMax:0.00} of {screen.XMin:0.00}..{screen.XMax:0.00})");
        }
    }

    private static bool IsOnTheArt(PlayRoom room, Button b) => b.Transform.IsChildOf(room.Content);

    private static bool IsWayOut(Button b) =>
        IsUnder(b.Transform, "Nav") || b.Name == AchivementButton_ObjectName;

    private static bool IsUnder(Transform t, string ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent) if (p.GameObject.Name == ancestor) return true;
        return false;
    }

    private const string AchivementButton_ObjectName = KavoHome.Game.progress.AchivementButton.ObjectName;

    private static Rect ScreenWorld(Engine e)
    {
        var a = e.Input.ScreenToWorld(Vector2.Zero);
        var b = e.Input.ScreenToWorld(new Vector2(e.Screen.Width, e.Screen.Height));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X, max.Y);
    }

    private static IEnumerable<GameObject> PersistentObjects(Engine e)
    {
        var list = new List<GameObject>();
        var p = e.Scenes.Persistent;
        for (int i = 0; i < p.RootCount; i++) Collect(p.GetRoot(i).Transform);
        return list;

        void Collect(Transform t)
        {
            list.Add(t.GameObject);
            for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
        }
    }

    /// <summary>The public fields of the game's own behaviours in the room, with their values.</summary>
    private static IEnumerable<(Component, FieldInfo, object?)> GameFields(Engine e)
    {
        var game = typeof(DragAndDrop).Assembly;
        foreach (var c in All<Component>(e))
        {
            if (c.GetType().Assembly != game) continue;
            foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                yield return (c, f, f.GetValue(c));
        }
    }
}

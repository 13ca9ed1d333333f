using System.Collections;
using System.Numerics;
using System.Reflection;
using KavoHome.Game.play;
using KavoHome.Game.progress;
using KavoHome.Game.rooms;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>
/// The checks a room must pass, each giving the faults it found as lines that say what is wrong and where
/// (empty when the room is sound).
/// </summary>
public static class RoomContract
{
    public static List<string> UnboundHandlers(Engine e)
    {
        var faults = new List<string>();
        var bound = new HashSet<(object, MethodInfo)>();
        foreach (var b in All<Button>(e))
        {
            if (b.OnClick.ListenerCount == 0) faults.Add($"the button {b.GameObject} calls nothing; give it a handler");
            foreach (var l in b.OnClick.Listeners)
            {
                if (l.Target is Component { IsDestroyed: true } c) faults.Add($"{b.GameObject} calls {l.Method.Name} on a destroyed {c}");
                if (l.Target != null) bound.Add((l.Target, l.Method));
            }
        }
        var site = RoomSite.Of(e);
        if (site == null) { faults.Add("the room has no build context (RoomSite); build it with RoomBuilder"); return faults; }
        foreach (var (controller, notTapped) in site.Controllers)
        {
            var type = controller.GetType();
            var handlers = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(m => m.ReturnType == typeof(void) && m.GetParameters().Length == 0 && !m.IsSpecialName);
            foreach (var h in handlers)
                if (!bound.Contains((controller, h)) && !notTapped.Contains(h.Name))
                    faults.Add($"{type.Name}.{h.Name} is bound to no button; bind it in the room's layout or list it as not tapped");
            foreach (var name in notTapped)
                if (type.GetMethod(name) == null) faults.Add($"{type.Name} has no handler {name} to leave untapped");
        }
        return faults;
    }

    public static List<string> MissingAssets(Engine e)
    {
        var faults = new List<string>();
        foreach (var image in All<Image>(e))
            if (image.Sprite is { IsMissing: true } s) faults.Add($"sprite '{s.Name}' of {image.GameObject}");
        foreach (var source in All<AudioSource>(e))
            if (source.Clip is not { IsMissing: false }) faults.Add($"clip '{source.Clip?.Name}' of {source.GameObject}");
        foreach (var fx in All<ParticleEffect>(e))
            if (fx.Emitter.Sprite is { IsMissing: true } s) faults.Add($"particle sprite '{s.Name}' of {fx.GameObject}");
        foreach (var (c, field, value) in GameFields(e))
            foreach (var item in value is IEnumerable list and not string ? list.Cast<object?>() : new[] { value })
            {
                if (item is Sprite { IsMissing: true } sp) faults.Add($"sprite '{sp.Name}' in {c.GetType().Name}.{field.Name} of {c.GameObject}");
                if (item is AudioClip { IsMissing: true } clip) faults.Add($"clip '{clip.Name}' in {c.GetType().Name}.{field.Name} of {c.GameObject}");
            }
        return faults;
    }

    public static List<string> UnsetFields(Engine e)
    {
        var faults = new List<string>();
        foreach (var (c, field, value) in GameFields(e))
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
            if (empty) faults.Add($"{c.GetType().Name}.{field.Name} on {c.GameObject}: set it in the room's layout, or mark the field [MayBeEmpty(why)]");
        }
        return faults;
    }

    /// <summary>Names looked up (by <see cref="Engine.Find"/>) that more than one object of the room carries.</summary>
    public static List<string> SharedNames(Engine e, IEnumerable<string> lookedUp)
    {
        var objects = SceneObjects(e).Concat(PersistentObjects(e)).ToList();
        var faults = new List<string>();
        foreach (var name in lookedUp)
        {
            int count = objects.Count(o => o.Name == name);
            if (count > 1) faults.Add($"{count} objects are named '{name}', which a behaviour looks up; only the first would be found");
        }
        return faults;
    }

    public static List<string> CollidersOffTheArt(Engine e)
    {
        var faults = new List<string>();
        var content = RoomSite.Of(e)!.Content;
        var art = content.GameObject.GetComponent<UIRect>()!.WorldRect;
        foreach (var box in All<BoxCollider>(e))
        {
            if (!box.GameObject.ActiveInHierarchy || box.GetComponent<FloorCollider>() != null) continue;
            var b = box.Bounds;
            if (!(b.Min.X >= art.XMin - 0.01f && b.Max.X <= art.XMax + 0.01f && b.Min.Y >= art.YMin - 0.01f && b.Max.Y <= art.YMax + 0.01f))
                faults.Add($"the collider of {box.GameObject} ({content.InverseTransformPoint(b.Min)} to {content.InverseTransformPoint(b.Max)} px) reaches past the art");
        }
        return faults;
    }

    /// <summary>Controls on the screen (buttons and anchored controls off the art) that are not wholly in the window.</summary>
    public static List<string> ControlsOffScreen(Engine e)
    {
        e.Ui.Layout();
        var faults = new List<string>();
        var screen = ViewWorld(e);
        var content = RoomSite.Of(e)?.Content;
        var objects = SceneObjects(e).Concat(PersistentObjects(e)).Where(o => o.ActiveInHierarchy);
        foreach (var o in objects)
        {
            if (o.GetComponent<Button>() == null && o.GetComponent<EdgeAnchor>() == null) continue;
            if (content != null && o.Transform.IsChildOf(content)) continue;
            if (o.GetComponent<flying_star>() != null) continue; // waits off the screen between its flights
            var rect = o.GetComponent<UIRect>();
            if (rect == null) continue;
            var r = rect.WorldRect;
            // Full-screen tap layers and veils cover the window by design.
            if (r.Width >= screen.Width * 0.9f || r.Width <= 0) continue;
            // A panel slid away wholly off the window (the chooser's groups) is out of play, not cut.
            bool away = r.XMax <= screen.XMin || r.XMin >= screen.XMax;
            if (away && o.GetComponentInParent<AnimationPlayer>() != null) continue;
            if (!(r.XMin >= screen.XMin - 0.01f && r.XMax <= screen.XMax + 0.01f && r.YMin >= screen.YMin - 0.01f && r.YMax <= screen.YMax + 0.01f))
                faults.Add($"{o} lies partly off the window ({r.XMin:0.00}..{r.XMax:0.00} of {screen.XMin:0.00}..{screen.XMax:0.00})");
        }
        return faults;
    }

    /// <summary>
    /// The share of a fixture a way out may cover: the corner of a big cupboard is still a cupboard to tap, and the
    /// sliver of one at the screen's edge is scrolled into view; a bed or a bus under an arrow is not.
    /// </summary>
    private const float HiddenShare = 0.1f;

    /// <summary>
    /// What a child plays with in the view shown now (a fixture's button, a surface, a seat, a thing or person) that
    /// lies under a control drawn over the room (more than a sliver of it): a way out, where a tap would leave the
    /// room instead, or a corner control (hearts counter, star bar, trophies, the chooser), which hides it; and
    /// anything of it, the things and people standing about included, that a banner showing hides. Without
    /// <paramref name="controls"/> only the banners count (a view scrolled part of the way passes things under the
    /// corner controls, never under a banner).
    /// </summary>
    public static List<string> PlayUnderControls(Engine e, string view, bool controls = true)
    {
        e.Ui.Layout();
        var faults = new List<string>();
        var screen = ViewWorld(e);
        var content = RoomSite.Of(e)!.Content;
        var drawn = controls ? WaysOut(e).Concat(CornerControls(e, content, screen)).Select(c => (c.Item1.ToString(), c.Item2)).ToList() : new();
        var banners = Banners(e);
        var covers = Covers(e);
        var seen = new HashSet<GameObject>();
        foreach (var (o, r, standing) in PlayRects(e, content).Select(p => (p.Item1, p.Item2, false))
                     .Concat(Carryable(e, content).Select(p => (p.Item1, p.Item2, true))))
        {
            if (!seen.Add(o) || IsCovered(r, covers)) continue;
            if (Intersection(r, screen) is not { } visible) continue;
            foreach (var (control, c) in standing ? banners : drawn.Concat(banners))
                if (Intersection(visible, c) is { } hidden && Area(hidden) > HiddenShare * Area(r))
                    faults.Add($"{o} ({content.InverseTransformPoint(new Vector2(r.XMin, r.YMin)).X:0}..{content.InverseTransformPoint(new Vector2(r.XMax, r.YMax)).X:0} px of the art) lies under {control} {view}; move it clear of the control");
        }
        return faults;
    }

    /// <summary>The banners showing now, in world units, each named by its place and size.</summary>
    public static List<(string Name, Rect Drawn)> Banners(Engine e)
    {
        var shown = new List<(string, Rect)>();
        var (w, h) = (e.Screen.Width, e.Screen.Height);
        foreach (var b in e.Services.AdScreen.Banners)
        {
            if (!b.IsVisible) continue;
            var px = b.Rect(w, h);
            var a = e.Input.ScreenToWorld(new Vector2(px.X, px.Y));
            var c = e.Input.ScreenToWorld(new Vector2(px.X + px.Width, px.Y + px.Height));
            shown.Add(($"the {b.Size} banner at the {b.Anchor}", new Rect(Math.Min(a.X, c.X), Math.Min(a.Y, c.Y), Math.Max(a.X, c.X), Math.Max(a.Y, c.Y))));
        }
        return shown;
    }

    /// <summary>
    /// What a child can play with in a room whose stage stands still (its cover is up) that does not lie wholly in
    /// the window: a fixture's button, a surface or seat, a thing or person, anything not under the cover.
    /// </summary>
    public static List<string> FreePlayOutOfView(Engine e)
    {
        e.Ui.Layout();
        var faults = new List<string>();
        var screen = ViewWorld(e);
        var content = RoomSite.Of(e)!.Content;
        var covers = Covers(e);
        var seen = new HashSet<GameObject>();
        foreach (var (o, r) in PlayRects(e, content).Concat(Carryable(e, content)))
        {
            if (!seen.Add(o) || IsCovered(r, covers)) continue;
            if (!(r.XMin >= screen.XMin - 0.01f && r.XMax <= screen.XMax + 0.01f && r.YMin >= screen.YMin - 0.01f && r.YMax <= screen.YMax + 0.01f))
                faults.Add($"{o} ({content.InverseTransformPoint(new Vector2(r.XMin, r.YMin)).X:0}..{content.InverseTransformPoint(new Vector2(r.XMax, r.YMax)).X:0} px of the art) is free to play but not wholly in the start view; move it into the view or under the cover");
        }
        return faults;
    }

    /// <summary>What each corner control draws in the window now.</summary>
    public static List<(GameObject Control, Rect Drawn)> CornerControlRects(Engine e)
    {
        e.Ui.Layout();
        return CornerControls(e, RoomSite.Of(e)!.Content, ViewWorld(e)).ToList();
    }

    /// <summary>
    /// The pictures of the room's fixtures (what stands in its furniture layer, drawn) in the view shown now that a
    /// corner control or a banner showing hides more than a sliver of: a child looks for an oven's top or a box's lid
    /// there. A picture reaching above the window's top (a curtain, a wall unit) is seen for what it is anyway.
    /// Without <paramref name="controls"/> only the banners count.
    /// </summary>
    public static List<string> FixturesUnderControls(Engine e, string view, bool controls = true)
    {
        e.Ui.Layout();
        var faults = new List<string>();
        var screen = ViewWorld(e);
        var content = RoomSite.Of(e)!.Content;
        if (content.Find("Furniture") is not { } furniture) return faults;
        var drawn = (controls ? CornerControls(e, content, screen).Select(c => (c.Item1.ToString(), c.Item2)) : []).Concat(Banners(e)).ToList();
        var covers = Covers(e);
        var graphics = new List<Graphic>();
        furniture.GameObject.GetComponentsInChildren(graphics);
        foreach (var g in graphics)
        {
            if (!g.GameObject.ActiveInHierarchy || !g.IsVisible || g is not Image { Sprite: not null }) continue;
            var r = g.Rect.WorldRect;
            if (r.YMax > screen.YMax - 0.01f || IsCovered(r, covers)) continue;
            if (Intersection(r, screen) is not { } visible) continue;
            foreach (var (control, c) in drawn)
                if (Intersection(visible, c) is { } hidden && Area(hidden) > HiddenShare * Area(r))
                    faults.Add($"{g.GameObject} ({content.InverseTransformPoint(new Vector2(r.XMin, r.YMin)).X:0}..{content.InverseTransformPoint(new Vector2(r.XMax, r.YMax)).X:0} px of the art) lies under {control} {view}; move it clear of the control");
        }
        return faults;
    }

    /// <summary>
    /// The people of the room that a screen edge cuts at the view shown now: a child sees half a person. Each
    /// stands in the view or out of it, to be scrolled to, but for a sliver.
    /// </summary>
    public static List<string> PeopleCutByTheEdge(Engine e, string view)
    {
        e.Ui.Layout();
        var faults = new List<string>();
        var screen = ViewWorld(e);
        var content = RoomSite.Of(e)!.Content;
        foreach (var (o, r) in Carryable(e, content))
        {
            if (!o.CompareTag(PlayNames.CharacterTag)) continue;
            // A sliver of a person's box is the air beside them.
            float seen = Math.Max(0, Math.Min(r.XMax, screen.XMax) - Math.Max(r.XMin, screen.XMin)) / r.Width;
            if (seen > HiddenShare && seen < 1 - HiddenShare)
                faults.Add($"{o} ({content.InverseTransformPoint(new Vector2(r.XMin, r.YMin)).X:0}..{content.InverseTransformPoint(new Vector2(r.XMax, r.YMax)).X:0} px of the art) is cut by the window's edge {view}; stand them wholly in the view or out of it");
        }
        return faults;
    }

    /// <summary>Things and people (whatever their collider's state: a landed thing is a trigger) in the room.</summary>
    private static IEnumerable<(GameObject, Rect)> Carryable(Engine e, Transform content)
    {
        foreach (var o in SceneObjects(e))
        {
            if (!o.ActiveInHierarchy || !o.Transform.IsChildOf(content) || o.GetComponent<Rigidbody>() == null) continue;
            if (o.GetComponent<BoxCollider>() is not { Enabled: true } box) continue;
            var a = box.Bounds;
            yield return (o, new Rect(a.Min.X, a.Min.Y, a.Max.X, a.Max.Y));
        }
    }

    /// <summary>The rectangles of the covers up over the parts of the room that open for hearts.</summary>
    public static List<Rect> Covers(Engine e) =>
        All<LockSign>(e).Where(c => c.GameObject.ActiveInHierarchy && c.GetComponent<UIRect>() != null)
            .Select(c => c.GetComponent<UIRect>()!.WorldRect).ToList();

    /// <summary>Under a cover: its middle lies on one.</summary>
    private static bool IsCovered(Rect r, List<Rect> covers)
    {
        var (x, y) = ((r.XMin + r.XMax) / 2, (r.YMin + r.YMax) / 2);
        return covers.Any(c => x >= c.XMin && x <= c.XMax && y >= c.YMin && y <= c.YMax);
    }

    /// <summary>The ways out drawn over the room (arrows, the home button): what a tap there does is leave.</summary>
    private static IEnumerable<(GameObject, Rect)> WaysOut(Engine e)
    {
        foreach (var way in All<PlayClearance>(e))
            if (way.GameObject.ActiveInHierarchy && way.GetComponent<UIRect>() is { } rect)
                yield return (way.GameObject, rect.WorldRect);
    }

    /// <summary>
    /// The controls kept at a screen edge over the room, other than the ways out: what each draws in the window
    /// (a slid-away panel of the chooser draws off it).
    /// </summary>
    private static IEnumerable<(GameObject, Rect)> CornerControls(Engine e, Transform content, Rect screen)
    {
        var graphics = new List<Graphic>();
        foreach (var o in SceneObjects(e).Concat(PersistentObjects(e)))
        {
            if (!o.ActiveInHierarchy || o.GetComponent<EdgeAnchor>() == null || o.Transform.IsChildOf(content)) continue;
            graphics.Clear();
            o.GetComponentsInChildren(graphics);
            Rect? drawn = null;
            foreach (var g in graphics)
            {
                if (!g.GameObject.ActiveInHierarchy || !g.IsVisible || g.GetComponentInParent<PlayClearance>() != null) continue;
                if (g.Rect.WorldRect.Width >= screen.Width * 0.9f) continue; // a veil over the whole window, by design
                if (Intersection(g.Rect.WorldRect, screen) is not { } shown) continue;
                drawn = drawn is { } d ? new Rect(Math.Min(d.XMin, shown.XMin), Math.Min(d.YMin, shown.YMin), Math.Max(d.XMax, shown.XMax), Math.Max(d.YMax, shown.YMax)) : shown;
            }
            if (drawn is { } r) yield return (o, r);
        }
    }

    /// <summary>Where a child taps or catches things: live buttons of the room, and the solid boxes in it (not the floor).</summary>
    private static IEnumerable<(GameObject, Rect)> PlayRects(Engine e, Transform content)
    {
        foreach (var o in SceneObjects(e))
        {
            if (!o.ActiveInHierarchy || !o.Transform.IsChildOf(content) || o.Transform == content) continue;
            if (o.GetComponent<Button>() is { } b && b.Interactable && o.GetComponent<UIRect>() is { } rect)
                yield return (o, rect.WorldRect);
            else if (o.GetComponent<BoxCollider>() is { Enabled: true, IsTrigger: false } box && o.GetComponent<FloorCollider>() == null)
            {
                var a = box.Bounds;
                yield return (o, new Rect(a.Min.X, a.Min.Y, a.Max.X, a.Max.Y));
            }
        }
    }

    private static float Area(Rect r) => r.Width * r.Height;

    private static Rect? Intersection(Rect a, Rect b)
    {
        float x0 = Math.Max(a.XMin, b.XMin), y0 = Math.Max(a.YMin, b.YMin), x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return x1 > x0 + 1e-4f && y1 > y0 + 1e-4f ? new Rect(x0, y0, x1, y1) : null;
    }

    /// <summary>
    /// Where the room is drawn, in world units: the window, or the part of it beside a banner that the room's canvas
    /// is laid out in (what lies past it is not seen).
    /// </summary>
    public static Rect ViewWorld(Engine e)
    {
        var screen = ScreenWorld(e);
        if (RoomSite.Of(e)?.Canvas.GameObject.GetComponent<UIRect>() is not { } canvas) return screen;
        return Intersection(screen, canvas.WorldRect) ?? screen;
    }

    public static Rect ScreenWorld(Engine e)
    {
        var a = e.Input.ScreenToWorld(Vector2.Zero);
        var b = e.Input.ScreenToWorld(new Vector2(e.Screen.Width, e.Screen.Height));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Every object of the loaded scene (not the ones that live across loads), active or not.</summary>
    public static List<GameObject> SceneObjects(Engine e) => Walk(e.Scenes.ActiveScene);

    public static List<GameObject> PersistentObjects(Engine e) => Walk(e.Scenes.Persistent);

    public static IEnumerable<T> All<T>(Engine e) where T : Component => SceneObjects(e).SelectMany(o => o.GetComponents<T>());

    private static List<GameObject> Walk(Scene scene)
    {
        var all = new List<GameObject>();
        for (int i = 0; i < scene.RootCount; i++) Add(scene.GetRoot(i).Transform);
        return all;

        void Add(Transform t)
        {
            all.Add(t.GameObject);
            for (int i = 0; i < t.ChildCount; i++) Add(t.GetChild(i));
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

    public static bool IsWayOut(Button b) => IsUnder(b.Transform, "Nav") || b.Name == AchivementButton.ObjectName;

    private static bool IsUnder(Transform t, string ancestor)
    {
        for (var p = t.Parent; p != null; p = p.Parent) if (p.GameObject.Name == ancestor) return true;
        return false;
    }
}

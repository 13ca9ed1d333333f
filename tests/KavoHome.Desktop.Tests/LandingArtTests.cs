using KavoHome.Desktop.Art;
using KavoHome.Game;
using KavoHome.Game.play;
using KavoHome.Game.rooms;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;
using KavoHome.Platform.Services;

namespace KavoHome.Desktop.Tests;

/// <summary>
/// The room contract's check against the art itself: every top that catches things lies on an upper edge drawn
/// in its picture, and every thing and person stands on the bottom of its own drawing, each within 2 px, so
/// nothing hovers over what it rests on.
/// </summary>
public class LandingArtTests
{
    private static readonly SpriteCache Art = new(Path.Combine(GameAssets.FindAssetsFolder()!, "sprites"), null, new Log());

    public static IEnumerable<object[]> Rooms() => RoomLayouts.All.Select(r => new object[] { r.Scene });

    private static Engine Room(string scene)
    {
        // The host is created unstarted so that the in-memory preferences, with the privacy policy
        // value already set, are in place before PrepareLaunch and Start run. The steps after
        // LoadScene let the room come up before it is measured.
        var host = new HeadlessHost(KavoGame.Scenes(), 1, start: false);
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        host.Engine.Services.Prefs = prefs;
        KavoGame.PrepareLaunch(host.Engine);
        host.Engine.Start();
        host.Engine.Scenes.LoadScene(scene);
        host.Step(2);
        return host.Engine;
    }

    /// <summary>The picture drawn for a collider: on its own object, else on the nearest parent.</summary>
    private static Image? PictureOf(Engine e, GameObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Image>() is { Sprite: { IsMissing: false } } image) return image;
            // A shelf's places lie in a holder "<shelf>_places" in front of it, so what they take is drawn in front
            // of the shelf; they rest on the shelf's picture all the same.
            if (t.GameObject.Name.EndsWith(PlacesSuffix, StringComparison.Ordinal)
                && e.Find(t.GameObject.Name[..^PlacesSuffix.Length]) is { } shelf)
                return PictureOf(e, shelf);
        }
        return null;
    }

    private const string PlacesSuffix = "_places";

    /// <summary>Heights above the picture's bottom (px) where, going down column <paramref name="x"/>, a drawn upper edge begins.</summary>
    private static List<int> UpperEdges(SpriteImage img, int x)
    {
        int w = img.Width, h = img.Height;
        float A(int y) => img.Pixels[(y * w + x) * 4 + 3];
        // Brightness with the alpha multiplication undone, so a half-transparent pixel does not
        // pass for a dark one. Nearly clear pixels count as white, which also avoids dividing by
        // zero.
        float L(int y) { int i = (y * w + x) * 4; float a = A(y); return a < 1 ? 255 : (img.Pixels[i] + img.Pixels[i + 1] + img.Pixels[i + 2]) / 3f * 255f / a; }
        var edges = new List<int>();
        bool inside = false;
        for (int y = 1; y < h; y++)
        {
            // Rows count down from the top while edges are heights from the bottom: row 60 of 200
            // gives 140. An edge is added whenever inside becomes true, so edges[^1] below always
            // has an entry to read.
            if (!inside && A(y) >= 128) { edges.Add(h - y); inside = true; continue; }
            if (inside && A(y) < 128) { inside = false; continue; }
            // An outline drawn over what lies behind: the colour darkens sharply going down.
            if (inside && A(y - 1) > 200 && A(y) > 200 && L(y - 1) - L(y) > 50 && edges[^1] - (h - y) > 4) edges.Add(h - y);
        }
        return edges;
    }

    /// <summary>
    /// Counts the rows below the lowest pixel of at least half opacity: 0 when the bottom row is
    /// drawn. An empty column gives the full height, so it loses when the caller takes the minimum.
    /// </summary>
    private static int LowestOpaque(SpriteImage img, int x)
    {
        for (int y = img.Height - 1; y >= 0; y--)
            if (img.Pixels[(y * img.Width + x) * 4 + 3] >= 128) return img.Height - 1 - y;
        return img.Height;
    }

    private static (SpriteImage Img, Rect Rect, float Px) Raster(Image picture)
    {
        var r = picture.Rect.WorldRect;
        float px = picture.Rect.Size.Y / r.Height; // canvas px per world unit
        // Rasterised at the rounded canvas size, so one raster pixel is about one canvas px. The
        // sprite must not be null, which both callers have checked.
        return (Art.Get(picture.Sprite!.Name, (int)MathF.Round(picture.Rect.Size.X), (int)MathF.Round(picture.Rect.Size.Y)), r, px);
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Every_catching_top_lies_on_an_upper_edge_drawn_in_its_picture(string scene)
    {
        var e = Room(scene);
        var faults = new List<string>();
        var boxes = new List<BoxCollider>();
        RoomSite.Of(e)!.Content.GameObject.GetComponentsInChildren(boxes);
        foreach (var box in boxes.Where(b => b.GameObject.ActiveInHierarchy && !b.IsTrigger
                     && (b.GetComponent<Room3SafeCol>() != null || b.GetComponent<characterSitting>() != null || b.GetComponent<characterIn>() != null)))
        {
            var picture = PictureOf(e, box.GameObject);
            if (picture == null) { faults.Add($"{box.GameObject} catches things but has no picture to rest them on"); continue; }
            var (img, rect, px) = Raster(picture);
            var b = box.Bounds;
            float topPx = (b.Max.Y - rect.YMin) * px;
            int columns = 0, onEdge = 0;
            for (int k = 0; k <= 10; k++)
            {
                float wx = b.Min.X + b.Size.X * (0.1f + 0.08f * k);
                int x = (int)((wx - rect.XMin) * px);
                if (x < 0 || x >= img.Width) continue;
                columns++;
                if (UpperEdges(img, x).Any(edge => Math.Abs(edge - topPx) <= 2)) onEdge++;
            }
            if (columns == 0 || onEdge * 2 < columns)
            {
                var middle = UpperEdges(img, Math.Clamp((int)((b.Center.X - rect.XMin) * px), 0, img.Width - 1));
                faults.Add($"{box.GameObject}: top at {topPx:0} px above the bottom of '{picture.Sprite!.Name}', on a drawn edge in {onEdge} of {columns} columns; edges in its middle at [{string.Join(", ", middle)}] px");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Every_thing_and_person_stands_on_the_bottom_of_its_drawing(string scene)
    {
        var e = Room(scene);
        var faults = new List<string>();
        var bodies = new List<Rigidbody>();
        RoomSite.Of(e)!.Content.GameObject.GetComponentsInChildren(bodies);
        foreach (var body in bodies)
        {
            var o = body.GameObject;
            var box = o.GetComponent<BoxCollider>();
            if (box == null) continue;
            // A person is drawn by its standing look; a thing by its own picture.
            var picture = o.CompareTag("character") ? o.Transform.GetChild(o.Transform.ChildCount - 2).GameObject.GetComponent<Image>() : o.GetComponent<Image>();
            // This also skips a body with no image or no sprite, where the test above reports a
            // fault for a missing picture.
            if (picture?.Sprite is not { IsMissing: false }) continue;
            var (img, rect, px) = Raster(picture);
            float feetPx = (box.Bounds.Min.Y - rect.YMin) * px;
            int x = img.Width / 2;
            int lowest = LowestOpaque(img, x);
            // Takes the lowest point over seven columns an eighth of the width apart, so a gap
            // between legs in the middle does not count as the bottom.
            for (int k = 1; k < 8; k++) lowest = Math.Min(lowest, LowestOpaque(img, img.Width * k / 8));
            if (Math.Abs(lowest - feetPx) > 2) faults.Add($"{o}: its box's bottom is {feetPx:0} px above its picture's bottom, the drawing starts {lowest} px up");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

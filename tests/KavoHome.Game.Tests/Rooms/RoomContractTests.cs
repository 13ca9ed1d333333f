using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using KavoHome.Game.play;
using KavoHome.Game.progress;
using KavoHome.Game.rooms;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>
/// What every room's layout must give its behaviours, checked over every room (the geometry at every window
/// shape): handlers bound, art and sounds present, the names behaviours look up unique, colliders on the art a
/// child can reach, every field a behaviour reads set, every control inside the window.
/// </summary>
public partial class RoomContractTests
{
    public static IEnumerable<object[]> RoomsAtEveryShape() =>
        from room in RoomLayouts.All from window in Window.All select new object[] { room.Scene, window.Shape };

    public static IEnumerable<object[]> Rooms() => RoomLayouts.All.Select(r => new object[] { r.Scene });

    private static Window Shape(string shape) => Window.All.Single(w => w.Shape == shape);

    private static void Holds(List<string> faults, string what) =>
        Assert.True(faults.Count == 0, what + ":\n" + string.Join("\n", faults));

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Every_button_calls_a_live_handler_and_every_handler_of_the_controllers_has_a_button(string scene)
    {
        var room = new PlayRoom(scene);
        Assert.NotEmpty(RoomContract.All<Button>(room.Engine));
        Holds(RoomContract.UnboundHandlers(room.Engine), scene);
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Every_picture_and_sound_of_the_room_is_present(string scene) =>
        Holds(RoomContract.MissingAssets(new PlayRoom(scene).Engine), $"missing from assets/ in {scene}");

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Every_reference_field_a_behaviour_reads_is_set_once_the_room_has_started(string scene) =>
        Holds(RoomContract.UnsetFields(new PlayRoom(scene).Engine), scene);

    [Theory]
    [MemberData(nameof(Rooms))]
    public void The_names_that_behaviours_look_up_while_playing_belong_to_one_object_each(string scene)
    {
        var looked = new HashSet<string>();
        var room = new PlayRoom(scene, beforeLoad: e => e.NameLookupObserver = name => looked.Add(name));
        // Play a little: every fixture once, and a character carried across the room and let go.
        foreach (var b in RoomContract.All<Button>(room.Engine).ToList())
            if (b.CanClick && !RoomContract.IsWayOut(b)) b.Click();
        room.Game.Step(5);
        var who = room.Engine.FindWithTag("character")!;
        room.Show(who);
        room.Carry(who, PlayRoom.Centre(who) + new Vector2(1.5f, 1));
        room.Release();
        room.Settle(1);
        Assert.Equal(scene, room.Game.Scene);
        Assert.Contains(RoomBuilder.ItemParentName, looked); // the floor asks for it in every room
        Holds(RoomContract.SharedNames(room.Engine, looked), scene);
    }

    [Theory]
    [MemberData(nameof(RoomsAtEveryShape))]
    public void Every_collider_lies_on_the_art_and_the_whole_art_can_be_scrolled_into_view(string scene, string shape)
    {
        var room = new PlayRoom(scene, window: Shape(shape));
        Holds(RoomContract.CollidersOffTheArt(room.Engine), $"{scene} at {shape}");

        // The stage shows exactly the window's width, and scrolling brings each end of the art to its edge.
        var view = room.Stage.Viewport.WorldRect;
        var screen = RoomContract.ScreenWorld(room.Engine);
        Assert.Equal(screen.XMin, view.XMin, 2);
        Assert.Equal(screen.XMax, view.XMax, 2);
        var art = room.Content.GameObject.GetComponent<UIRect>()!;
        room.Stage.HorizontalNormalizedPosition = 0;
        room.Engine.Ui.Layout();
        Assert.Equal(screen.XMin, art.WorldRect.XMin, 2);
        room.Stage.HorizontalNormalizedPosition = 1;
        room.Engine.Ui.Layout();
        Assert.Equal(screen.XMax, art.WorldRect.XMax, 2);
    }

    [Theory]
    [MemberData(nameof(RoomsAtEveryShape))]
    public void Every_control_on_the_screen_lies_wholly_inside_the_window(string scene, string shape)
    {
        var room = new PlayRoom(scene, window: Shape(shape));
        Holds(RoomContract.ControlsOffScreen(room.Engine), $"{scene} at {shape}");
        room.Game.Click("characterBtn"); // with the chooser's list open too
        Holds(RoomContract.ControlsOffScreen(room.Engine), $"{scene} at {shape}, chooser open");
    }

    [Theory]
    [MemberData(nameof(RoomsAtEveryShape))]
    public void Nothing_a_child_plays_with_lies_under_a_way_out_or_a_corner_control_at_the_start_view_or_either_end(string scene, string shape)
    {
        var room = new PlayRoom(scene, window: Shape(shape));
        Holds(PlayUnderControlsAtEveryView(room.Engine, room.Stage), $"{scene} at {shape}");
    }

    /// <summary>
    /// A room whose cover holds its stage still shows, at every window shape, everything free to play in the view it
    /// starts with, and nothing of it lies under a control there (the cover's sign included).
    /// </summary>
    [Theory]
    [MemberData(nameof(RoomsAtEveryShape))]
    public void A_room_held_still_by_its_cover_starts_with_everything_free_to_play_in_view(string scene, string shape)
    {
        var room = new PlayRoom(scene, window: Shape(shape), coversUp: true);
        var outOfView = RoomContract.FreePlayOutOfView(room.Engine);
        var underControls = RoomContract.PlayUnderControls(room.Engine, "at the start view with the cover up");
        // Looked at before the swipes, which lift what the finger slides onto.
        float start = room.Stage.HorizontalNormalizedPosition;
        if (room.Swipe(600) != 0 || room.Swipe(-600) != 0) return; // it scrolls: every part of it can be brought into view
        Assert.Equal(start, room.Stage.HorizontalNormalizedPosition);
        Holds(outOfView, $"{scene} at {shape}");
        Holds(underControls, $"{scene} at {shape}");
    }

    public static IEnumerable<object[]> RoomsAtEveryShapeWithABanner() =>
        from room in RoomLayouts.All from window in Window.All from banner in Banners
        select new object[] { room.Scene, window.Shape, banner.Name };

    /// <summary>The banners a room may show: standard or across the whole width, at the top or the bottom edge.</summary>
    private static readonly (string Name, int Position, int Type)[] Banners =
    [
        ("standard at the top", 0, 1), ("full width at the top", 0, 3), ("standard at the top right", 3, 1),
        ("standard at the bottom", 1, 1), ("full width at the bottom", 1, 3), ("standard at the bottom left", 4, 1),
    ];

    /// <summary>
    /// With a banner up the room is laid out beside it: nothing a child plays with, nor anyone standing about, lies
    /// under a control or the banner, wherever the room is scrolled.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoomsAtEveryShapeWithABanner))]
    public void Nothing_a_child_plays_with_lies_under_a_control_with_a_banner_showing(string scene, string shape, string banner)
    {
        var (_, position, type) = Banners.Single(b => b.Name == banner);
        var window = Shape(shape);
        var ads = Ads.AdsGame.RoomWithBanner(scene, window.Width, window.Height, position, type, cornersPaid: true);
        var stage = ads.Engine.FindObjectOfType<DragAndDrop>()!.CurrentScroll!;
        Holds(PlayUnderControlsAtEveryView(ads.Engine, stage, alongTheWay: true), $"{scene} at {shape}, banner {banner}");
    }

    /// <summary>
    /// With a banner up and the covers too, the room laid out beside the banner still starts with everything free to
    /// play in view, nobody cut by the edge and nothing of it under a control or the banner, and the stage stands still.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoomsAtEveryShapeWithABanner))]
    public void A_room_held_still_by_its_cover_starts_with_everything_free_in_view_with_a_banner_showing(string scene, string shape, string banner)
    {
        var (_, position, type) = Banners.Single(b => b.Name == banner);
        var window = Shape(shape);
        var ads = Ads.AdsGame.RoomWithBanner(scene, window.Width, window.Height, position, type);
        var stage = ads.Engine.FindObjectOfType<DragAndDrop>()!.CurrentScroll!;
        var what = $"{scene} at {shape}, banner {banner}";
        Holds(RoomContract.PeopleCutByTheEdge(ads.Engine, "at the start view"), what);
        if (stage.Horizontal) return; // no cover holds it: every part of it can be scrolled into view
        float start = stage.HorizontalNormalizedPosition;
        Assert.True(Math.Min(start, 1 - start) < 1e-4f, $"{what}: the stage stands at {start}, not at an end");
        Holds(RoomContract.FreePlayOutOfView(ads.Engine), what);
        Holds(RoomContract.PlayUnderControls(ads.Engine, "at the start view with the cover up"), what);
    }

    [Theory]
    [MemberData(nameof(RoomsAtEveryShape))]
    public void No_person_is_cut_by_the_window_edge_at_the_start_view(string scene, string shape)
    {
        var room = new PlayRoom(scene, window: Shape(shape));
        Holds(RoomContract.PeopleCutByTheEdge(room.Engine, "at the start view"), $"{scene} at {shape}");
    }

    [Theory]
    [MemberData(nameof(RoomsAtEveryShape))]
    public void No_fixture_lies_under_a_corner_control_at_the_start_view_or_either_end(string scene, string shape)
    {
        var room = new PlayRoom(scene, window: Shape(shape));
        Holds(FixturesUnderControlsAtEveryView(room.Engine, room.Stage), $"{scene} at {shape}");
    }

    /// <summary>
    /// With a banner up the room is laid out beside it: no fixture's picture lies under a corner control or the
    /// banner, wherever the room is scrolled.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoomsAtEveryShapeWithABanner))]
    public void No_fixture_lies_under_a_corner_control_with_a_banner_showing(string scene, string shape, string banner)
    {
        var (_, position, type) = Banners.Single(b => b.Name == banner);
        var window = Shape(shape);
        var ads = Ads.AdsGame.RoomWithBanner(scene, window.Width, window.Height, position, type, cornersPaid: true);
        Holds(FixturesUnderControlsAtEveryView(ads.Engine, ads.Engine.FindObjectOfType<DragAndDrop>()!.CurrentScroll!, alongTheWay: true), $"{scene} at {shape}, banner {banner}");
    }

    private static List<string> FixturesUnderControlsAtEveryView(Engine e, ScrollView stage, bool alongTheWay = false) =>
        AtEveryView(stage, alongTheWay, (view, ends) => RoomContract.FixturesUnderControls(e, view, controls: ends));

    private static List<string> PlayUnderControlsAtEveryView(Engine e, ScrollView stage, bool alongTheWay = false) =>
        AtEveryView(stage, alongTheWay, (view, ends) => RoomContract.PlayUnderControls(e, view, controls: ends));

    /// <summary>
    /// The faults at the start view and at either end; <paramref name="alongTheWay"/> at every eighth of the scroll
    /// too, as the room passes under a banner that stays where it is (the corner controls count at the start view
    /// and the ends only: on the way the room passes under them).
    /// </summary>
    private static List<string> AtEveryView(ScrollView stage, bool alongTheWay, Func<string, bool, List<string>> check)
    {
        var faults = check("at the start view", true);
        int steps = alongTheWay ? 8 : 1;
        for (int i = 0; i <= steps; i++)
        {
            float at = i / (float)steps;
            stage.HorizontalNormalizedPosition = at;
            faults.AddRange(check(at switch { 0 => "scrolled to the left end", 1 => "scrolled to the right end", _ => $"scrolled to {at:0.###}" }, i == 0 || i == steps));
        }
        return faults;
    }

    /// <summary>
    /// Every key the game's code scores on is a trophy of the list: the keys are the constants of
    /// <see cref="TrophyKeys"/>, the list has each of them once, and every scoring call in the game's source names
    /// one (a string typed at a call site could hold a slip no room walk happens to reach).
    /// </summary>
    [Fact]
    public void Every_achievement_key_used_in_code_is_in_the_trophy_list()
    {
        var constants = typeof(TrophyKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);
        var listed = AchievementsUi.List.Select(e => e.Key).ToList();
        Assert.Equal(listed.Count, listed.Distinct().Count());
        Assert.Equal(constants.Values.Order(), listed.Order());

        var source = Path.Combine(Path.GetDirectoryName(GameAssets.FindAssetsFolder()!)!, "src", "Game");
        var faults = new List<string>();
        int calls = 0;
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            foreach (Match m in ScoringCall().Matches(File.ReadAllText(file)))
            {
                calls++;
                var key = m.Groups[1].Value.Trim();
                if (!(key.StartsWith("TrophyKeys.", StringComparison.Ordinal) && constants.ContainsKey(key["TrophyKeys.".Length..])))
                    faults.Add($"{Path.GetRelativePath(source, file)} scores on {key}; name a TrophyKeys constant");
            }
        }
        Assert.True(calls >= constants.Count - 1, $"found only {calls} scoring calls under {source}");
        Holds(faults, "achievement keys");
    }

    [GeneratedRegex(@"AchievementUpdater\.Instance\??\.Add\(([^,]+),")]
    private static partial Regex ScoringCall();
}

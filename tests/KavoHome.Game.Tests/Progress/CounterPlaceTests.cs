/*
 * Checks that the hearts counter and the star bar keep their corners of the room's canvas while a
 * banner comes and goes, and that a held finger or a flying star puts the new layout off. A
 * typical test starts from NoBanner, shows the banner through Ids, advances the clock and then
 * reads Ui.Insets, the heights taken from the top and bottom edges. Positions are compared in two
 * spaces. Canvas positions, from At and the corner helpers, should stay the same with or without a
 * banner, while world positions show where something is drawn on the screen.
 */
using System.Numerics;
using KavoHome.Game.progress;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Ads;
using KavoHome.Game.Tests.Play;
using KavoHome.Game.Tests.Rooms;
using KavoHome.Platform;

namespace KavoHome.Game.Tests.Progress;

/// <summary>
/// The hearts counter and the star bar in their corners; while a banner shows at an edge the room is laid out in the
/// height it leaves, so they keep their corners below (or above) it, clear of it: when the layout changes, and that
/// the stars still fly to the bar.
/// </summary>
public class CounterPlaceTests
{
    /// <summary>
    /// Gives canvas units, which do not change when the whole canvas is drawn smaller. To see a
    /// counter move on the screen, compare Transform.Position instead.
    /// </summary>
    private static Vector2 At(AdsGame ads, string name)
    {
        var p = ads.Game.Find(name).Transform.LocalPosition; // the counters are children of the room's canvas
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The room with its banner hidden, so that the test says when it comes.</summary>
    private static AdsGame NoBanner(Window w, int position = 0, int type = 1)
    {
        // The room is built with the banner's place and type already set, so a later ShowBanner
        // brings up that very banner. The assert makes sure that a test does not begin with one
        // still showing.
        var ads = AdsGame.InRoom(GameScenes.LivingKitchen, w.Width, w.Height, position, type);
        ads.Ids.HideBanner();
        ads.Advance(0.2f);
        Assert.False(ads.AdMobAdapter.IsShowing);
        return ads;
    }

    /// <summary>
    /// Looked up on every call, so the corners computed from it follow the canvas's present width.
    /// </summary>
    private static Canvas RoomCanvas(AdsGame ads) => ads.Game.Find(RoomBuilder.CanvasName).GetComponent<Canvas>()!;

    /// <summary>In its corner of the room's canvas, whatever shape the canvas has now.</summary>
    private static Vector2 Corner(AdsGame ads, int side, float inset, float y) => new(side * (RoomCanvas(ads).CanvasWidth / 2f - inset), y);

    private static Vector2 HeartsCorner(AdsGame ads) => Corner(ads, EdgeAnchor.Left, RoomHearts.CounterInset, RoomHearts.CounterY);
    private static Vector2 BarCorner(AdsGame ads) => Corner(ads, EdgeAnchor.Right, RoomStars.BarInset, RoomStars.BarY);

    /// <summary>
    /// Half a canvas unit of slack absorbs rounding in the layout without hiding a real shift.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"{what} is at {actual}, not {expected}");

    /// <summary>Whether a banner showing covers what the object draws on the screen.</summary>
    private static bool UnderBanner(AdsGame ads, string name) =>
        RoomContract.Banners(ads.Engine).Any(b => ads.Game.Find(name).GetComponent<UIRect>()!.WorldRect is var r
                                                  && r.XMin < b.Drawn.XMax && r.XMax > b.Drawn.XMin && r.YMin < b.Drawn.YMax && r.YMax > b.Drawn.YMin);

    [Fact]
    public void With_no_banner_the_counters_stand_in_their_corners_from_the_first_frame()
    {
        var w = Window.Classic4x3;
        var room = new PlayRoom(GameScenes.LivingKitchen, window: w);
        var hearts = room.Find(RoomHearts.CounterName).Transform.LocalPosition;
        var bar = room.Find(RoomStars.BarName).Transform.LocalPosition;
        // The expected places are worked out from the window's width alone, so this also fails if
        // the canvas is not as wide as the window.
        Near(new Vector2(-(w.Width / 2f - RoomHearts.CounterInset), RoomHearts.CounterY), new Vector2(hearts.X, hearts.Y), "the hearts counter");
        Near(new Vector2(w.Width / 2f - RoomStars.BarInset, RoomStars.BarY), new Vector2(bar.X, bar.Y), "the star bar");
    }

    /// <summary>
    /// The last row is the one with a banner at the bottom; the others take their height from the
    /// top.
    /// </summary>
    public static TheoryData<string, int, int> Banners() => new()
    {
        // window, banner place (0 top, 1 bottom, 3 top right), type (1 standard, 3 full width)
        { "4:3", 0, 1 },
        { "16:9", 0, 1 },
        { "21:9", 0, 1 },
        { "16:9", 0, 3 },
        { "16:9", 3, 1 },
        { "4:3", 1, 3 },
    };

    [Theory]
    [MemberData(nameof(Banners))]
    public void A_banner_at_an_edge_leaves_the_counters_in_their_corners_of_the_room_laid_out_beside_it_and_back_when_it_goes(
        string shape, int position, int type)
    {
        var w = Window.All.Single(x => x.Shape == shape);
        var ads = NoBanner(w, position, type);
        // The same width is expected before, during and after the banner, to one decimal place.
        Assert.Equal(w.Width, RoomCanvas(ads).CanvasWidth, 1);
        Near(HeartsCorner(ads), At(ads, RoomHearts.CounterName), "the hearts counter with no banner");
        Near(BarCorner(ads), At(ads, RoomStars.BarName), "the star bar with no banner");

        ads.Ids.ShowBanner();
        ads.Advance(0.5f);
        Assert.True(ads.AdMobAdapter.IsShowing);
        // The room's canvas keeps its shape and layout, drawn smaller in the height the banner leaves.
        var (top, bottom) = ads.Engine.Ui.Insets;
        // Just one edge may give up height: the bottom for place 1, the top for places 0 and 3.
        Assert.True(position == 1 ? top == 0 && bottom > 0 : top > 0 && bottom == 0, $"insets {top}, {bottom}");
        Assert.Equal(w.Width, RoomCanvas(ads).CanvasWidth, 1);
        var (view, screen) = (RoomContract.ViewWorld(ads.Engine), RoomContract.ScreenWorld(ads.Engine));
        // The room's view shrinks by the share of the window that the insets take. In a window
        // 1000 high with a top inset of 100, the view is 0.9 of the screen's height.
        Assert.Equal((w.Height - top - bottom) / w.Height, view.Height / screen.Height, 3);
        Near(HeartsCorner(ads), At(ads, RoomHearts.CounterName), "the hearts counter with the banner up");
        Near(BarCorner(ads), At(ads, RoomStars.BarName), "the star bar with the banner up");
        Assert.False(UnderBanner(ads, RoomHearts.CounterName), "the hearts counter is under the banner");
        Assert.False(UnderBanner(ads, RoomStars.BarName), "the star bar is under the banner");

        ads.Ids.HideBanner();
        ads.Advance(0.2f);
        // Hiding the banner must give back the whole height, not merely leave the counters in
        // place.
        Assert.Equal((0f, 0f), ads.Engine.Ui.Insets);
        Assert.Equal(w.Width, RoomCanvas(ads).CanvasWidth, 1);
        Near(HeartsCorner(ads), At(ads, RoomHearts.CounterName), "the hearts counter once the banner went");
        Near(BarCorner(ads), At(ads, RoomStars.BarName), "the star bar once the banner went");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void A_banner_coming_while_a_finger_is_down_changes_the_layout_only_once_it_is_lifted()
    {
        var w = Window.Classic4x3;
        var ads = NoBanner(w);
        var bar = ads.Game.Find(RoomStars.BarName).Transform;
        // World position is what tells here: the bar's place on the canvas would read the same
        // before and after the layout change.
        var before = Flat(bar.Position);
        // The press goes in before the banner is shown and is not lifted until the first half of
        // the test is over, so the new layout has to wait even though the banner is already up.
        ads.Engine.Input.Feed(true, new Vector2(w.Width / 2f, w.Height * 0.6f));
        ads.Game.Step();
        ads.Ids.ShowBanner();
        ads.Advance(0.5f);
        Assert.True(ads.AdMobAdapter.IsShowing);
        Assert.Equal((0f, 0f), ads.Engine.Ui.Insets);
        Assert.True(Vector2.Distance(before, Flat(bar.Position)) < 1e-4f, "the star bar moved under a held finger");

        // Lifts the finger where it already is, so that the release adds no drag of its own.
        ads.Engine.Input.Feed(false, ads.Engine.Input.ScreenPosition);
        ads.Game.Step(2);
        Assert.True(ads.Engine.Ui.Insets.Top > 0);
        Assert.True(Flat(bar.Position).Y < before.Y - 0.1f, "the star bar did not come down below the banner");
        Assert.False(UnderBanner(ads, RoomStars.BarName));
    }

    [Fact]
    public void A_star_in_flight_lands_where_the_bar_is_and_the_layout_changes_after_it_landed()
    {
        var w = Window.Classic4x3;
        var ads = NoBanner(w);
        var bar = ads.Game.Find(RoomStars.BarName).Transform;
        var star = ads.Game.Find("stars_star2").GetComponent<star_gotopos>()!;
        // The star must be in the air before the banner comes, as it is the flight that holds the
        // layout back.
        star.star_press();
        ads.Ids.ShowBanner();
        ads.Advance(0.3f);
        Assert.True(ads.AdMobAdapter.IsShowing);
        Assert.True(star.Flying);
        Assert.Equal((0f, 0f), ads.Engine.Ui.Insets);

        // Now 0.55 s after the press: the star has landed at 0.5 s and its copy lasts until 0.6 s,
        // so the copy can still be measured against the bar. Flying stays true until the copy
        // goes, and the layout waits for that too.
        ads.Advance(0.25f); // the flight takes 0.5 s; the copy goes 0.1 s later
        Assert.True(star.Flying);
        Assert.True(Vector2.Distance(Flat(star.tempObject!.Transform.Position), Flat(bar.Position)) < 0.01f, "the star did not land on the bar");
        // At 0.75 s the copy is gone, so the waiting layout change has been made.
        ads.Advance(0.2f);
        Assert.False(star.Flying);
        Assert.True(ads.Engine.Ui.Insets.Top > 0, "the room was not laid out below the banner once the star landed");
        Near(BarCorner(ads), At(ads, RoomStars.BarName), "the star bar after the star landed");
        Assert.Equal(0, star_gotopos.counter); // the first slot filled
    }

    [Fact]
    public void With_the_banner_up_a_tapped_star_flies_to_the_bar_in_its_corner()
    {
        var w = Window.Classic4x3;
        var ads = AdsGame.RoomWithBanner(GameScenes.LivingKitchen, w.Width, w.Height);
        var bar = ads.Game.Find(RoomStars.BarName).Transform;
        Near(BarCorner(ads), At(ads, RoomStars.BarName), "the star bar with the banner up");
        var star = ads.Game.Find("stars_star2").GetComponent<star_gotopos>()!;
        star.star_press();
        // 0.55 s falls between the landing and the removal of the copy, so tempObject is still
        // there to compare. The bar is read in world space, where the smaller canvas has moved it.
        ads.Advance(0.55f);
        Assert.True(Vector2.Distance(Flat(star.tempObject!.Transform.Position), Flat(bar.Position)) < 0.01f, "the star did not land on the bar");
    }
}

using System.Numerics;
using KavoHome.Game.progress;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Ads;
using KavoHome.Game.Tests.Play;

namespace KavoHome.Game.Tests.Progress;

/// <summary>
/// The hearts counter and the star bar in their corners, and in the floor strip beside the ways out while a banner
/// would cover them there: when they move, and that the stars still fly to the bar.
/// </summary>
public class CounterPlaceTests
{
    private static Vector2 At(AdsGame ads, string name)
    {
        var p = ads.Game.Find(name).Transform.LocalPosition; // the counters are children of the room's canvas
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The room with its banner hidden, so that the test says when it comes.</summary>
    private static AdsGame NoBanner(Window w, int position = 0, int type = 1)
    {
        var ads = AdsGame.InRoom(GameScenes.LivingKitchen, w.Width, w.Height, position, type);
        ads.Ids.HideBanner();
        ads.Advance(0.2f);
        Assert.False(ads.AdMobAdapter.IsShowing);
        return ads;
    }

    private static Vector2 Corner(Window w, int side, float inset, float y) => new(side * (w.Width / 2f - inset), y);

    /// <summary>Down in the floor strip, as far from its edge as in its corner.</summary>
    private static Vector2 Strip(Window w, int side, float inset) => new(side * (w.Width / 2f - inset), RoomBuilder.NavButtonY);

    private static Vector2 HeartsCorner(Window w) => Corner(w, EdgeAnchor.Left, RoomHearts.CounterInset, RoomHearts.CounterY);
    private static Vector2 BarCorner(Window w) => Corner(w, EdgeAnchor.Right, RoomStars.BarInset, RoomStars.BarY);
    private static Vector2 HeartsStrip(Window w) => Strip(w, EdgeAnchor.Left, RoomHearts.CounterInset);
    private static Vector2 BarStrip(Window w) => Strip(w, EdgeAnchor.Right, RoomStars.BarInset);

    private static void Near(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"{what} is at {actual}, not {expected}");

    [Fact]
    public void With_no_banner_the_counters_stand_in_their_corners_from_the_first_frame()
    {
        var w = Window.Classic4x3;
        var room = new PlayRoom(GameScenes.LivingKitchen, window: w);
        var hearts = room.Find(RoomHearts.CounterName).Transform.LocalPosition;
        var bar = room.Find(RoomStars.BarName).Transform.LocalPosition;
        Near(HeartsCorner(w), new Vector2(hearts.X, hearts.Y), "the hearts counter");
        Near(BarCorner(w), new Vector2(bar.X, bar.Y), "the star bar");
    }

    public static TheoryData<string, int, int, bool, bool> Banners() => new()
    {
        // window, banner place (0 top, 1 bottom), type (1 standard, 3 full width), whether each counter moves
        { "4:3", 0, 1, true, true },
        { "16:9", 0, 1, false, true },
        { "21:9", 0, 1, false, false },
        { "16:9", 0, 3, true, true },
        { "4:3", 1, 3, false, false },
    };

    [Theory]
    [MemberData(nameof(Banners))]
    public void A_counter_a_banner_would_cover_stands_beside_the_way_out_while_it_shows_and_goes_back_when_it_goes(
        string shape, int position, int type, bool heartsMove, bool barMoves)
    {
        var w = Window.All.Single(x => x.Shape == shape);
        var ads = NoBanner(w, position, type);
        Near(HeartsCorner(w), At(ads, RoomHearts.CounterName), "the hearts counter with no banner");
        Near(BarCorner(w), At(ads, RoomStars.BarName), "the star bar with no banner");

        ads.Ids.ShowBanner();
        ads.Advance(0.5f);
        Assert.True(ads.AdMobAdapter.IsShowing);
        Near(heartsMove ? HeartsStrip(w) : HeartsCorner(w), At(ads, RoomHearts.CounterName), "the hearts counter with the banner up");
        Near(barMoves ? BarStrip(w) : BarCorner(w), At(ads, RoomStars.BarName), "the star bar with the banner up");

        ads.Ids.HideBanner();
        ads.Advance(0.2f);
        Near(HeartsCorner(w), At(ads, RoomHearts.CounterName), "the hearts counter once the banner went");
        Near(BarCorner(w), At(ads, RoomStars.BarName), "the star bar once the banner went");
    }

    [Fact]
    public void A_banner_coming_while_a_finger_is_down_moves_the_bar_only_once_it_is_lifted()
    {
        var w = Window.Classic4x3;
        var ads = NoBanner(w);
        ads.Engine.Input.Feed(true, new Vector2(w.Width / 2f, w.Height * 0.6f));
        ads.Game.Step();
        ads.Ids.ShowBanner();
        ads.Advance(0.5f);
        Assert.True(ads.AdMobAdapter.IsShowing);
        Near(BarCorner(w), At(ads, RoomStars.BarName), "the star bar under a held finger");

        ads.Engine.Input.Feed(false, ads.Engine.Input.ScreenPosition);
        ads.Game.Step(2);
        Near(BarStrip(w), At(ads, RoomStars.BarName), "the star bar once the finger is up");
    }

    [Fact]
    public void A_star_in_flight_lands_where_the_bar_is_and_the_bar_moves_after_it_landed()
    {
        var w = Window.Classic4x3;
        var ads = NoBanner(w);
        var bar = ads.Game.Find(RoomStars.BarName).Transform;
        var star = ads.Game.Find("stars_star2").GetComponent<star_gotopos>()!;
        star.star_press();
        ads.Ids.ShowBanner();
        ads.Advance(0.3f);
        Assert.True(ads.AdMobAdapter.IsShowing);
        Assert.True(star.Flying);
        Near(BarCorner(w), At(ads, RoomStars.BarName), "the star bar while a star flies to it");

        ads.Advance(0.25f); // the flight takes 0.5 s; the copy goes 0.1 s later
        Assert.True(star.Flying);
        Assert.True(Vector2.Distance(Flat(star.tempObject!.Transform.Position), Flat(bar.Position)) < 0.01f, "the star did not land on the bar");
        ads.Advance(0.2f);
        Assert.False(star.Flying);
        Near(BarStrip(w), At(ads, RoomStars.BarName), "the star bar after the star landed");
        Assert.Equal(0, star_gotopos.counter); // the first slot filled
    }

    [Fact]
    public void With_the_banner_up_a_tapped_star_flies_to_the_bar_in_the_floor_strip()
    {
        var w = Window.Classic4x3;
        var ads = AdsGame.RoomWithBanner(GameScenes.LivingKitchen, w.Width, w.Height);
        var bar = ads.Game.Find(RoomStars.BarName).Transform;
        Near(BarStrip(w), At(ads, RoomStars.BarName), "the star bar with the banner up");
        var star = ads.Game.Find("stars_star2").GetComponent<star_gotopos>()!;
        star.star_press();
        ads.Advance(0.55f);
        Assert.True(Vector2.Distance(Flat(star.tempObject!.Transform.Position), Flat(bar.Position)) < 0.01f, "the star did not land on the bar");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

/*
 * Checks where the living room's two lock signs end up for a mix of window shapes and banners. The
 * member data supplies a shape with a banner position and type, and the test builds that room,
 * lets it run, lays out the UI and gathers world rectangles. Signs in view are then held against
 * the screen, the obstacles and one another. Because a narrow window may leave a sign out, the
 * number shown is checked separately by width.
 */
using KavoHome.Game.progress;
using KavoHome.Game.rooms;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>The living room's two lock signs in the floor strip, as the room starts and with each banner (that may send the counters down there).</summary>
public class LivingSignTests
{
    /// <summary>
    /// A position of -1 stands for no banner: the test then builds the plain room and the type is
    /// not used.
    /// </summary>
    public static IEnumerable<object[]> ShapesAndBanners() =>
        from w in Window.All
        from b in new[] { (-1, 0), (0, 1), (0, 3), (3, 1), (1, 1), (1, 3), (4, 1) }
        select new object[] { w.Shape, b.Item1, b.Item2 };

    [Theory]
    [MemberData(nameof(ShapesAndBanners))]
    public void Each_sign_shown_lies_in_the_window_clear_of_the_ways_out_the_camera_the_counters_and_the_other_sign(string shape, int position, int type)
    {
        var w = Window.All.Single(x => x.Shape == shape);
        var ads = position < 0 ? Ads.AdsGame.InRoom(GameScenes.LivingKitchen, w.Width, w.Height) : Ads.AdsGame.RoomWithBanner(GameScenes.LivingKitchen, w.Width, w.Height, position, type);
        ads.Advance(1);
        var e = ads.Engine;
        e.Ui.Layout();
        var screen = RoomContract.ScreenWorld(e);
        // A missing or inactive sign is dropped here, so the loop below judges what is in view and
        // passes untouched when the list is empty.
        var signs = new[] { RoomNames.LivingKitchen.LivingCover, RoomNames.LivingKitchen.LawnCover }
            .Select(n => e.Find(n + "_sign")).Where(o => o is { ActiveInHierarchy: true }).Select(o => (o!.Name, o.GetComponent<UIRect>()!.WorldRect)).ToList();
        var others = new List<(string, Rect)>();
        foreach (var way in RoomContract.All<PlayClearance>(e)) others.Add((way.Name, way.GetComponent<UIRect>()!.WorldRect));
        others.Add(("camera", e.Find(popups.PopupsUi.CameraName)!.GetComponent<UIRect>()!.WorldRect));
        foreach (var c in RoomContract.All<CounterPlace>(e)) others.Add((c.Name, c.GetComponent<UIRect>()!.WorldRect));
        foreach (var (name, r) in signs)
        {
            Assert.True(r.XMin >= screen.XMin && r.XMax <= screen.XMax && r.YMin >= screen.YMin - 0.01f, $"{name} is not in the window at {shape}");
            foreach (var (other, o) in others.Concat(signs.Where(s => s.Name != name)))
                Assert.False(r.Overlaps(o), $"{name} lies over {other} at {shape}, banner {position}/{type}");
        }
        // At 16:9 and wider both signs find a place whatever banner shows; at 16:10 one at least.
        if (w.Width >= Window.Wide16x9.Width) Assert.Equal(2, signs.Count);
        else if (w.Width > Window.Classic4x3.Width) Assert.NotEmpty(signs);
    }
}

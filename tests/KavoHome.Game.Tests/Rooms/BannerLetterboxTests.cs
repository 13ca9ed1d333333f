/*
 * Checks how a room gives up part of the window to a banner, read from Ui.Insets, the heights
 * taken off the top and bottom. Quiet supplies a room whose banner is hidden, so a test can note
 * scroll and people, call ShowBanner and compare. After a show or hide the tests let time pass
 * before reading, as the layout follows in later frames.
 */
using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Ads;
using KavoHome.Platform;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>
/// A room drawn beside a banner: the moment it changes, what stays as it was (the scroll, a stage held still by its
/// cover, who stands on the floor), and that it lasts only as long as the banner and the room.
/// </summary>
public class BannerLetterboxTests
{
    /// <summary>
    /// The check at the end proves the starting point, so a later inset can only come from the
    /// banner the test shows itself.
    /// </summary>
    private static AdsGame Quiet(string room, bool cornersPaid = true, int position = 0)
    {
        var ads = AdsGame.InRoom(room, 1920, 1080, position, cornersPaid: cornersPaid);
        ads.Ids.HideBanner();
        ads.Advance(0.2f);
        Assert.Equal((0f, 0f), ads.Engine.Ui.Insets);
        return ads;
    }

    private static ScrollView Stage(AdsGame ads) => ads.Engine.FindObjectOfType<DragAndDrop>()!.CurrentScroll!;

    /// <summary>
    /// Position 0 puts the banner at the top and 1 at the bottom.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_room_comes_beside_the_banner_at_the_same_scroll_with_everyone_on_the_floor_and_goes_back_with_it(int position)
    {
        var ads = Quiet(GameScenes.LivingKitchen, position: position);
        var stage = Stage(ads);
        float scroll = stage.HorizontalNormalizedPosition;
        var content = stage.Content!;
        var people = ads.Engine.FindGameObjectsWithTag(PlayNames.CharacterTag).ToList();
        Assert.NotEmpty(people);
        // Measured in the content's own space, where scrolling and shrinking the whole room cancel
        // out and only a person's own movement is left.
        var standing = people.Select(p => content.InverseTransformPoint(Flat(p.Transform.Position))).ToList();

        ads.Ids.ShowBanner();
        ads.Advance(1);
        var (top, bottom) = ads.Engine.Ui.Insets;
        // The banner takes 135 of the 1080 px, an eighth of the height, on its own side and
        // nothing on the other.
        Assert.Equal(position == 0 ? 135 : 0, top, 1);
        Assert.Equal(position == 1 ? 135 : 0, bottom, 1);
        Assert.Equal(BannerLetterbox.Frame, ads.Engine.Input.MainCamera!.BackgroundColor);
        Assert.Equal(scroll, stage.HorizontalNormalizedPosition, 4);
        // In the room's own px nobody moved: the whole room was drawn smaller, the floor with them.
        for (int i = 0; i < people.Count; i++)
            Assert.True(Vector2.Distance(standing[i], content.InverseTransformPoint(Flat(people[i].Transform.Position))) < 1f,
                        $"{people[i].Name} moved in the room from {standing[i]} to {content.InverseTransformPoint(Flat(people[i].Transform.Position))}");

        ads.Ids.HideBanner();
        ads.Advance(0.5f);
        Assert.Equal((0f, 0f), ads.Engine.Ui.Insets);
        Assert.Equal(Palette.Sky, ads.Engine.Input.MainCamera!.BackgroundColor);
        Assert.Equal(scroll, stage.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void A_stage_held_still_by_its_cover_stays_at_its_end_and_still_when_the_banner_comes()
    {
        var ads = Quiet(GameScenes.BathRoom, cornersPaid: false);
        var stage = Stage(ads);
        float end = stage.HorizontalNormalizedPosition;
        // The distance to the nearer end: a scroll of 0.5 gives 0.5 and fails, while 0 or 1 gives
        // 0 and passes.
        Assert.True(Math.Min(end, 1 - end) < 1e-4f, $"the bathroom starts at {end}, not at an end");
        ads.Ids.ShowBanner();
        ads.Advance(1);
        Assert.True(ads.Engine.Ui.Insets.Top > 0);
        Assert.Equal(end, stage.HorizontalNormalizedPosition, 4);
        // A swipe across the wall does not move it either.
        var input = ads.Engine.Input;
        input.Feed(true, new Vector2(700, 400));
        ads.Game.Step();
        // Ten moves of 60 px carry the finger from 700 to 1300, a drag that would plainly scroll a
        // free stage.
        for (int i = 1; i <= 10; i++) { input.Feed(true, new Vector2(700 + 60 * i, 400)); ads.Game.Step(); }
        input.Feed(false, input.ScreenPosition);
        ads.Advance(0.5f);
        Assert.Equal(end, stage.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void The_next_room_is_beside_the_banner_from_its_first_frame_and_the_menu_has_the_whole_screen()
    {
        var ads = AdsGame.RoomWithBanner(GameScenes.LivingKitchen, 1920, 1080);
        Assert.True(ads.Engine.Ui.Insets.Top > 0);
        ads.Engine.Scenes.LoadScene(GameScenes.MomDadRoom);
        // A single step, so a room that took its inset one frame late would fail.
        ads.Game.Step();
        Assert.Equal(GameScenes.MomDadRoom, ads.Game.Scene);
        Assert.True(ads.Engine.Ui.Insets.Top > 0, "the parents' room did not start beside the banner");
        Assert.True(ads.Game.Find(RoomBuilder.CanvasName).GetComponent<Canvas>()!.IsInset);

        // The banner is not hidden here, so the insets must go to zero because of the menu itself.
        ads.Engine.Scenes.LoadScene(GameScenes.Menu);
        ads.Game.Step(2);
        Assert.Equal((0f, 0f), ads.Engine.Ui.Insets);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

/*
 * Plays the real menu and room scenes and samples transforms frame by frame to check that the
 * looping effects run where the game places them. The menu tests set both privacy keys first, then
 * let the menu settle before measuring or clicking. The room test opens each room through
 * `PlayRoom` and records the extremes of each motion over 60 frames.
 */
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Effects;

/// <summary>The effects where the real scenes place them: the menu's play button and every room's ways out.</summary>
public class EffectsInTheGameTests
{
    [Fact]
    public void The_menu_play_button_pulses_and_a_tap_on_it_still_opens_the_preloader()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        prefs.SetInt(GameKeys.PrivacyNotice, 1);
        var game = new GameHost(prefs);
        Assert.True(game.RunUntilScene(GameScenes.Menu, 5));
        game.Advance(1.2f);
        var play = game.Find("play").Transform;
        var sizes = new List<float>();
        // The 40 frames must hold both ends of the pulse, since one sample has to be near 1 and
        // another between 1.05 and 1.06.
        for (int i = 0; i < 40; i++) { game.Step(); sizes.Add(play.LocalScale.X); }
        Assert.InRange(sizes.Min(), 1f, 1.01f);
        Assert.InRange(sizes.Max(), 1.05f, 1.06f);
        game.Click("play");
        Assert.True(game.Find("Preloader").ActiveInHierarchy);
    }

    [Fact]
    public void The_preloader_dots_turn_a_dot_at_a_time_while_it_waits_and_give_way_to_the_tap_hand()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        prefs.SetInt(GameKeys.PrivacyNotice, 1);
        var game = new GameHost(prefs);
        Assert.True(game.RunUntilScene(GameScenes.Menu, 5));
        game.Advance(1.2f);
        game.Click("play");
        var dots = game.Find("Loading").Transform;
        var angles = new List<float>();
        for (int i = 0; i < 60; i++) { game.Step(); angles.Add(dots.LocalRotation); }
        var distinct = angles.Distinct().ToList();
        Assert.InRange(distinct.Count, 7, 9); // eight steps of 1/8 s in a second
        // The remainder is brought into 0 to 360, so a wrap does not matter: from 0 to 315 the
        // difference is -315, which becomes 45. A turn the other way would give 315 and fail.
        foreach (var (a, b) in distinct.Zip(distinct.Skip(1)))
            Assert.Equal(45f, ((a - b) % 360f + 360f) % 360f, 2); // clockwise, one dot each step

        Assert.True(game.Host.StepUntil(() => game.Engine.Find("TapToContinue") != null, 60 * 10), "the tap hand never showed");
        Assert.Null(game.Engine.Find("Loading"));
    }

    [Theory]
    [InlineData(GameScenes.LivingKitchen)]
    [InlineData(GameScenes.MomDadRoom)]
    [InlineData(GameScenes.BathRoom)]
    [InlineData(GameScenes.BabyRoom)]
    public void In_every_room_the_way_back_breathes_the_way_on_nudges_and_clouds_drift_past_the_windows(string scene)
    {
        var room = new PlayRoom(scene);
        var sky = room.Find(Sky.CanvasName).GetComponent<Canvas>()!;
        Assert.True(sky.SortOrder < room.Find("RoomCanvas").GetComponent<Canvas>()!.SortOrder, "the sky is not drawn behind the room");
        var cloud = room.Find("cloud1").Transform;
        float cloudAt = cloud.Position.X;
        var back = room.Find("Back").Transform;
        // A room may have no "Forward", in which case its measurements and the final check are
        // skipped.
        var forward = room.Engine.Find("Forward")?.Transform;
        // `narrowest` starts at the resting size 1, so it reaches 0.98 only if the button really
        // shrinks.
        float widest = 0, narrowest = 1, nearest = float.MaxValue, farthest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            room.Game.Step();
            widest = Math.Max(widest, back.LocalScale.X);
            narrowest = Math.Min(narrowest, back.LocalScale.X);
            if (forward == null) continue;
            nearest = Math.Min(nearest, forward.Position.X);
            farthest = Math.Max(farthest, forward.Position.X);
        }
        Assert.Equal(1f, widest, 3);
        Assert.Equal(0.98f, narrowest, 3);
        // The cloud has to drift left, towards smaller X, by more than 0.02 within the 60 frames.
        Assert.True(cloud.Position.X < cloudAt - 0.02f, $"the first cloud stays at {cloud.Position.X}");
        if (forward != null) Assert.InRange(farthest - nearest, 0.18f, 0.2f);
    }
}

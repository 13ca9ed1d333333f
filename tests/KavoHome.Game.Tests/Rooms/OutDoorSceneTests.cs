/*
 * Plays the built street scene through taps and frames, and reads the results from world
 * positions, sprites, points and the log. Most tests open a PlayRoom through Street, fetch the
 * controller with Ui, then step the game with RunFor or Swing, so time is game time and not the
 * clock on the wall. The banner test builds its own GameHost, since it must put a recording
 * adapter in place before the street loads.
 */
using System.Numerics;
using KavoHome.Game.ads;
using KavoHome.Game.effects;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.OutDoor;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>The real "OutDoor" as the game builds it: the vehicle, the door, the banner requests, the sky and the effects placed in it.</summary>
public class OutDoorSceneTests
{
    /// <summary>
    /// Stands in for the banner service and stamps requests and shows with engine time. A request
    /// counts as filled and showing at once, so no loading delay blurs the times; hiding and
    /// destroying change the flags but leave no entry.
    /// </summary>
    private sealed class BannerLog : IBannerAdapter
    {
        private readonly Engine _engine;
        public readonly List<(string Call, double At)> Calls = new();
        public BannerLog(Engine engine) => _engine = engine;
        public bool HasBanner { get; private set; }
        public bool IsShowing { get; private set; }
        public void RequestBanner() { HasBanner = IsShowing = true; Calls.Add(("request", _engine.Time.Time)); }
        public void ShowBanner() { IsShowing = true; Calls.Add(("show", _engine.Time.Time)); }
        public void HideBanner() => IsShowing = false;
        public void DestoryBanner() => HasBanner = IsShowing = false;
    }

    private static PlayRoom Street(Action<Engine>? beforeLoad = null) => new(GameScenes.OutDoor, beforeLoad: beforeLoad);

    private static OutDoorUi Ui(PlayRoom room) => room.Find(nameof(OutDoorUi)).GetComponent<OutDoorUi>()!;

    /// <summary>How far a value swings over a second of frames.</summary>
    private static float Swing(PlayRoom room, Func<float> read)
    {
        // Starting from the opposite extremes makes the first reading set both ends. The value is
        // read after each of the 60 steps, so a swing slower than a second would come out too
        // small.
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            room.Game.Step();
            min = Math.Min(min, read());
            max = Math.Max(max, read());
        }
        return max - min;
    }

    private static void RunFor(PlayRoom room, double seconds)
    {
        // The small allowance keeps rounding in the summed frame times from adding one frame too
        // many.
        double end = room.Engine.Time.Time + seconds;
        while (room.Engine.Time.Time < end - 1e-6) room.Game.Step();
    }

    [Fact]
    public void A_tap_on_the_bus_drives_it_across_the_street_for_the_ride_and_Car_gains_50_once()
    {
        var room = Street();
        var ui = Ui(room);
        var bus = ui.train!.Transform;
        float start = bus.Position.X;
        room.Game.Click("train");
        Assert.True(ui.carActive);

        float last = bus.Position.X, farthest = last;
        int wraps = 0;
        double startedAt = room.Engine.Time.Time;
        while (ui.carActive && room.Engine.Time.Time - startedAt < 8)
        {
            room.Game.Step();
            // The bus drives to the right, so a smaller x can only be the jump back. It covers
            // 5/60, about 0.083 units, in a frame, which is why 0.1 is enough here and why the
            // farthest point seen lies between 14.9 and 15.
            if (bus.Position.X < last) { wraps++; Assert.Equal(OutDoorUi.ReenterAtX, bus.Position.X, 0.1f); }
            farthest = Math.Max(farthest, bus.Position.X);
            last = bus.Position.X;
        }
        Assert.False(ui.carActive);
        // The ride is ended by a step scheduled 7.4 s after the tap, not by a place on the street;
        // the margin of 0.05 s is three frames.
        Assert.InRange(room.Engine.Time.Time - startedAt, 7.35, 7.45);
        Assert.Equal(1, wraps);
        Assert.InRange(farthest, 14.9f, 15f);
        // 37 units of driving on a loop of 38: it stops a unit behind where it started, on the screen.
        Assert.Equal(start - 1, bus.Position.X, 0.15f);
        Assert.Equal(50f, room.Points("Car"));
        // Ten more seconds outlast the 7.4 s delay, so a second scheduled step would show up as
        // 100 points.
        RunFor(room, 10);
        Assert.Equal(50f, room.Points("Car"));
        Assert.False(room.HasErrors, room.Errors);
    }

    [Fact]
    public void Stopped_within_the_ride_it_logs_2_and_the_pending_step_scores_and_starts_it_again()
    {
        var room = Street();
        var ui = Ui(room);
        room.Game.Click("train");
        // A second on, the bus is mid-screen (a little later it passes under the way-on arrow, which is in front).
        RunFor(room, 1);
        room.Game.Log.Clear();
        room.Game.Click("train");
        Assert.False(ui.carActive);
        Assert.Contains(room.Game.Log.Lines, l => l.Text == "2");
        float stopped = ui.train!.Transform.Position.X;
        // With the second already run this comes to about 7.5 s after the first tap, just past the
        // 7.4 s step. Stopping the bus did not cancel that step, and as it flips the state, it
        // sets a standing bus going.
        RunFor(room, 6.5);
        Assert.Equal(50f, room.Points("Car"));
        Assert.True(ui.carActive);
        Assert.NotEqual(stopped, ui.train.Transform.Position.X);
    }

    /// <summary>
    /// Each start schedules its own step, and a step flips whatever state it finds. The taps give
    /// on, off, on; the step at 7.4 s turns the bus off and the one at about 9.4 s turns it on
    /// again, with 50 points each time. The waits end at about 7.6 s and 9.6 s, just after each
    /// step.
    /// </summary>
    [Fact]
    public void Two_pending_steps_each_score_and_flip()
    {
        var room = Street();
        var ui = Ui(room);
        room.Game.Click("train");   // pending at 7.4 s
        RunFor(room, 1);
        room.Game.Click("train");
        RunFor(room, 1);
        room.Game.Click("train");   // pending at about 9.4 s
        RunFor(room, 5.6);
        Assert.Equal(50f, room.Points("Car"));
        Assert.False(ui.carActive);
        RunFor(room, 2);
        Assert.Equal(100f, room.Points("Car"));
        Assert.True(ui.carActive);
    }

    [Fact]
    public void The_door_opens_onto_the_hall_and_shuts_with_its_hint_and_twice_comes_back_to_its_scale()
    {
        var room = Street();
        var ui = Ui(room);
        var door = ui.DoorToliving!.Transform;
        var scale = door.LocalScale;
        var place = door.Position;
        var hall = room.Find("hall").GetComponent<Button>()!;
        Assert.True(ui.Indicator!.ActiveInHierarchy);
        Assert.False(hall.Interactable);

        room.Game.Click("DoorToliving");
        Assert.True(ui.DoorOpen);
        Assert.Equal("front_door_open", ui.DoorToliving.Sprite!.Name);
        Assert.False(ui.Indicator.ActiveInHierarchy);
        Assert.True(hall.Interactable);
        // Opening shifts the door 0.3 units to the left and shutting adds them back, so a step
        // changed in one direction alone would make the door creep with every pair of taps.
        Assert.Equal(place.X - 0.3f, door.Position.X, 3);
        Assert.Equal(0f, door.Position.Z);

        room.Game.Click("DoorToliving");
        Assert.False(ui.DoorOpen);
        Assert.Equal("front_door_closed", ui.DoorToliving.Sprite!.Name);
        Assert.True(ui.Indicator.ActiveInHierarchy);
        Assert.Equal(scale.X, door.LocalScale.X, 4);
        Assert.Equal(scale.Y, door.LocalScale.Y, 4);
        Assert.Equal(place.X, door.Position.X, 3);
        Assert.Equal(0f, door.Position.Z);

        // Hidden and shown again, the hint still bobs: its swing is a tween, which the hiding does not end.
        var hint = ui.Indicator.Transform;
        Assert.InRange(Swing(room, () => hint.Position.Y), 0.2f, 0.23f);
    }

    [Fact]
    public void Through_the_open_door_a_tap_on_the_hall_walks_into_the_living_room_with_one_pacing_call()
    {
        var room = Street();
        room.Game.Click("DoorToliving");
        // The open door covers the left of the doorway; the hall shows to its right.
        var hall = room.Find("hall").GetComponent<UIRect>()!.WorldRect;
        // The point lies 0.3 units in from the hall's right edge; the centre could fall on the
        // open door, which would take the tap and shut.
        var inside = new Vector2(hall.XMax - 0.3f, hall.Center.Y);
        room.Press(inside);
        room.Release();
        Assert.True(room.Game.RunUntilScene(GameScenes.LivingKitchen, 2));
        Assert.Equal(1, room.Game.Log.Count("ads counter ka number hai"));
    }

    [Fact]
    public void The_banner_is_asked_for_one_and_two_seconds_after_the_street_starts()
    {
        var prefs = new KavoHome.Platform.Services.MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        var game = new GameHost(prefs);
        var log = new BannerLog(game.Engine);
        // The recorder has to be in place before LoadScene, or the street's requests would go to
        // the adapter the game set up for itself.
        AssignAdIds_Kavo.instance!.banner = log;
        game.Engine.Scenes.LoadScene(GameScenes.OutDoor);
        game.Step();                       // the load happens at the end of this frame
        double started = game.Engine.Time.Time;
        game.Step();                       // the street's first frame
        log.Calls.Clear();                 // what the scene load itself asked
        game.Advance(3);
        Assert.Equal(GameScenes.OutDoor, game.Scene);
        var at = log.Calls.Select(c => c.At - started).ToList();
        Assert.Equal(2, at.Count);
        // Times count from the end of the loading frame, so the 0.05 s of slack covers the frame
        // or so before the street's own clock starts.
        Assert.InRange(at[0], 1.0, 1.05);
        Assert.InRange(at[1], 2.0, 2.05);
    }

    [Fact]
    public void The_clouds_drift_left_across_the_sky_and_come_round_from_the_right_while_the_street_scrolls_under_them()
    {
        var room = Street();
        var cloud = room.Find("cloud2");
        var drift = cloud.GetComponent<CloudEffect>()!;
        float x0 = cloud.Transform.Position.X;
        room.Show(1500);
        RunFor(room, 10);
        float x1 = cloud.Transform.Position.X;
        // The sky stays on the screen while the street scrolls: the cloud has only drifted.
        float speed = (x0 - drift.finalx) / drift.time;
        // The first glide runs evenly from where the cloud is placed to finalx in drift.time
        // seconds, so ten seconds take it ten times that speed to the left. Had scrolling the
        // street moved the sky too, the difference would be far above 0.1.
        Assert.Equal(x0 - speed * 10, x1, 0.1f);
        // Both ends of the glide lie outside the widest screen, so the jump from left to right is
        // out of sight.
        Assert.True(drift.initialx > Sky.HalfWidestScreen && drift.finalx < -Sky.HalfWidestScreen);

        // Past its first glide it starts again beyond the right edge of the widest window.
        RunFor(room, drift.time - 10 + 0.5);
        // In all, drift.time + 0.5 seconds have now run: the cloud is half a second into its
        // second glide, which starts from initialx and not from its first place.
        Assert.InRange(cloud.Transform.Position.X, drift.initialx - 0.5f, drift.initialx);
        Assert.Equal(drift.initialy, cloud.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_hint_bobs_over_the_door_and_the_way_on_nudges_while_it_stays_anchored()
    {
        var room = Street();
        var hint = room.Find("Indicator").Transform;
        var forward = room.Find("Forward").Transform;
        Assert.InRange(Swing(room, () => hint.Position.Y), 0.2f, 0.23f);
        // The arrow is anchored to the screen, so its nudge must come on top of the anchored
        // place; the tap that follows shows it can still be hit while it moves.
        Assert.InRange(Swing(room, () => forward.Position.X), 0.18f, 0.21f);
        room.Game.Click("Forward");
        Assert.True(room.Game.RunUntilScene(GameScenes.LivingKitchen, 2));
    }
}

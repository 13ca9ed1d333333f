/*
 * Drives the street's controller in a scene built by hand, where the vehicle's start, the door's
 * depth and the scrolling can be chosen freely. Street wires up the objects the controller needs
 * and exposes the score and the clock; the tests call TrainMovement and DoorToLiving directly,
 * without a finger, and step the frames between. The ride's tests rest on one timetable: 5 units a
 * second, a jump from x 15 to -23, and a step 7.4 s after each start that scores 50 and flips the
 * vehicle between driving and standing.
 */
using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.progress;
using KavoHome.Game.rooms.OutDoor;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>
/// The street's controller on a small scene: a vehicle on a street picture two screens wide (3840 px, 108 px a
/// unit, as rooms are), a front door with its hint, and the achievement updater that takes the ride's score.
/// </summary>
public class OutDoorUiTests
{
    private sealed class Street
    {
        public readonly FixtureScene Scene;
        public OutDoorUi Ui = null!;
        public Transform Content = null!, Train = null!, Door = null!;

        public Street(float trainX = 0, float doorZ = 0.7f)
        {
            // The callback fills Ui, Content, Train and Door, which is why they are declared with
            // null! and can be used as soon as the constructor returns. Content is set before the
            // nodes that take it as their parent.
            Scene = new FixtureScene(s =>
            {
                var e = s.Engine;
                e.CreateObject("Updater").AddComponent<AchievementUpdater>();
                SceneKit.MainCamera(e, Palette.Sky);
                var canvas = SceneKit.Canvas(e, "RoomCanvas").Transform;
                var content = SceneKit.Node(e, "Content", canvas, 0, 0, 3840, 1080);
                content.AddComponent<RoomBounds>();
                Content = content.Transform;
                // The start is given in world units and the node is placed in pixels: -8 becomes
                // -864.
                var train = SceneKit.Node(e, "train", Content, trainX * 108, -480, 420, 230);
                var wheel = SceneKit.Image(e, "wheel", train.Transform, "wheel", 120, -90, 60, 60);
                Train = train.Transform;

                Ui = e.CreateObject(nameof(OutDoorUi)).AddComponent<OutDoorUi>();
                Ui.train = train;
                Ui.trainWheels.Add(wheel);
                Ui.trainHorn = s.Sound("horn");
                Ui.trainEngine = s.Sound("engine", loop: true);
                Ui.trainBrake = s.Sound("brake");
                Ui.doorSound = s.Sound("door");
                Ui.Open = s.Sprite("door_open");
                Ui.Close = s.Sprite("door_closed");
                var door = SceneKit.Image(e, "DoorToliving", Content, "door_closed", -680, -100, 260, 510);
                door.Sprite = Ui.Close;
                // A depth other than 0 lets the door test see that the controller sets Z itself.
                door.Transform.LocalPosition = door.Transform.LocalPosition with { Z = doorZ };
                Ui.DoorToliving = door;
                Door = door.Transform;
                Ui.Indicator = SceneKit.Node(e, "Indicator", Content, -680, 250);
            });
        }

        public float Car => RGF_GameData.For(Scene.Engine).GetAchievementProgressData("Car");
        public double Now => Scene.Engine.Time.Time;

        /// <summary>Runs until <paramref name="seconds"/> of game time have passed since the scene began.</summary>
        public void RunTo(double seconds) { while (Now < seconds - 1e-6) Scene.Step(); }
    }

    [Fact]
    public void Left_alone_the_vehicle_drives_for_the_ride_wrapping_at_15_to_minus_23_and_scores_once()
    {
        var street = new Street(trainX: 0);
        street.Ui.TrainMovement();
        Assert.True(street.Ui.carActive);
        Assert.True(street.Ui.trainHorn!.IsPlaying);
        Assert.True(street.Ui.trainEngine!.IsPlaying);

        float last = street.Train.Position.X;
        int wraps = 0;
        while (street.Ui.carActive)
        {
            street.Scene.Step();
            float x = street.Train.Position.X;
            // The jump must happen within the frame that reaches the limit, so no frame may end at
            // or beyond it.
            Assert.True(x < OutDoorUi.WrapAtX, $"the vehicle stands at {x}, past the wrap");
            // A drop in x is the jump back; any other frame must move the vehicle 5/60, about
            // 0.083 units. The frame in which the ride ends is left out, as the vehicle need not
            // cover a full step in it.
            if (x < last) { wraps++; Assert.Equal(OutDoorUi.ReenterAtX, x, 0.1f); }
            else if (street.Ui.carActive) Assert.Equal(5f / 60, x - last, 3);
            last = x;
            // Ends the loop with a message should the scheduled step never come.
            Assert.True(street.Now < 8, "the vehicle never stopped");
        }
        // Stopped by the scheduled step 7.4 s after the start: 37 units driven, one wrap of 38.
        Assert.InRange(street.Now, 7.4, 7.45);
        Assert.Equal(1, wraps);
        Assert.Equal(-1f, street.Train.Position.X, 0.1f);
        Assert.Equal(50f, street.Car);
        Assert.False(street.Ui.trainEngine.IsPlaying);
        Assert.True(street.Ui.trainBrake!.IsPlaying);

        street.RunTo(20);
        // Compared without tolerance: a standing vehicle must not move at all, not even by
        // rounding.
        Assert.Equal(last, street.Train.Position.X);
        Assert.Equal(50f, street.Car);
    }

    [Fact]
    public void A_tap_within_the_ride_stops_at_once_with_2_and_the_pending_step_starts_it_again()
    {
        var street = new Street();
        street.Ui.TrainMovement();
        street.RunTo(3);
        street.Scene.Log.Clear();
        street.Ui.TrainMovement();
        Assert.False(street.Ui.carActive);
        Assert.Contains(street.Scene.Log.Lines, l => l.Text == "2");
        float stoppedAt = street.Train.Position.X;
        street.RunTo(7.3);
        Assert.Equal(stoppedAt, street.Train.Position.X);

        // The step still pending scores and flips: the vehicle drives on until the next tap, with nothing more pending.
        street.RunTo(7.5);
        Assert.Equal(50f, street.Car);
        Assert.True(street.Ui.carActive);
        street.RunTo(30);
        Assert.True(street.Ui.carActive);
        Assert.False(street.Ui.IsInvoking(nameof(OutDoorUi.StoptheCar)));
        // This tap comes at 30 s, long after the ride's step has fired, and must stop the vehicle
        // for good. Running on to 40 s outlasts the 7.4 s delay, so a step scheduled by this tap
        // would be caught as 100 points and a vehicle driving again.
        street.Ui.TrainMovement();
        street.RunTo(40);
        Assert.False(street.Ui.carActive);
        Assert.Equal(50f, street.Car);
    }

    [Fact]
    public void Start_stop_start_within_the_ride_leaves_two_pending_steps_that_each_score_and_flip()
    {
        var street = new Street();
        street.Ui.TrainMovement();           // pending at 7.4
        street.RunTo(1);
        street.Ui.TrainMovement();
        street.RunTo(2);
        street.Ui.TrainMovement();           // pending at 9.4
        street.RunTo(7.5);
        Assert.Equal(50f, street.Car);
        // The third call left the vehicle driving at 2 s, so the first step, at 7.4 s, stops it.
        // The second step, at 9.4 s, finds it standing and starts it, and as a step schedules no
        // other, it then drives on.
        Assert.False(street.Ui.carActive);
        street.RunTo(9.5);
        Assert.Equal(100f, street.Car);
        Assert.True(street.Ui.carActive);
        street.RunTo(25);
        Assert.True(street.Ui.carActive);
        Assert.Equal(100f, street.Car);
    }

    [Fact]
    public void The_door_swings_open_and_shut_in_world_units_comes_back_to_its_scale_and_stands_at_depth_0()
    {
        var street = new Street(doorZ: 0.7f);
        var ui = street.Ui;
        var start = street.Door.Position;
        var scale = street.Door.LocalScale;
        Assert.True(ui.Indicator!.ActiveSelf);

        ui.DoorToLiving();
        Assert.True(ui.DoorOpen);
        Assert.Same(ui.Open, ui.DoorToliving!.Sprite);
        Assert.False(ui.Indicator.ActiveSelf);
        Assert.Equal(start.X - 0.3f, street.Door.Position.X, 4);
        Assert.Equal(start.Y, street.Door.Position.Y, 4);
        // Depth is the one part of the place that is not restored: it goes from 0.7 to 0 on
        // opening and stays 0 after shutting.
        Assert.Equal(0f, street.Door.Position.Z);
        // Opened, the door is 0.4 narrower and 0.2 taller in scale. Shutting takes the same
        // amounts back by arithmetic, so the scale is compared to five places below, not exactly.
        Assert.Equal(new Vector3(scale.X - 0.4f, scale.Y + 0.2f, scale.Z), street.Door.LocalScale);
        Assert.True(ui.doorSound!.IsPlaying);

        ui.DoorToLiving();
        Assert.False(ui.DoorOpen);
        Assert.Same(ui.Close, ui.DoorToliving.Sprite);
        Assert.True(ui.Indicator.ActiveSelf);
        Assert.Equal(start.X, street.Door.Position.X, 4);
        Assert.Equal(0f, street.Door.Position.Z);
        Assert.Equal(scale.X, street.Door.LocalScale.X, 5);
        Assert.Equal(scale.Y, street.Door.LocalScale.Y, 5);
    }

    [Fact]
    public void A_ride_that_ends_past_the_end_of_the_street_parks_the_vehicle_at_that_end()
    {
        // The street scrolled to its left end, the vehicle at world -8; the child follows it, scrolling the
        // street to its right end during the ride, so it never reaches x 15 and would stop past the picture.
        var street = new Street(trainX: -8 - 8.9f);
        street.Content.LocalPosition = new Vector3(8.9f * 108, 0, 0);
        street.Scene.Step();
        street.Ui.TrainMovement();
        while (street.Ui.carActive)
        {
            // 2.4 units a second, in pixels for one frame; over the ride this comes to about 17.8
            // units, from one end of the street to the other.
            street.Content.LocalPosition -= new Vector3(2.4f * 108 / 60, 0, 0);
            street.Scene.Step();
        }
        street.Scene.Step();
        street.Scene.Engine.Ui.Layout();
        float right = street.Content.GameObject.GetComponent<UIRect>()!.WorldRect.XMax;
        var box = street.Train.GameObject.GetComponent<UIRect>()!.WorldRect;
        // The vehicle's right edge is what must meet the street's end, not its centre, so the
        // whole of it stays on the picture.
        Assert.InRange(box.XMax, right - 0.2f, right + 0.01f);
    }

    [Fact]
    public void The_wheels_roll_with_the_distance_driven()
    {
        var street = new Street();
        street.Scene.Engine.Ui.Layout();
        var wheel = street.Ui.trainWheels[0].Transform;
        street.Ui.TrainMovement();
        street.Scene.Step(60);
        // 5 units in a second on a wheel 60 px across: 5 / (30 / 108) radians, clockwise.
        float expected = -5f / (30f / 108) * 180 / MathF.PI;
        Assert.Equal(expected, wheel.LocalRotation, 0.5f);
    }
}

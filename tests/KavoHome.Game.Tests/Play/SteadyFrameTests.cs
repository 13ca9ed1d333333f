using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.rooms.LivingKitchen;
using KavoHome.Game.shell;
using KavoHome.Platform.Tests;

namespace KavoHome.Game.Tests.Play;

/// <summary>
/// A room left alone (after its first seconds: landings, greetings, idle animations started) runs its frames
/// without allocating, so play never pauses for garbage collection.
/// </summary>
public class SteadyFrameTests
{
    [Theory]
    [InlineData(GameScenes.OutDoor)]
    [InlineData(GameScenes.LivingKitchen)]
    [InlineData(GameScenes.MomDadRoom)]
    [InlineData(GameScenes.BathRoom)]
    [InlineData(GameScenes.BabyRoom)]
    public void A_steady_frame_of_every_room_allocates_nothing(string scene)
    {
        var room = new PlayRoom(scene);
        room.Game.Advance(4);
        var (bytes, first) = SteadyAllocation.Of(() => room.Game.Step(300));
        Assert.True(bytes == 0, $"{scene}: {bytes} bytes over 300 steady frames ({bytes / 300.0:0.0} a frame; {first} in the window before)");
    }
}

/// <summary>The baby room with everything going at once, a finger rolling the pin about: still nothing allocated.</summary>
public class BusyBabyRoomFrameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_baby_room_with_the_note_shower_the_radio_the_doors_and_a_piece_in_the_finger_allocates_nothing(bool finger)
    {
        var room = new PlayRoom(GameScenes.BabyRoom);
        var ui = KavoHome.Game.rooms.BabyRoom.BabyRoomUi.Instance!;
        ui.LockedPanel?.SetActive(false);
        room.Game.Step();
        room.Stage.HorizontalNormalizedPosition = 0;
        room.Engine.Ui.Layout();
        ui.LeftDoorf();
        ui.RightDoorf();
        ui.tap();
        room.Engine.Ui.SetSelectedGameObject(ui.TapBtn);
        ui.TapRecorder();
        var pin = room.Find(KavoHome.Game.play.Drag.RollingPin);
        var from = PlayRoom.Centre(pin);
        if (finger) room.Press(from);
        // To and fro beside the board (over the cutter), never letting go: the pin stays a pin.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                if (finger) room.Engine.Input.Feed(true, room.Engine.Input.WorldToScreen(from + new System.Numerics.Vector2(-1.5f * MathF.Abs(MathF.Sin(i * 0.05f)), 0.3f)));
                room.Game.Step();
            }
        }
        Frames(360); // the flying star under way, a dozen notes shown, the finger's way gone once
        // Windows of 300 frames: with a second one the shower is still going at the end, as after 600 in one.
        var (bytes, first) = SteadyAllocation.Of(() => Frames(300));
        if (finger) Assert.Same(pin, room.Engine.Input.PressedObject);
        Assert.True(ui.temp is { ActiveInHierarchy: true } && ui.temp.Transform.LocalScale.X == 1, "the shower is not going");
        Assert.True(bytes == 0, $"{bytes} bytes over 300 frames ({bytes / 300.0:0.0} a frame; {first} in the window before)");
    }
}

/// <summary>The family's faces changing all the while (blinks, a tickle every half second, laughs ending) cost nothing either.</summary>
public class FacesFrameTests
{
    [Theory]
    [InlineData(GameScenes.LivingKitchen)]
    [InlineData(GameScenes.MomDadRoom)]
    public void Blinks_and_tickles_allocate_nothing(string scene)
    {
        var room = new PlayRoom(scene);
        var faces = room.Engine.FindGameObjectsWithTag(KavoHome.Game.play.PlayNames.CharacterTag)
            .Select(p => p.GetComponent<KavoHome.Game.play.Expressions>()!).ToArray();
        int changes = 0;
        var was = faces.Select(f => f.Showing).ToArray();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                if (i % 30 == 0) faces[i / 30 % faces.Length].Tickle();
                room.Game.Step();
                for (int k = 0; k < faces.Length; k++)
                    if (faces[k].Showing != was[k]) { was[k] = faces[k].Showing; changes++; }
            }
        }
        Frames(600); // every sound and face has been shown once
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes != 0)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            Frames(300);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(changes > 20, $"only {changes} face changes");
        Assert.True(bytes == 0, $"{scene}: {bytes} bytes over 300 frames of changing faces");
    }
}

/// <summary>Someone lying in the cradle while it rests, and a sleeper with a hat on the sheet: their frames cost nothing either.</summary>
public class SleepersFrameTests
{
    [Theory]
    [InlineData(GameScenes.LivingKitchen)]
    [InlineData(GameScenes.MomDadRoom)]
    public void A_baby_in_the_cradle_and_a_hatted_sleeper_allocate_nothing(string scene)
    {
        var room = new PlayRoom(scene);
        room.Game.Advance(2);
        var site = RoomSite.Of(room.Engine)!;
        if (scene == GameScenes.LivingKitchen)
        {
            var cradle = site.Parts.Of<Cradle.Parts>(RoomNames.LivingKitchen.Cradle);
            room.Show(room.Local(new Vector2(cradle.Rocker.Position.X, cradle.Rocker.Position.Y)).X);
            var baby = Family.Character(room.Engine, site.Items.Transform, Family.Get("baby"), room.Local(new Vector2(cradle.Rocker.Position.X, 0)).X + 300, site.FloorTop);
            room.Game.Step();
            room.DropAt(baby, cradle.Rocker.TransformPoint(new Vector2(0, Cradle.Rim + 60)));
            Assert.Equal(cradle.Sleepers, baby.Transform.Parent);
        }
        else
        {
            var dad = room.Find("dad");
            var hat = room.Find("hat_straw");
            var m = Family.Get("dad");
            hat.Transform.Position = new Vector3(dad.Transform.TransformPoint(new Vector2(0, m.StandHeight - m.EyesFromTop)), 0);
            Assert.True(Wearable.TryWear(room.Engine, hat));
            var bed = room.Find("surfaceCol1");
            room.Show(bed);
            var legs = new Vector2(PlayRoom.Centre(dad).X, PlayRoom.Box(dad).Min.Y + 0.3f);
            room.Press(legs);
            var to = PlayRoom.Centre(bed) + (legs - PlayRoom.Centre(dad));
            for (int i = 1; i <= 8; i++) room.Move(Vector2.Lerp(legs, to, i / 8f));
            room.Release();
            Assert.True(hat.GetComponent<Wearable>()!.OnSleeper);
        }
        room.Game.Advance(3);
        var (bytes, first) = SteadyAllocation.Of(() => room.Game.Step(300));
        Assert.True(bytes == 0, $"{scene}: {bytes} bytes over 300 frames ({bytes / 300.0:0.0} a frame; {first} in the window before)");
    }
}

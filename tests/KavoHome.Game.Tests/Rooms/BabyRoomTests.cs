using KavoHome.Game.rooms;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>The baby room's cupboard doors on a small scene: each door opens its own shelves.</summary>
public class BabyRoomTests
{
    private static (FixtureScene S, BabyRoomUi Ui, List<BoxCollider> Inside) Cupboard(int insides)
    {
        BabyRoomUi ui = null!;
        var inside = new List<BoxCollider>();
        var s = new FixtureScene(f =>
        {
            ui = f.Engine.CreateObject("BabyRoomUi").AddComponent<BabyRoomUi>();
            foreach (var (name, open, close) in new[] { ("left", BabyRoomUi.LeftOpen, BabyRoomUi.LeftClose), ("right", BabyRoomUi.RightOpen, BabyRoomUi.RightClose) })
            {
                var door = f.Box(name, 0, 0);
                var anim = door.AddComponent<AnimationPlayer>();
                anim.AddClip(new AnimationClip(open).Scale("", (0, System.Numerics.Vector3.One), (0.2f, new System.Numerics.Vector3(0.1f, 1, 1))));
                anim.AddClip(new AnimationClip(close).Scale("", (0, new System.Numerics.Vector3(0.1f, 1, 1)), (0.2f, System.Numerics.Vector3.One)));
                if (name == "left") ui.LeftDoor = door; else ui.RightDoor = door;
            }
            for (int i = 0; i < insides; i++)
            {
                var shelf = f.Box("inside" + i, 0, 2 + i, trigger: true);
                ui.SafeColliders.Add(shelf);
                inside.Add(shelf.GetComponent<BoxCollider>()!);
            }
            ui.SafeDoorSound = f.Sound("door");
        });
        return (s, ui, inside);
    }

    [Fact]
    public void Each_door_opens_only_its_own_shelves_and_shuts_them_again()
    {
        var (s, ui, inside) = Cupboard(4);
        ui.LeftDoorf();
        s.Step();
        Assert.Equal([false, false, true, true], inside.Select(c => c.IsTrigger));
        Assert.False(ui.LeftDoor!.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(BabyRoomUi.LeftOpen, ui.LeftAnim!.CurrentClip!.Name);
        Assert.True(ui.SafeDoorSound!.IsPlaying);

        ui.RightDoorf();
        s.Step();
        Assert.All(inside, c => Assert.False(c.IsTrigger));
        Assert.Equal(BabyRoomUi.RightOpen, ui.RightAnim!.CurrentClip!.Name);

        ui.LeftDoorf();
        s.Step();
        Assert.Equal([true, true, false, false], inside.Select(c => c.IsTrigger));
        Assert.True(ui.LeftDoor.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(BabyRoomUi.LeftClose, ui.LeftAnim.CurrentClip!.Name);
        Assert.False(ui.leftDoor);
        Assert.True(ui.rightDoor);
    }

    [Fact]
    public void With_two_inside_colliders_the_right_door_changes_none()
    {
        var (s, ui, inside) = Cupboard(2);
        ui.RightDoorf();
        s.Step();
        Assert.All(inside, c => Assert.True(c.IsTrigger));
        Assert.False(ui.RightDoor!.GetComponent<BoxCollider>()!.Enabled);
    }
}

using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.rooms.LivingKitchen;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;
using KavoHome.Platform.Physics;
using Face = KavoHome.Game.play.Expressions.Face;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>The living room's cradle, with someone small laid in it by a finger: lying, rocking with it, smiling, lifted out.</summary>
public class CradleTests
{
    private static Cradle.Parts PartsOf(PlayRoom room) => RoomSite.Of(room.Engine)!.Parts.Of<Cradle.Parts>(RoomNames.LivingKitchen.Cradle);

    /// <summary>The person come into the room by the cradle, as someone carried in from the next room does.</summary>
    private static GameObject Bring(PlayRoom room, string who, Vector2 at)
    {
        var site = RoomSite.Of(room.Engine)!;
        var x = room.Local(at).X;
        var person = Family.Character(room.Engine, site.Items.Transform, Family.Get(who), x + 300, site.FloorTop);
        room.Game.Step();
        return person;
    }

    // Let go over the cradle's middle, or over its right half, where the armchair's seat behind it is touched too.
    [Theory]
    [InlineData("baby", 0, true)]
    [InlineData("baby", 60, true)]
    [InlineData("toddler", 30, true)]
    [InlineData("boy", 0, false)]
    [InlineData("grandpa", 0, false)]
    public void Someone_small_let_go_over_the_cradle_lies_in_it_rocks_with_it_smiles_and_is_lifted_out_standing(string who, float across, bool fits)
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var cradle = PartsOf(room);
        room.Show(room.Local(new Vector2(cradle.Rocker.Position.X, cradle.Rocker.Position.Y)).X);
        var person = who == "grandpa" ? room.Find(who) : Bring(room, who, new Vector2(cradle.Rocker.Position.X, cradle.Rocker.Position.Y));
        room.Settle(0.5f);
        var rim = cradle.Rocker.TransformPoint(new Vector2(across, Cradle.Rim + 60));
        room.DropAt(person, rim);
        room.Settle(1.5f);
        var faces = person.GetComponent<Expressions>()!;
        if (!fits)
        {
            Assert.NotEqual(cradle.Sleepers, person.Transform.Parent);
            Assert.Equal(0, cradle.Sleepers.ChildCount);
            return;
        }

        // Lying: a child of the cradle's sleepers, a quarter turned, the standing look shown, held still.
        Assert.Equal(cradle.Sleepers, person.Transform.Parent);
        Assert.Equal(90, person.Transform.Rotation, 1);
        Assert.False(Ride.IsSeated(person));
        Assert.True(person.GetComponent<Rigidbody>()!.IsKinematic);
        // Head under the hood (the left end), the face over the rim, the body inside the basket.
        var head = person.Transform.TransformPoint(new Vector2(0, person.GetComponent<UIRect>()!.Size.Y * 0.8f));
        var feet = person.Transform.TransformPoint(Vector2.Zero);
        var rimLocal = cradle.Rocker.InverseTransformPoint(head);
        Assert.True(head.X < feet.X, "the head lies at the hood's end");
        Assert.InRange(rimLocal.Y, Cradle.Rim, Cradle.Rim + 100);
        Assert.InRange(cradle.Rocker.InverseTransformPoint(feet).X, -Cradle.HalfInside, Cradle.HalfInside + 20);
        // Smiling all the while it lies there, long after a ride's smile would have settled.
        Assert.Equal(Face.Smile, faces.Showing);
        room.Settle(Expressions.BoardedSmileSeconds * 2);
        Assert.Equal(Face.Smile, faces.Showing);

        // A tap on the cradle rocks it, and the sleeper with it, tilted as the picture shown.
        var tilts = new HashSet<float>();
        LivingKitchenTests.Tap(room, cradle.Picture.GameObject);
        for (int i = 0; i < 130; i++)
        {
            room.Game.Step();
            var shown = cradle.Picture.Sprite!.Name;
            float want = shown == Cradle.RockLeftSprite ? CradleBed.RockDegrees : shown == Cradle.RockRightSprite ? -CradleBed.RockDegrees : 0;
            Assert.Equal(90 + want, person.Transform.Rotation, 1);
            tilts.Add(want);
            Assert.Equal(cradle.Sleepers, person.Transform.Parent);
        }
        Assert.Equal(new[] { -CradleBed.RockDegrees, 0, CradleBed.RockDegrees }, tilts.Order());
        Assert.Equal(Face.Smile, faces.Showing);

        // Lifted out and carried off: upright, standing, no longer in the cradle, the smile over.
        var away = room.World(room.Local(rim).X + 500, room.Local(rim).Y);
        room.Carry(person, away);
        Assert.Equal(0, person.Transform.Rotation, 1);
        Assert.False(Ride.IsSeated(person));
        room.Release();
        room.Settle(1.5f);
        Assert.NotEqual(cradle.Sleepers, person.Transform.Parent);
        Assert.Equal(0, cradle.Sleepers.ChildCount);
        Assert.False(person.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.NotEqual(Face.Smile, faces.Showing);
        Assert.False(room.HasErrors, room.Errors);
    }
}

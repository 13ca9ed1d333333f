using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Play;

/// <summary>Seats a child can hit: let go with the body over a free seat, a character sits there.</summary>
public class SeatTests
{
    private static bool Seated(GameObject c) => c.Transform.GetChild(c.Transform.ChildCount - 1).GameObject.ActiveSelf;

    /// <summary>Carries <paramref name="who"/> so that the middle of its body ends <paramref name="up"/> world units above the seat's top, <paramref name="across"/> off its middle, and lets go.</summary>
    private static void AimAt(PlayRoom room, GameObject who, GameObject seat, float up, float across = 0)
    {
        room.Show(seat);
        room.Show(who);
        var from = PlayRoom.Centre(who);
        room.Press(from);
        room.Move(from + new Vector2(0, 1.5f));
        // Held up in the air, the room scrolls to the seat under the finger; then down onto it.
        room.Show(seat);
        var top = PlayRoom.Box(seat);
        var to = new Vector2(top.Center.X + across, top.Max.Y + up);
        var high = new Vector2(to.X, to.Y + 1.5f);
        room.Move(high);
        for (int i = 1; i <= 6; i++) room.Move(Vector2.Lerp(high, to, i / 6f));
        room.Release();
        room.Settle(0.5f);
    }

    [Theory]
    [InlineData(GameScenes.LivingKitchen, "grandpa", "chair", 1.5f, 0f)]     // body over the seat, the feet well below its top
    [InlineData(GameScenes.LivingKitchen, "teen_girl", "chair1", 1.2f, 0.4f)]      // a little off to one side
    [InlineData(GameScenes.LivingKitchen, "grandma", "chair2", 1.8f, -0.3f)]
    [InlineData(GameScenes.LivingKitchen, "grandpa", "sofa_seat1", 1.3f, 0f)]
    [InlineData(GameScenes.MomDadRoom, "dad", "chair", 1.6f, 0f)]
    [InlineData(GameScenes.BathRoom, "girl", "chair", 1.2f, 0f)]
    public void A_character_let_go_with_its_body_over_a_free_seat_sits_on_it(string scene, string who, string seatName, float up, float across)
    {
        var room = new PlayRoom(scene);
        var c = room.Find(who);
        var seat = room.Find(seatName);
        AimAt(room, c, seat, up, across);

        Assert.True(Seated(c), $"{who} did not sit on {seatName}");
        Assert.Same(c, seat.GetComponent<characterSitting>()!.sitter);
        var top = PlayRoom.Box(seat);
        Assert.Equal(top.Max.Y, PlayRoom.Box(c).Min.Y, 2);
        Assert.InRange(PlayRoom.Box(c).Center.X, top.Min.X, top.Max.X);
        // Its back to the backrest: turned with the chair (the dining chair in the kitchen's far corner is turned round).
        var look = c.Transform.GetChild(c.Transform.ChildCount - 1);
        Assert.Equal(Math.Sign(seat.Transform.LossyScale.X), Math.Sign(look.LossyScale.X));
    }

    [Fact]
    public void The_sofa_seats_two_side_by_side()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var grandma = room.Find("grandma");
        var grandpa = room.Find("grandpa");
        AimAt(room, grandma, room.Find("sofa_seat1"), 1.4f);
        room.Settle(1.5f); // the first seat's box goes off under her; the counter is free again
        AimAt(room, grandpa, room.Find("sofa_seat2"), 1.4f);

        Assert.True(Seated(grandma));
        Assert.True(Seated(grandpa));
        Assert.True(PlayRoom.Box(grandpa).Center.X - PlayRoom.Box(grandma).Center.X > 1, "the two sit side by side, not on each other");

        // Lifted off, a sofa seat is free and takes the next one.
        room.DropAt(grandma, PlayRoom.Centre(grandma) + new Vector2(2.5f, 0.5f));
        room.Settle(1.5f);
        Assert.False(Seated(grandma));
        Assert.True(room.Find("sofa_seat1").GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void With_grandma_on_one_chair_grandpa_carried_onto_another_sits_and_the_counter_does_not_flip_meanwhile()
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        var mom = room.Find("grandma");
        var grandpa = room.Find("grandpa");
        AimAt(room, mom, room.Find("chair"), 1.3f);
        room.Settle(1.5f);
        Assert.True(Seated(mom));

        var chair1 = room.Find("chair1");
        room.Show(chair1);
        room.Show(grandpa);
        var from = PlayRoom.Centre(grandpa);
        room.Press(from);
        var counts = new List<int>();
        for (int i = 1; i <= 30; i++)
        {
            room.Move(from + new Vector2(0.05f * i, 1.5f));
            counts.Add(characterSitting.counter);
        }
        Assert.True(counts.Distinct().Count() == 1, $"the seat counter flipped while carrying: {string.Join(",", counts)}");
        Assert.True(Seated(mom));
        room.Release();
        room.Settle(0.5f);

        AimAt(room, grandpa, chair1, 1.4f);
        Assert.True(Seated(grandpa), "grandpa did not sit on the free chair");
        Assert.True(Seated(mom), "grandma stood up");
    }
}

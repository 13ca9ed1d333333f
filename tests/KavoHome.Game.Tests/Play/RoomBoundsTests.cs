/*
 * Checks that throwing the scroll position of a room from one end to the other in a single
 * assignment leaves the characters where they rested, by comparing their centres in room
 * coordinates before and after.
 */
using KavoHome.Game.shell;

namespace KavoHome.Game.Tests.Play;

public class RoomBoundsTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void A_stage_flung_from_one_end_to_the_other_in_one_frame_moves_nobody_in_the_room(float from, float to)
    {
        var room = new PlayRoom(GameScenes.LivingKitchen);
        room.Stage.HorizontalNormalizedPosition = from;
        room.Settle(0.5f);
        var before = room.Engine.FindGameObjectsWithTag("character").ToDictionary(c => c.Name, c => room.Local(PlayRoom.Centre(c)));

        room.Stage.HorizontalNormalizedPosition = to;
        room.Settle(0.5f);

        foreach (var c in room.Engine.FindGameObjectsWithTag("character"))
        {
            var at = room.Local(PlayRoom.Centre(c));
            // Precision 1 rounds to one decimal, so a tiny settling difference passes.
            Assert.Equal(before[c.Name].X, at.X, 1);
            Assert.Equal(before[c.Name].Y, at.Y, 1);
        }
    }
}

using KavoHome.Game.shell;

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
        long before = GC.GetAllocatedBytesForCurrentThread();
        room.Game.Step(300);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{scene}: {bytes} bytes over 300 steady frames ({bytes / 300.0:0.0} a frame)");
    }
}

using KavoHome.Game.scenes.layout;

namespace KavoHome.Game.scenes;

/// <summary>Every room of the corridor, in build order from the street to the baby room.</summary>
public static class RoomLayouts
{
    public static IReadOnlyList<IRoomLayout> All { get; } =
    [
        OutDoorLayout.Layout, LivingKitchenLayout.Layout, MomDadRoomLayout.Layout, BathRoomLayout.Layout, BabyRoomLayout.Layout,
    ];
}

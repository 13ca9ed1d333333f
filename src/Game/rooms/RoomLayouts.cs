using KavoHome.Game.rooms.BabyRoom;
using KavoHome.Game.rooms.BathRoom;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.rooms.LivingKitchen;
using KavoHome.Game.rooms.MomDad;
using KavoHome.Game.rooms.OutDoor;


namespace KavoHome.Game.rooms;

/// <summary>Every room of the corridor, in build order from the street to the baby room.</summary>
public static class RoomLayouts
{
    public static IReadOnlyList<IRoomLayout> All { get; } =
    [
        OutDoorLayout.Layout, LivingKitchenLayout.Layout, MomDadRoomLayout.Layout, BathRoomLayout.Layout, BabyRoomLayout.Layout,
    ];
}

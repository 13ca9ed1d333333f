namespace KavoHome.Game.rooms;

/// <summary>
/// The names of the room objects that code finds or reads by name, one place for each: a layout names its
/// fixtures with these and the controllers read their parts by the same constants.
/// </summary>
public static class RoomNames
{
    public static class OutDoor
    {
        public const string FrontDoor = "DoorToliving", Vehicle = "train";
    }
}

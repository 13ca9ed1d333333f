namespace KavoHome.Game.rooms;

/// <summary>
/// The names of the room objects that code finds or reads by name, one place for each: a layout names its
/// fixtures with these and the controllers read their parts by the same constants.
/// </summary>
public static class RoomNames
{
    /// <summary>The chime a room plays when its corner opens for hearts.</summary>
    public const string UnlockSound = "unlockSound";
    public const string LeftLamp = "lampLeft", RightLamp = "lampRight";

    public static class OutDoor
    {
        public const string FrontDoor = "DoorToliving", Vehicle = "train", Dog = "dog";
    }

    public static class LivingKitchen
    {
        public const string LampSound = "lampSound", FridgeSound = "fridgeSound", Fireplace = "fireplace", Curtain = "curtain", Cradle = "cradle";
        public const string ClockFace = "clockFace", Oven = "oven", Fridge = "fridge";
        public const string SmallOven = "smallOven", SmallOvenInside = "smallOvenCol", SmallOvenDoor = "smallOvenDoor";
        public const string LivingCover = "livingCover", LawnCover = "lawnCover";
    }

    public static class MomDad
    {
        public const string Wardrobe = "safe", WardrobeSound = "SafeDoorSound";
        /// <summary>Also the stored key of the pillow box's ad lock.</summary>
        public const string PillowBox = "pillowBox", PillowBoxCardLock = "pillowBoxCardLock";
    }

    public static class BabyRoom
    {
        public const string ToyCupboard = "toyCupboard", ToyTop = "toyTop", TapeRecorder = "tapeRecorder";
        /// <summary>Also the stored key of the videos watched for the spinning top.</summary>
        public const string ToyTopVideoLock = "toyTopVideoLock";
    }

    public static class BathRoom
    {
        public const string Shower = "shower", Sink = "sink", Tub = "tub", WashingMachine = "washingMachine", Cover = "bathCover";
        public const string RubberDuck = "rubberDuck", RubberDuckVideoLock = "rubberDuckVideoLock", Cupboard = "bathCupboard";
    }
}

namespace KavoHome.Game.play;

/// <summary>
/// The tags and object names the play code reads, one place for each: the rooms tag and name their objects with
/// these, so a name the finger or a receiver looks for cannot drift from the one a layout gives.
/// </summary>
public static class PlayNames
{
    /// <summary>Furniture, shelves, seats and insides: things land on it and a touch on it lifts nothing.</summary>
    public const string SurfaceTag = "surface";
    /// <summary>A door or drawer: a touch on it lifts nothing behind it.</summary>
    public const string DoorsTag = "doors";
    public const string CharacterTag = "character";
    /// <summary>The cart, which stays a trigger until the physics step after it is let go.</summary>
    public const string CarTag = "car";
    /// <summary>A picture that hangs on a rail.</summary>
    public const string FrameTag = "frame";
    public const string GlassesTag = "glasses";

    /// <summary>The room's top layer, where what is carried is drawn.</summary>
    public const string ItemParent = "frontMost";
    public const string Frame = "frame", Glasses = "Glasses", WaterPot = "waterPot", Bucket = "bucket", Ball = "ball", Chok = "chok";
    /// <summary>Landing surfaces with their own rules: the cart's bed takes passengers, the fridge shelf keeps sizes, the dog house scores.</summary>
    public const string CartBed = "cart", FridgeShelf = "fridgeCol", DogHouseFloor = "dog_house_floor";
}

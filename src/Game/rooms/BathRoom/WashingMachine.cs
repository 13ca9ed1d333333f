using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.BathRoom;

/// <summary>
/// The washing machine. A tap on the machine starts or stops the drum (<see cref="RunTap"/>): the laundry
/// "Name_clothes" turns behind the glass and the drum hums ("Name_drum"). The round door "Name_door" is its own
/// button (<see cref="DoorTap"/>); open, the washing "Name_laundry" lies in front of it.
/// </summary>
public sealed record WashingMachine : Fixture
{
    public const float Width = 340, Height = 394, DoorSize = 233, DrumAbove = 161;
    /// <summary>The turning laundry's size: inside the door's glass (its window is 0.7 of the door across).</summary>
    public const float LaundrySize = 150;

    public const string DoorOpenSprite = "machine_door_open", DoorClosedSprite = "machine_door_closed";

    public required Action RunTap { get; init; }
    public required Action DoorTap { get; init; }

    /// <summary>
    /// The machine, its door and the door's open and closed looks, the laundry shown while open, the turning
    /// laundry, and the drum's sound object.
    /// </summary>
    public sealed record Parts(GameObject Machine, Button Door, Sprite DoorOpen, Sprite DoorClosed, GameObject Laundry, GameObject Clothes, GameObject Drum);

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var machine = new Tappable { Name = Name, Sprite = "washing_machine", Width = Width, Height = Height, Tap = RunTap }
            .PlaceUnder(room, room.Furniture.Transform, room.At(X, Above));
        var door = SceneKit.Button(e, Name + "_door", machine.Transform, DoorClosedSprite, 0, DrumAbove, DoorTap, DoorSize, DoorSize);
        var doorSound = SceneKit.AddSound(door.GameObject, "door", volume: 0.6f);

        // In front of the door and no wider than its glass: the door's ring would hide a turning drum behind it.
        var clothes = SceneKit.Image(e, Name + "_clothes", machine.Transform, "laundry_spin", 0, DrumAbove, LaundrySize, LaundrySize);
        clothes.RaycastTarget = false;
        clothes.Color = Color.White.WithAlpha(0.9f);
        clothes.GameObject.AddComponent<machineCloth>();
        clothes.GameObject.SetActive(false);

        var laundry = SceneKit.Standing(e, Name + "_laundry", room.Items.Transform, "laundry_pile", room.At(X, Above).X - 40, room.At(X, Above).Y, 180, 123).GameObject;
        laundry.SetActive(false);
        var drum = SceneKit.Sound(e, Name + "_drum", machine.Transform, "washer", loop: true, volume: 0.7f).GameObject;
        room.Parts.Keep(Name, new Parts(machine, door, e.Assets.GetSprite(DoorOpenSprite), e.Assets.GetSprite(DoorClosedSprite), laundry, clothes.GameObject, drum));
        return machine;
    }
}

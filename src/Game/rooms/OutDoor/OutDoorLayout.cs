using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;

namespace KavoHome.Game.rooms.OutDoor;

/// <summary>The street in front of the house.</summary>
public static class OutDoorLayout
{
    /// <summary>The pavement's edge in the street's art, from the floor line: below it is the road.</summary>
    public const float RoadTop = -86;

    public static RoomLayout<OutDoorUi> Layout { get; } = new()
    {
        Scene = GameScenes.OutDoor,
        Background = "bg_outdoor",
        Music = "music_outdoor",
        Back = new(ui => ui.MainMenu, "btn_home") { ToRoom = false },
        Forward = new(ui => ui.MovetoLivingRoom, "arrow_right"),
        FloorTop = RoomBuilder.OutdoorFloorTop,
        NotTapped = [nameof(OutDoorUi.enablebanner), nameof(OutDoorUi.StoptheCar)],
        // Clear of the middle of the front door, so a tap there finds the door.
        Family = [new("boy", 620)],
        Fixtures = ui =>
        [
            new Sky
            {
                Name = "sky", Sun = new Vector2(3.6f, 3.35f),
                Clouds =
                [
                    new("cloud_1", -5.5f, 3.6f, 360, 95),
                    new("cloud_2", 1.0f, 2.6f, 260, 70),
                    new("cloud_3", 8.0f, 3.9f, 420, 120),
                    new("cloud_2", -11f, 4.2f, 200, 80),
                ],
            },
            // In the doorway of the art's house (x 1110..1370, arch top y 350, threshold y 860).
            new FrontDoor
            {
                Name = RoomNames.OutDoor.FrontDoor, X = -680, Above = 60, Width = 260, Height = 510,
                Tap = ui.DoorToLiving, Enter = ui.MovetoLivingRoom,
            },
            new Ball { Name = PlayNames.Ball, X = -1000 },
            new Cart { Name = "wagon", X = 300 },
            // The dog house's door step, on the art's dog house.
            new Surface { Name = PlayNames.DogHouseFloor, Sprite = "dog_house_floor", X = 990, Above = 45, Width = 220, Height = 56, TopWidth = 200, Top = 52 },
            // The dog of the dog house sits by it, to be carried in (a thing put on the door step scores the visit).
            new Thing { Name = RoomNames.OutDoor.Dog, Sprite = "dog", X = 1180, Width = 120, Height = 109, BoxWidth = 104, BoxHeight = 104 },
            // Parked on the road (below RoadTop) with its wheels on the far lane, in view when the street opens.
            new Vehicle
            {
                Name = RoomNames.OutDoor.Vehicle, Sprite = "bus", X = -120, Above = -90, Width = 440, Height = 257,
                Wheels = [new(-119, 42, 77), new(119, 42, 77)],
                Tap = ui.TrainMovement,
            },
            RoomHearts.At((-900, 420), (100, 560), (760, 300), (1500, 480)),
            new RoomStars { Name = "stars", Stars = [(-1450, 600), (-400, 300), (400, 700), (1200, 250)], Gifts = [Gifts.Toy("streetKite", "giftStreetKite", "kite", 1450, 120, 171) with { VideoUnlock = true }, Gifts.Toy("streetDrum", "giftStreetDrum", "drum", -1500, 110, 94)] },
        ],
    };
}

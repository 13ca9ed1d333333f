/*
 * Describes the street as data, the first entry in RoomLayouts, whose back button leads to the
 * main menu instead of another room. It names its own floor height, which the living room and
 * bedroom layouts leave unset.
 */
using KavoHome.Game.rooms;
using KavoHome.Game.scenes.fixtures;
using KavoHome.Game.scenes.layout;
using KavoHome.Game.shell;

namespace KavoHome.Game.scenes;

/// <summary>The street in front of the house.</summary>
public static class OutDoorLayout
{
    /// <summary>
    /// NotTapped holds a method name as text, and nameof keeps it in step when the method is
    /// renamed. The door step's top is 45 + 56 = 101 above the floor.
    /// </summary>
    public static RoomLayout<OutDoorUi> Layout { get; } = new()
    {
        Scene = GameScenes.OutDoor,
        Background = "bg_outdoor",
        Music = "music_outdoor",
        MusicInto = (ui, snd) => ui.snd = snd,
        Back = new(ui => ui.MainMenu, "btn_home"),
        Forward = new(ui => ui.MovetoLivingRoom, "arrow_right"),
        FloorTop = RoomBuilder.OutdoorFloorTop,
        NotTapped = [nameof(OutDoorUi.enablebanner)],
        Family = [new("grandpa", -1300), new("dad", -500), new("boy", 620), new("girl", 1500)],
        Fixtures = ui =>
        [
            new Ball { Name = "ball", X = -150 },
            new Cart { Name = "wagon", X = 300 },
            // The dog house's door step, on the art's dog house.
            new Surface { Name = "dog_house_floor", Sprite = "dog_house_floor", X = 990, Above = 45, Width = 220, Height = 56, TopWidth = 200, Top = 56 },
            RoomHearts.At((-900, 420), (100, 560), (760, 300), (1500, 480)),
        ],
    };
}

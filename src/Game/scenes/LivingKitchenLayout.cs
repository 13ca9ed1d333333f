/*
 * Describes the living room and kitchen as data: scene, art, music, the two ways out, who stands
 * where and what stands in the room. The layout is created once, when the class is first used, and
 * RoomLayouts lists it second, between the street and the parents' bedroom. Its lambdas take the
 * room's controller as an argument, so the shared layout holds no controller itself.
 */
using KavoHome.Game.rooms;
using KavoHome.Game.scenes.fixtures;
using KavoHome.Game.scenes.layout;
using KavoHome.Game.shell;

namespace KavoHome.Game.scenes;

/// <summary>The living room with its kitchen.</summary>
public static class LivingKitchenLayout
{
    /// <summary>
    /// Back and Forward pick a method of the given controller without calling it, and each Fixtures
    /// call makes new objects. Positions depend on each other: the frame's bottom, at 202, starts
    /// 25 above the coffee table's top at 177, and its X of -520 lies within that top's span of
    /// -750 to -350. The dining chairs stand 380 either side of the table's centre, the right one
    /// flipped.
    /// </summary>
    public static RoomLayout<LivingRoomUI> Layout { get; } = new()
    {
        Scene = GameScenes.LivingKitchen,
        Background = "bg_living_kitchen",
        Music = "music_living",
        MusicInto = (ui, snd) => ui.snd = snd,
        Back = new(ui => ui.BackToOutDoor, "arrow_left"),
        Forward = new(ui => ui.MoveToMomDadRoom, "arrow_right"),
        Family =
        [
            new("grandma", -850), new("grandpa", -250), new("toddler", -1650), new("mom", 420), new("teen_girl", 1620),
        ],
        Fixtures = ui =>
        [
            new Thing { Name = "frame", Sprite = "frame", X = -520, Above = 202, Width = 150, Height = 170, BoxWidth = 130, BoxHeight = 160, Tag = "frame" },
            new Surface { Name = "bookshelf", Sprite = "bookshelf", X = -1720, Width = 380, Height = 500, TopWidth = 340, Top = 493 },
            new Sofa { Name = "sofa", Sprite = "sofa", X = -1250, Width = 640, Height = 320, SeatWidth = 520, SeatHeight = 172 },
            new Surface { Name = "coffeeTable", Sprite = "table_coffee", X = -550, Width = 420, Height = 200, TopWidth = 400, Top = 177 },
            new Surface { Name = "shelf", Sprite = "shelf_wall", X = -550, Above = 470, Width = 440, Height = 110, TopWidth = 420, Top = 99 },
            new Seat { Name = "chair2", Sprite = "chair_arm", X = 100, Width = 300, Height = 320, SeatWidth = 150, SeatHeight = 172 },
            new Seat { Name = "chair", Sprite = "chair_dining", X = 620, Width = 220, Height = 330, SeatWidth = 180, SeatHeight = 156 },
            new Surface { Name = "diningTable", Sprite = "table_dining", X = 1000, Width = 520, Height = 280, TopWidth = 500, Top = 253 },
            new Seat { Name = "chair1", Sprite = "chair_dining", X = 1380, Width = 220, Height = 330, SeatWidth = 180, SeatHeight = 156, Flip = true },
            // The kitchen's wall shelf keeps what is put on it at its own size.
            new Surface { Name = "fridgeCol", Sprite = "shelf_wall", X = 1650, Above = 450, Width = 440, Height = 110, TopWidth = 420, Top = 99 },
        ],
    };
}

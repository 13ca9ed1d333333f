/*
 * Describes the parents' bedroom as data, with links back to the living room and on to the
 * washroom. RoomLayouts lists this single shared instance third, and the lambdas receive the
 * controller they bind to when they are called.
 */
using KavoHome.Game.rooms;
using KavoHome.Game.scenes.fixtures;
using KavoHome.Game.scenes.layout;
using KavoHome.Game.shell;

namespace KavoHome.Game.scenes;

/// <summary>The parents' bedroom.</summary>
public static class MomDadRoomLayout
{
    /// <summary>
    /// Moving a bed affects its neighbours: the double bed covers X -680 to 80 and the small one
    /// -1560 to -1040, so mom at -720 starts in the gap between them. The wall shelf's landing
    /// height is Above plus Top, 470 + 99 = 569, so a change to either moves it.
    /// </summary>
    public static RoomLayout<MomDadui> Layout { get; } = new()
    {
        Scene = GameScenes.MomDadRoom,
        Background = "bg_momdad_room",
        Music = "music_momdad",
        MusicInto = (ui, snd) => ui.snd = snd,
        Back = new(ui => ui.BacktoLivingRoom, "arrow_left"),
        Forward = new(ui => ui.MoveToWashRoom, "arrow_right"),
        Family = [new("mom", -720), new("dad", 1000), new("teen_boy", 1550)],
        Fixtures = ui =>
        [
            // The sky seen through the windows.
            new Sky { Name = "sky", Clouds = Sky.CloudsBetween(1.2f, 2.9f) },
            new Bed { Name = "surfaceCol1", Sprite = "bed_double", SheetSprite = "bed_sheet", X = -300, Width = 760, Height = 400, MattressHeight = 206, SheetWidth = 640, SheetHeight = 240 },
            new Bed { Name = "surfaceCol2", Sprite = "bed_small", SheetSprite = "bed_sheet_small", X = -1300, Width = 520, Height = 330, MattressHeight = 162, SheetWidth = 460, SheetHeight = 220 },
            new Surface { Name = "nightTable", Sprite = "table_small", X = 420, Width = 240, Height = 240, TopWidth = 220, Top = 213 },
            new Seat { Name = "chair", Sprite = "chair_rocking", X = 700, Width = 300, Height = 380, SeatWidth = 240, SeatHeight = 206 },
            new Surface { Name = "shelf", Sprite = "shelf_wall", X = 1250, Above = 470, Width = 440, Height = 110, TopWidth = 420, Top = 99 },
            RoomHearts.At((-800, 560), (350, 420), (1000, 620), (1600, 300)),
        ],
    };
}

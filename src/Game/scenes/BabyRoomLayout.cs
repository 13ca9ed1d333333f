using KavoHome.Game.rooms;
using KavoHome.Game.scenes.fixtures;
using KavoHome.Game.scenes.layout;
using KavoHome.Game.shell;

namespace KavoHome.Game.scenes;

/// <summary>The baby room: the far end of the corridor, with no way forward.</summary>
public static class BabyRoomLayout
{
    public static RoomLayout<BabyRoomUi> Layout { get; } = new()
    {
        Scene = GameScenes.BabyRoom,
        Background = "bg_baby_room",
        Music = "music_baby",
        MusicInto = (ui, snd) => ui.snd = snd,
        // Despite its name, the handler leads back to the bathroom.
        Back = new(ui => ui.BackToBabyRoom, "arrow_left"),
        Family = [new("baby", -1300), new("toddler", 980)],
        Fixtures = ui =>
        [
            // The sky seen through the windows.
            new Sky { Name = "sky", Clouds = Sky.CloudsBetween(1.1f, 2.7f) },
            NumberPiece(1, 60), NumberPiece(2, 180), NumberPiece(3, 640), NumberPiece(4, 760),
            new Ball { Name = "ball", X = 1450 },
            new Bed { Name = "bed_col", Sprite = "bed_small", SheetSprite = "bed_sheet_small", X = -700, Width = 520, Height = 330, MattressHeight = 162, SheetWidth = 460, SheetHeight = 220 },
            new NumberZone { Name = "numberZone", Board = "numberShelf", Sprite = "shelf_wall", X = 400, Above = 420, Width = 440, Height = 110, ZoneWidth = 420, ZoneTop = 99, Min = 1, Max = 4 },
            new Surface { Name = "playTable", Sprite = "table_small", X = 1200, Width = 240, Height = 240, TopWidth = 220, Top = 213 },
            RoomHearts.At((-1000, 560), (100, 420), (900, 600), (1700, 380)),
        ],
    };

    /// <summary>The pieces "1" to "4" that the number shelf takes by their names.</summary>
    private static Thing NumberPiece(int n, float x)
    {
        string name = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new Thing { Name = name, Sprite = "marker_" + name, X = x, Width = 100, Height = 100, BoxWidth = 90, BoxHeight = 90 };
    }
}

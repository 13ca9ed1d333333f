/*
 * Describes the bathroom as data and builds nothing itself: its handlers and fixtures are
 * functions of a BathRoomUi, so they are bound to a controller only when called with one.
 */
using KavoHome.Game.rooms;
using KavoHome.Game.scenes.fixtures;
using KavoHome.Game.scenes.layout;
using KavoHome.Game.shell;

namespace KavoHome.Game.scenes;

/// <summary>The bathroom.</summary>
public static class BathRoomLayout
{
    /// <summary>
    /// Made once and then shared, so keep nothing here that belongs to a single visit; the Fixtures
    /// function makes new fixtures at each call. Family names must match Family.Members exactly, as
    /// Family.Get throws on an unknown one. The toddler is also listed in BabyRoomLayout.
    /// </summary>
    public static RoomLayout<BathRoomUi> Layout { get; } = new()
    {
        Scene = GameScenes.BathRoom,
        Background = "bg_bathroom",
        Music = "music_bathroom",
        MusicInto = (ui, snd) => ui.snd = snd,
        Back = new(ui => ui.BackToMomDad, "arrow_left"),
        Forward = new(ui => ui.MoveToBabyRoom, "arrow_right"),
        Family = [new("toddler", -1400), new("girl", 600), new("teen_girl", 1200)],
        Fixtures = ui =>
        [
            // The sky seen through the windows.
            new Sky { Name = "sky", Clouds = Sky.CloudsBetween(3.0f, 4.0f) },
            new WaterPot { Name = "waterPot", X = 200 },
            new Thing { Name = "bucket", Sprite = "bucket", X = -1000, Width = 150, Height = 160, BoxWidth = 130, BoxHeight = 150 },
            new Seat { Name = "chair", Sprite = "chair_dining", X = -600, Width = 220, Height = 330, SeatWidth = 180, SeatHeight = 156 },
            new Surface { Name = "shelf", Sprite = "shelf_wall", X = -150, Above = 470, Width = 440, Height = 110, TopWidth = 420, Top = 99 },
            new Surface { Name = "stool", Sprite = "table_small", X = 1600, Width = 240, Height = 240, TopWidth = 220, Top = 213 },
            RoomHearts.At((-1300, 520), (-400, 360), (700, 600), (1400, 420)),
        ],
    };
}

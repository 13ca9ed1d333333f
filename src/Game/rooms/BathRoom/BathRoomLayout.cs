using KavoHome.Game.ads;
using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.BathRoom;

/// <summary>
/// The bathroom: the tub under the shower on the left, the wall cupboard with towels and a toy boat, the sink under the shelf, the washing machine, and the
/// corner on the right that opens for hearts, where the water gun waits on its stool.
/// </summary>
public static class BathRoomLayout
{
    public static RoomLayout<BathRoomUi> Layout { get; } = new()
    {
        Scene = GameScenes.BathRoom,
        Background = "bg_bathroom",
        Music = "music_bathroom",
        Back = new(ui => ui.BackToMomDad, "arrow_left"),
        Forward = new(ui => ui.MoveToBabyRoom, "arrow_right"),
        // Nobody stands in front of the tub or the washing machine, which are tapped; each person lives in one room.
        // While the part that opens for hearts is shut the room stays at its left end: everything free to play lies
        // there, within the narrowest window's width, clear of the sign at its right edge.
        Family = [new("girl", -600)],
        Fixtures = ui =>
            [
                // The sky seen through the windows.
                new Sky { Name = "sky", Clouds = Sky.CloudsBetween(3.0f, 4.0f) },
                // Over the tub, clear of the shower's water and of the heart beside it.
                new Picture { Name = "towelRail", Sprite = "towel_rail", X = -1490, Above = 330, Width = 180, Height = 131 },
                new SoundSpot { Name = RoomNames.UnlockSound, Clip = "unlock_chime" },
                new SoundSpot { Name = DoorScript.DoorSoundName, Clip = "cupboard_a", Volume = 0.8f },
                // The wall cupboard over the end of the tub: towels below, a boat for the bath above. What it holds stands
                // left of its middle, where the open door's tap area does not reach; open, the door stays clear of the duck.
                new Cupboard
                {
                    Name = RoomNames.BathRoom.Cupboard, X = -1220, Above = 340, Width = 150, Height = 183, Shelves = [20, 88],
                    Inside = "bath_cupboard_inside", OpenSprite = "bath_cupboard_open", ClosedSprite = "bath_cupboard_closed",
                    Contents =
                    [
                        new Thing { Name = "bathTowel", Sprite = "towel_blue", X = -20, Width = 84, Height = 45, BoxWidth = 80, BoxHeight = 43 },
                        new Thing { Name = "toyBoat", Sprite = "toy_boat", X = -22, Above = 88, Width = 64, Height = 54, BoxWidth = 60, BoxHeight = 50 },
                    ],
                },
                // The shower runs when the room starts, so its first tap (which turns it off) shows.
                new WaterTap
                {
                    Name = RoomNames.BathRoom.Shower, Sprite = "shower_head", X = -1700, Above = 290, Width = 200, Height = 400, Tap = ui.shower, Running = true,
                    StreamSprite = "shower_water", SpoutX = 60, SpoutAbove = 340, StreamWidth = 90, StreamHeight = 300,
                },
                new Tub { Name = RoomNames.BathRoom.Tub, X = -1400, Width = 700, Height = 313, Tap = ui.tubParticle },
                new CanTilt { Name = "WaterPotDetecctor", X = -1100, Above = 200, Width = 200, Height = 420 },
                new Surface { Name = "shelf", Sprite = "shelf_glass", X = -900, Above = 470, Width = 400, Height = 110, TopWidth = 380, Top = 99 },
                // Things of the sink's to see on the shelf, between the duck and the can, clear of the lock sign at 4:3.
                new Picture { Name = "shelfThings", Sprite = "shelf_bath_things", X = -945, Above = 569, Width = 100, Height = 92 },
                new WaterTap
                {
                    Name = RoomNames.BathRoom.Sink, Sprite = "sink", X = -880, Width = 260, Height = 330, Tap = ui.sinkfunc,
                    StreamSprite = "sink_water", SpoutX = 47, SpoutAbove = 262, StreamWidth = 24, StreamHeight = 70,
                },
                new CanTilt { Name = "waterPotDetector", X = -700, Above = 200, Width = 160, Height = 420 },
                // On the shelf over the sink, the can and a bath duck to play with for the visit after a video.
                new WaterPot { Name = PlayNames.WaterPot, X = -805, Above = 569, Effects = [Fx.Add<cars>()] },
                new VideoLocked
                {
                    Name = RoomNames.BathRoom.RubberDuckVideoLock, Kind = RewardedVideoType.TempUnlock,
                    Item = new Thing { Name = RoomNames.BathRoom.RubberDuck, Sprite = "duck", X = -1045, Above = 569, Width = 110, Height = 85, BoxWidth = 100, BoxHeight = 80 },
                },
                new Thing { Name = PlayNames.Bucket, Sprite = "bucket", X = 100, Width = 150, Height = 160, BoxWidth = 130, BoxHeight = 150 },
                new Seat { Name = "chair", Sprite = "bath_stool", X = 420, Width = 220, Height = 170, SeatWidth = 180, SeatHeight = 156 },
                new WashingMachine
                {
                    Name = RoomNames.BathRoom.WashingMachine, X = 950, RunTap = ui.machineRun, DoorTap = ui.WashingMachine,
                },
                new Surface { Name = "stool", Sprite = "table_small", X = 1650, Width = 240, Height = 240, TopWidth = 220, Top = 213 },
                new Tappable { Name = "waterGun", Sprite = "water_gun", X = 1650, Above = 213, Width = 160, Height = 109, Tap = ui.watergun, Effects = [Squirt] },
                RoomHearts.At((-1420, 700), (-1360, 420), (-740, 740), (-600, 690)),
                new RoomStars { Name = "stars", Stars = [(-1560, 700), (-1520, 480), (-1180, 680), (-1000, 380)], Gifts = [Gifts.Toy("bathDuck", "giftBathDuck", "duck", -1000, 110, 85), Gifts.Toy("bathDrum", "giftBathDrum", "drum", -770, 110, 94)] },
                // Last, so it is drawn over everything in its part of the room.
                new LockedArea
                {
                    Name = RoomNames.BathRoom.Cover, Sprite = "locked_cover", X = CoverLeft / 2 + 1920 / 2f, Width = 1920 - CoverLeft, Height = 960, Panels = 5, Sign = true,
                    OfferSprite = "offer_card", Price = BathRoomUi.UnlockPrice, Unlock = ui.UnlockThisRoom, Cancel = ui.CencelNoHearts,
                },
            ],
    };

    /// <summary>
    /// The porthole drawn in the wall over the washing machine (its middle on the art, from the floor, and its
    /// radius): where it stands between the hearts counter and the star bar at the room's right end at every shape.
    /// </summary>
    public const float PortholeX = 1100, PortholeAbove = 700, PortholeRadius = 113;

    /// <summary>Where the part that opens for hearts begins: just past the narrowest window's view of the left end.</summary>
    public const float CoverLeft = -470;

    // The nozzle is the picture's right tip, two thirds of the way up.
    private static void Squirt(GameObject gun) => BathRoom.Squirt.AddTo(gun, 77, 79);
}

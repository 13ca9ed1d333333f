using KavoHome.Game.ads;
using KavoHome.Game.play;
using KavoHome.Game.progress;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.BabyRoom;

/// <summary>
/// The baby room: the far end of the corridor, with no way forward. Its right-hand part, the toy corner with the
/// numbers, the radio and the tape recorder, opens for hearts; its cover is named after the key it is kept under, and hides itself once that key is set.
/// </summary>
public static class BabyRoomLayout
{
    public static RoomLayout<BabyRoomUi> Layout { get; } = new()
    {
        Scene = GameScenes.BabyRoom,
        Background = "bg_baby_room",
        Music = "music_baby",
        // Despite its name, the handler leads back to the bathroom.
        Back = new(ui => ui.BackToBabyRoom, "arrow_left"),
        // While the toy corner on the right is shut the room stays at its left end: everything free to play lies
        // there, within the narrowest window's width, clear of the sign at its right edge.
        Family = [new("baby", -600), new("toddler", -1120)],
        Fixtures = ui =>
        [
            // The sky seen through the windows.
            new Sky { Name = "sky", Clouds = Sky.CloudsBetween(1.1f, 2.7f) },
            // The play wall over the bed: dough to roll flat and cut into cookie men, a flower to put in its puzzle, beads to slide.
            new Surface { Name = "craftShelf", Sprite = "shelf_wall", X = -1480, Above = 390, Width = 760, Height = 110, TopWidth = 740, Top = 99 },
            new DoughBoard { Name = Drag.Board, X = -1690, Above = 489, Width = 320, Height = 100, Cutter = (-1460, 489), Pin = (-1240, 489) },
            new PuzzleBoard { Name = "puzzleBoard", X = -1720, Above = 580, Width = 260, Piece = (-1500, 620) },
            new Abacus { Name = "abacus", X = -1260, Above = 560, Width = 300 },
            // A ladybird that flies to wherever a finger comes down.
            new Effect<PicAndDrop> { Name = "ladybird", Sprite = "ladybird", X = -1100, Above = 489, Width = 72, Height = 61, InFront = true },
            new Bed { Name = "bed_col", Sprite = "bed_small", SheetSprite = "bed_sheet_small", X = -1450, Width = 520, Height = 330, MattressHeight = 162, SheetWidth = 460, SheetHeight = 220 },
            // Over the toy cupboard, clear of the top that stands on it.
            new Picture { Name = "moonPicture", Sprite = "picture_moon", X = -790, Above = 540, Width = 180, Height = 180 },
            RoomHearts.At((-1030, 600), (-1800, 250), (-600, 270), (-1350, 820)),
            new ToyCupboard
            {
                Name = RoomNames.BabyRoom.ToyCupboard, X = -850, Width = 400, Height = 420, LeftTap = ui.LeftDoorf, RightTap = ui.RightDoorf,
                // The duck sits on the baby's folded towel.
                LeftToys =
                [
                    new Thing { Name = "babyTowel", Sprite = "towel_pink", X = 0, Width = 110, Height = 59, BoxWidth = 104, BoxHeight = 55 },
                    new Thing { Name = "toyDuck", Sprite = "duck", X = 0, Above = 52, Width = 110, Height = 85, BoxWidth = 100, BoxHeight = 90 },
                ],
                RightToys = [new Thing { Name = "toyDrum", Sprite = "drum", X = -20, Width = 110, Height = 94, BoxWidth = 100, BoxHeight = 90 }, Wear.Of("glasses_star", WornAt.Eyes, 45, 0, 104, 43)],
                // Dressing up: party hat, bows and a cape behind the left door, a cap and a bow behind the right.
                LeftHighToys = [Wear.Of("cape", WornAt.Neck, -10, 0, 150, 111), Wear.Of("hat_party", WornAt.Head, -45, 40, 66, 86), Wear.Of("bow_pink", WornAt.Head, 45, 60, 80, 51)],
                RightHighToys = [Wear.Of("cap_blue", WornAt.Head, -25, 0, 120, 57), Wear.Of("bow_yellow", WornAt.Head, 40, 40, 80, 51)],
            },
            // Spins for good after three videos, counted across visits. It stands on the toy cupboard, free of the toy
            // corner: a child meets the video's lock alone, not after paying hearts for the corner.
            new VideoLocked
            {
                Name = RoomNames.BabyRoom.ToyTopVideoLock, Kind = RewardedVideoType.VideoCountUnlock, Videos = 3,
                Item = new Tappable { Name = RoomNames.BabyRoom.ToyTop, Sprite = "toy_top", X = -985, Above = 414, Width = 120, Height = 137, Tap = ui.ToyAnim, Effects = [Spinning] },
            },
            // The toy corner, which opens for hearts: numbers for their shelf, the radio, a ball, the tape recorder.
            NumberPiece(1, 100), NumberPiece(2, 220), NumberPiece(3, 640), NumberPiece(4, 760),
            new Ball { Name = PlayNames.Ball, X = 1450 },
            new NumberZone { Name = "numberZone", Board = "numberShelf", Sprite = "shelf_baby", X = 400, Above = 420, Width = 440, Height = 110, ZoneWidth = 420, ZoneTop = 99, Min = 1, Max = 4 },
            new Surface { Name = "playTable", Sprite = "table_small", X = 1200, Width = 240, Height = 240, TopWidth = 220, Top = 213 },
            new Tappable { Name = "radio", Sprite = "radio", X = 600, Above = 529, Width = 180, Height = 139, Tap = ui.tap, Effects = [Radio] },
            new TapeRecorder { Name = RoomNames.BabyRoom.TapeRecorder, X = 1700, Above = 0, Tap = ui.TapRecorder },
            new SoundSpot { Name = RoomNames.UnlockSound, Clip = "unlock_chime" },
            new RoomStars
            {
                Name = "stars", Stars = [(-1000, 720), (-1120, 330)], Random1 = [(-1620, 180), (-1250, 200), (-1560, 330)], Random2 = [(-760, 720), (-1350, 300), (-1480, 740)],
                Gifts = [Gifts.Toy("kite", "giftKite", "kite", -1780, 120, 171), Gifts.Toy("guitar", "giftGuitar", "guitar", 1000, 100, 183)],
            },
            // Last, so it is drawn over everything in its part of the room.
            new LockedArea
            {
                Name = BabyRoomUi.LockKey, Sprite = "locked_cover", X = CoverLeft / 2 + 1920 / 2f, Width = 1920 - CoverLeft, Height = 960, Panels = 5, Sign = true,
                OfferSprite = "offer_card", Price = BabyRoomUi.LockPrice,
                Unlock = ui.UnlockThisRoom, Cancel = ui.CencelNoHearts, Effects = [Fx.Add<unlockGiftBox>()],
            },
        ],
    };

    /// <summary>Where the toy corner begins: just past the narrowest window's view of the left end.</summary>
    public const float CoverLeft = -470;

    /// <summary>The toy top spins and wobbles once per tap.</summary>
    private static void Spinning(GameObject toy)
    {
        var anim = toy.AddComponent<AnimationPlayer>();
        anim.AddClip(new AnimationClip("spin").Rotation("", (0, 0), (0.25f, 18), (0.5f, -18), (0.75f, 12), (1f, 0)));
        anim.DefaultClip = "spin";
    }

    /// <summary>"music_p": the radio's tune and the notes that dance out of it while it plays.</summary>
    private static void Radio(GameObject radio)
    {
        var e = radio.Engine;
        var music = SceneKit.Node(e, BabyRoomUi.RadioName, radio.Transform, 40, 150);
        var tune = SceneKit.AddSound(music, "music_menu_2", loop: true, volume: 0.6f);
        var notes = music.AddComponent<ParticleEffect>();
        notes.PlayOnEnable = false;
        notes.Emitter = new ParticleEmitter
        {
            RatePerSecond = 3, Lifetime = 1.6f, Speed = 90, SpeedVariance = 0.33f, Direction = 90, Spread = 50,
            StartSize = 56, EndSize = 40, StartColor = Color.White, EndColor = Color.White.WithAlpha(0),
            Sprite = e.Assets.GetSprite("note_1"), MaxParticles = 8,
        };
    }

    /// <summary>The pieces "1" to "4" that the number shelf takes by their names.</summary>
    private static Thing NumberPiece(int n, float x)
    {
        string name = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new Thing { Name = name, Sprite = "marker_" + name, X = x, Width = 100, Height = 100, BoxWidth = 90, BoxHeight = 90 };
    }
}

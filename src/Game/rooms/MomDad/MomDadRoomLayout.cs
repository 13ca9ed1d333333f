using System.Numerics;
using KavoHome.Game.ads;
using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.MomDad;

/// <summary>
/// The parents' bedroom: the chalk board and the little bed on the left, the big bed with its lamps, picture and
/// rocket, the night table with the stopwatch and dad's glasses, the rocking chair, and the wardrobe on the right.
/// The toy truck drives along the floor at the front.
/// </summary>
public static class MomDadRoomLayout
{
    public const float ChairRockDegrees = 6, ChairRockSeconds = 1.6f, WatchShakeSeconds = 0.6f;

    public static RoomLayout<MomDadui> Layout { get; } = new()
    {
        Scene = GameScenes.MomDadRoom,
        Background = "bg_momdad_room",
        Music = "music_momdad",
        Back = new(ui => ui.BacktoLivingRoom, "arrow_left"),
        Forward = new(ui => ui.MoveToWashRoom, "arrow_right"),
        // Nobody stands in front of the wardrobe, whose doors are tapped, or over a bed, which would take them in; nor
        // across an edge of the start view at any window shape (-720..720 of the art at 4:3, -864..864 at 16:10,
        // -960..960 at 16:9, -1260..1260 at 21:9).
        Family = [new("mom", -792), new("dad", 1040), new("teen_boy", 1190)],
        Fixtures = ui =>
            [
                // The sky seen through the windows.
                new Sky { Name = "sky", Clouds = Sky.CloudsBetween(1.2f, 2.9f) },
                new SoundSpot { Name = RoomNames.MomDad.WardrobeSound, Clip = "door", Volume = 0.8f },
                new ChalkBoard { Name = "greenBoard", X = -1640, Above = 380, MarkerX = -1620, Drawings = ["board_blank", "board_sun", "board_house", "board_cat", "board_flower"] },
                new Bed { Name = "surfaceCol1", Sprite = "bed_double", SheetSprite = "bed_sheet", X = -300, Width = 760, Height = 400, MattressHeight = 206, SheetWidth = 640, SheetHeight = 240 },
                new Bed { Name = "surfaceCol2", Sprite = "bed_small", SheetSprite = "bed_sheet_small", X = -1300, Width = 520, Height = 330, MattressHeight = 162, SheetWidth = 460, SheetHeight = 220 },
                new Lamp
                {
                    Name = RoomNames.LeftLamp, Sprite = "lamp_wall", X = -1300, Above = 470, Width = 140, Height = 210, Tap = ui.leftlight, Lit = true,
                    LightSprite = "lamp_glow", LightWidth = 360, LightHeight = 360, LightAbove = -90, Effects = [Click],
                },
                new Lamp
                {
                    Name = RoomNames.RightLamp, Sprite = "lamp_wall", X = 160, Above = 470, Width = 140, Height = 210, Tap = ui.Rightlight, Lit = true,
                    LightSprite = "lamp_glow", LightWidth = 360, LightHeight = 360, LightAbove = -90, Effects = [Click],
                },
                new Tappable { Name = "pictureFrame", Sprite = "frame", X = -300, Above = 560, Width = 200, Height = 228, Tap = ui.frame },
                new ToyRocket { Name = "rocket", X = 170 },
                new Surface { Name = "nightTable", Sprite = "table_small", X = 420, Width = 240, Height = 240, TopWidth = 220, Top = 213 },
                new Tappable { Name = "stopWatch", Sprite = "stopwatch", X = 360, Above = 213, Width = 100, Height = 112, Tap = ui.stopWatch, Effects = [Watch] },
                new Seat
                {
                    Name = "chair", Sprite = "chair_rocking", X = 700, Width = 300, Height = 380, SeatWidth = 240, SeatHeight = 206,
                    Effects = [o => RockingChair(o, ui.ChaitAnimation)],
                },
                new Surface { Name = "shelf", Sprite = "shelf_bedroom", X = 1000, Above = 560, Width = 440, Height = 110, TopWidth = 420, Top = 99 },
                new PictureRail { Name = "pictureWall", Sprite = "picture_rail", X = -560, Above = 640, Width = 260, WallSprite = "frame_3", StandSprite = "frame_stand" },
                new Thing { Name = PlayNames.Frame, Sprite = "frame_stand", X = 880, Above = 659, Width = 130, Height = 165, BoxWidth = 120, BoxHeight = 155, Tag = PlayNames.FrameTag },
                new Wardrobe
                {
                    Name = RoomNames.MomDad.Wardrobe, X = 1560, LeftTap = ui.LeftDoorf, RightTap = ui.RightDoorf,
                    LeftClips = (MomDadui.LeftOpenClip, MomDadui.LeftCloseClip), RightClips = (MomDadui.RightOpenClip, MomDadui.RightCloseClip),
                    // Things to dress up in: hats and a crown low, glasses and a bow tie high, a scarf.
                    OnShelves =
                    [
                        [Wear.Of("hat_straw", WornAt.Head, 0, 0, 170, 82)],
                        [Wear.Of("glasses_round", WornAt.Eyes, -45, 0, 104, 42), Wear.Of("glasses_sun", WornAt.Eyes, 50, 0, 104, 39)],
                        [Wear.Of("crown", WornAt.Head, -40, 0, 110, 66), Wear.Of("bowtie", WornAt.Neck, 55, 0, 80, 44)],
                        [Wear.Of("scarf_red", WornAt.Neck, 0, 0, 140, 99)],
                    ],
                },
                // Opened for good by the card a tap on its padlock asks for.
                new CardLocked
                {
                    Name = RoomNames.MomDad.PillowBoxCardLock, Kind = InterstitialAdType.PermanentUnlock,
                    Item = new Thing { Name = RoomNames.MomDad.PillowBox, Sprite = "pillow_box", X = 1448, Above = 0, Width = 120, Height = 88, BoxWidth = 110, BoxHeight = 80 },
                },
                new GlassesSlot { Name = "glassesSlot", Wearer = "dad", EyesAbove = 348, X = 470, Above = 213 },
                new ToyTruck { Name = "toyTruck", X = -450, Above = 0, RemoteX = -80, RemoteAbove = 0 },
                new Spot { Name = "lineDrawer", Effects = [Fx.Add<LineDrawer>()] },
                RoomHearts.At((-800, 560), (350, 420), (1000, 720), (1560, 740)),
                new RoomStars { Name = "stars", Stars = [(-1550, 650), (-600, 250), (600, 700), (1300, 500)], Gifts = [Gifts.Toy("guitarMomDad", "giftMomDadGuitar", "guitar", 1250, 100, 183), Gifts.Toy("duckMomDad", "giftMomDadDuck", "duck", -900, 110, 85)] },
            ],
    };

    private static void Click(GameObject lamp)
    {
        var source = SceneKit.AddSound(lamp, "lamp_click");
    }

    // The stopwatch jumps and rings a little each time it is tapped.
    private static void Watch(GameObject watch)
    {
        watch.AddComponent<AnimationPlayer>().AddClip(new AnimationClip("stopWatchRing")
            .Rotation("", (0, 0), (0.1f, 12), (0.2f, -12), (0.3f, 10), (0.4f, -8), (0.5f, 4), (WatchShakeSeconds, 0))
            .Scale("", (0, Vector3.One), (0.15f, new Vector3(1.12f, 1.12f, 1)), (WatchShakeSeconds, Vector3.One)));
        watch.GetComponent<AnimationPlayer>()!.SetClip("stopWatchRing");
        var tick = SceneKit.AddSound(watch, "tick");
    }

    private static void RockingChair(GameObject chair, Action tap)
    {
        var image = chair.GetComponent<Image>()!;
        image.RaycastTarget = true;
        chair.AddComponent<Button>().OnClick.AddListener(tap);
        var rock = new AnimationClip("chairRock", loop: true)
            .Rotation("", (0, 0), (ChairRockSeconds / 4, ChairRockDegrees), (ChairRockSeconds * 3 / 4, -ChairRockDegrees), (ChairRockSeconds, 0));
        var anim = chair.AddComponent<AnimationPlayer>();
        anim.AddClip(rock);
        anim.SetClip(rock.Name);
        var creak = SceneKit.AddSound(chair, "cradle", loop: true, volume: 0.7f);
    }
}

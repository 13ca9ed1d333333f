using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.LivingKitchen;

/// <summary>
/// The living room (left half: fireplace, curtained window, lamps, cradle, the clock and its toys) with its kitchen
/// (right half: oven, thirteen cabinets, drawers, fridge, food to eat and bake). Two corners open for hearts: the
/// play corner by the bookshelf and the shelf above the fridge.
/// </summary>
public static class LivingKitchenLayout
{
    public const string TeddyKey = "teddyBear", RobotKey = "toyRobot";
    public const float CabinetShelf = 126;
    /// <summary>The oven's bottom edge above the floor: the top of its base unit.</summary>
    public const float OvenAbove = 340;

    /// <summary>What the cabinets hold, neighbour after neighbour: jars, crockery, a pot and tins.</summary>
    public static readonly IReadOnlyList<string> CabinetInsides = ["cabinet_inside", "cabinet_inside_b", "cabinet_inside_c"];

    /// <summary>
    /// What a child finds to take out of each cabinet, in the order of <see cref="Uppers"/> and <see cref="Lowers"/>:
    /// crockery up high, pots and pans below, never the same as next door.
    /// </summary>
    public static readonly IReadOnlyList<string> UpperContents = ["mug", "plate", "bowl", "teapot", "mug", "plate", "bowl", "teapot"];
    public static readonly IReadOnlyList<string> LowerContents = ["cooking_pot", "frying_pan", "teapot", "cooking_pot", "mug"];

    /// <summary>Carried-size pictures of the crockery and pans: width, height.</summary>
    private static (float W, float H) SizeOf(string sprite) => sprite switch
    {
        "mug" => (52, 49),
        "plate" => (84, 37),
        "bowl" => (76, 43),
        "teapot" => (86, 69),
        "cooking_pot" => (120, 84),
        _ => (130, 43),
    };

    // Left of the middle: an open door's tap area still covers the cabinet's right part, though its picture swings
    // clear; the last low one further left, clear of the chair in front of it.
    private static Thing Kitchenware(string cabinet, string sprite, float x)
    {
        var (w, h) = SizeOf(sprite);
        return new Thing { Name = cabinet + "_" + sprite, Sprite = sprite, X = x, Width = w, Height = h, BoxWidth = w * 0.9f, BoxHeight = h * 0.9f };
    }

    private static IEnumerable<(float X, float Above)> Uppers => Enumerable.Range(0, 8).Select(i => (690f + 100f * i, 570f));
    private static IEnumerable<float> Lowers => [705, 855, 1005, 1155, 1305];

    public static RoomLayout<LivingRoomUI> Layout { get; } = new()
    {
        Scene = GameScenes.LivingKitchen,
        Background = "bg_living_kitchen",
        Music = "music_living",
        Back = new(ui => ui.BackToOutDoor, "arrow_left"),
        Forward = new(ui => ui.MoveToMomDadRoom, "arrow_right"),
        // Nobody stands across an edge of the start view at any window shape: its left edge is at -912 of the art at
        // 4:3, -1056 at 16:10, -1152 at 16:9 and -1452 to -1488 wider (the sofa would push anyone standing at its end).
        Family =
        [
            new("grandma", -845), new("grandpa", -250), new("teen_girl", 1620),
        ],
        Fixtures = ui =>
            [
                // The sky seen through the windows.
                new Sky { Name = "sky", Clouds = Sky.CloudsBetween(1.4f, 3.0f) },
                new SoundSpot { Name = DoorScript.DoorSoundName, Clip = "door", Volume = 0.8f },
                new SoundSpot { Name = RoomNames.LivingKitchen.LampSound, Clip = "lamp_click" },
                new SoundSpot { Name = RoomNames.LivingKitchen.FridgeSound, Clip = "fridge" },
                new SoundSpot { Name = play.eater.Collision.EatSoundName, Clip = "eat", Loop = true, Volume = 0.9f },

                // ---- the living room, back to front ----
                new Fireplace
                {
                    Name = RoomNames.LivingKitchen.Fireplace, Sprite = "fireplace", X = -820, Width = 340, Height = 374, Tap = ui.Fire,
                    FireSprites = ["fire_1", "fire_2", "fire_3"], FireWidth = 170, FireHeight = 155, FireAbove = 22,
                    GlowSprite = "fire_glow", GlowWidth = 560, GlowHeight = 460,
                },
                new Tappable
                {
                    Name = RoomNames.LivingKitchen.Curtain, Sprite = "curtain_1", X = -1310, Above = 430, Width = 560, Height = 440, Tap = ui.curtainf,
                    Effects = [o => AddSound(o, "curtain")],
                },
                new Lamp
                {
                    Name = RoomNames.LeftLamp, Sprite = "lamp_wall", X = -990, Above = 420, Width = 140, Height = 210, Tap = ui.leftlight,
                    LightSprite = "lamp_glow", LightWidth = 360, LightHeight = 360, LightAbove = -90,
                },
                new Lamp
                {
                    Name = RoomNames.RightLamp, Sprite = "lamp_floor", X = 280, Width = 160, Height = 470, Tap = ui.Rightlight,
                    LightSprite = "lamp_glow", LightWidth = 360, LightHeight = 360, LightAbove = 200, Lit = true,
                },
                new Tappable { Name = "pictureFrame", Sprite = "frame", X = 60, Above = 560, Width = 200, Height = 228, Tap = ui.frame },
                new Surface { Name = "bookshelf", Sprite = "bookshelf", X = -1720, Width = 380, Height = 500, TopWidth = 340, Top = 493 },
                new Sofa { Name = "sofa", Sprite = "sofa", X = -1250, Width = 640, Height = 320, SeatWidth = 520, SeatHeight = 172 },
                new Surface { Name = "coffeeTable", Sprite = "table_coffee", X = -550, Width = 420, Height = 200, TopWidth = 400, Top = 177 },
                new Surface { Name = "shelf", Sprite = "shelf_wall", X = -550, Above = 470, Width = 440, Height = 110, TopWidth = 420, Top = 99 },
                new Seat { Name = "chair2", Sprite = "chair_arm", X = 100, Width = 300, Height = 320, SeatWidth = 150, SeatHeight = 172 },
                // In front of the armchair's side, where grandpa does not hide it.
                new Cradle { Name = RoomNames.LivingKitchen.Cradle, X = -80, Tap = ui.Cradlef, Effects = [o => AddSound(o, "cradle")] },
                new Thing { Name = PlayNames.Frame, Sprite = "frame", X = -520, Above = 202, Width = 150, Height = 170, BoxWidth = 130, BoxHeight = 160, Tag = PlayNames.FrameTag },
                new Cupboard
                {
                    Name = "toyCupboard", X = -1600, Above = 560, Width = 160, Height = 200, Shelves = [20, 102],
                    Contents = [Food("bread", -25, 110, 71)],
                },
                new LockedItem { Name = "teddyLock", Key = TeddyKey, Thing = new Thing { Name = "teddy", Sprite = "teddy", X = -1620, Width = 150, Height = 153, BoxWidth = 130, BoxHeight = 140 } },
                new Controller<Clock>
                {
                    Name = "clock",
                    Fixtures = k =>
                    [
                        // The train runs on its rails along the wall shelf over the coffee table, above anyone standing
                        // by the fireplace and below the counters.
                        new WallClock
                        {
                            Name = RoomNames.LivingKitchen.ClockFace, TickOn = k.GameObject, FaceTap = k.Activeclock, FanTap = k.ActiveFan, TrainTap = k.TrainMovement,
                            X = -820, Above = 560, Size = 200, FanX = -1780, FanAbove = 493, TrainX = -550, TrainAbove = 569, TrackLeft = -755, TrackRight = -345,
                        },
                    ],
                },

                // ---- the kitchen ----
                // The oven is built in over its drawers, its top and its steam below the counters and the trophy
                // button at every window shape: what it lets fall through it lands on the floor.
                new Picture { Name = "ovenUnit", Sprite = "kitchen_base", X = 470, Width = 300, Height = OvenAbove },
                new Drawer { Name = "drawer1", Sprite = "drawer_closed", X = 470, Above = 175, Width = 260, Height = 130, Tap = ui.Drawer1f, Effects = [TriggerDoor],
                    Contents = [new Thing { Name = "woodenSpoon", Sprite = "wooden_spoon", X = -40, Width = 150, Height = 44, BoxWidth = 140, BoxHeight = 44 }] },
                new Drawer { Name = "drawer2", Sprite = "drawer_closed", X = 470, Above = 25, Width = 260, Height = 130, Tap = ui.Drawer2f, Effects = [TriggerDoor],
                    Contents = [new Thing { Name = "teaTowel", Sprite = "tea_towel", X = 30, Width = 130, Height = 50, BoxWidth = 124, BoxHeight = 48 }] },
                new Oven
                {
                    Name = RoomNames.LivingKitchen.Oven, Body = "oven_body", X = 470, Above = OvenAbove, Width = 300, Height = 320, Tap = ui.Ovenf,
                    DoorSprite = "oven_closed", DoorWidth = 260, DoorHeight = 212, DoorAbove = 24,
                    RackAbove = 130, InsideAbove = 28, InsideWidth = 230, InsideHeight = 210, SteamSprite = "steam_puff",
                },
                // Built right to left: a door swings open to the right, over its right-hand neighbour, so that one
                // has to be drawn first.
                .. Lowers.Select((x, i) => (Fixture)new Cabinet
                {
                    Name = $"cabinLow{i + 1}", Sprite = "cabinet_closed", Body = CabinetInsides[(i + 1) % CabinetInsides.Count], X = x, Width = 150, Height = 260,
                    ShelfHeight = CabinetShelf, Tap = CabinetHandler(ui, i + 9), Effects = [TriggerDoor],
                    Contents = [Kitchenware($"cabinLow{i + 1}", LowerContents[i], i == 4 ? -40 : -14)],
                }).Reverse(),
                .. Uppers.Select((p, i) => (Fixture)new Cabinet
                {
                    Name = $"cabinUp{i + 1}", Sprite = "cabinet_closed", Body = CabinetInsides[i % CabinetInsides.Count], X = p.X, Above = p.Above, Width = 100, Height = 190,
                    ShelfHeight = 92, Tap = CabinetHandler(ui, i + 1), Effects = [TriggerDoor],
                    Contents = [Kitchenware($"cabinUp{i + 1}", UpperContents[i], -8)],
                }).Reverse(),
                // Only a worktop to see: the table and chairs in front of it are where things land.
                new Picture { Name = "counter", Sprite = "counter_top", X = 1005, Above = 260, Width = 750, Height = 40 },
                new Fridge
                {
                    Name = RoomNames.LivingKitchen.Fridge, Body = "fridge_body", X = 1530, Width = 260, Height = 560, DoorSprite = "fridge_closed", Tap = ui.fridgef,
                    Shelves = [140, 270, 400],
                    // Right of where the open door stands over the inside's left third.
                    Contents = [(0, Food("juice", -10, 64, 112)), (1, Food("apple", 34, 88, 96)), (2, Food("cheese", -2, 90, 63))],
                    OpenDoorBoxOffset = new(0, 400), OpenDoorBoxSize = new(140, 780),
                },
                new Seat { Name = "chair", Sprite = "chair_dining", X = 690, Width = 220, Height = 330, SeatWidth = 180, SeatHeight = 156 },
                new Surface { Name = "diningTable", Sprite = "table_dining", X = 1000, Width = 520, Height = 280, TopWidth = 500, Top = 253 },
                new Seat { Name = "chair1", Sprite = "chair_dining", X = 1380, Width = 220, Height = 330, SeatWidth = 180, SeatHeight = 156, Flip = true },
                // The shelf on the fridge keeps what is put on it at its own size.
                new Surface { Name = PlayNames.FridgeShelf, Sprite = "shelf_kitchen", X = 1600, Above = 570, Width = 240, Height = 70, TopWidth = 230, Top = 63 },
                new LockedItem { Name = "robotLock", Key = RobotKey, CoverSprite = "gift_locked_b", Thing = new Thing { Name = "toyRobot", Sprite = "toy_robot", X = 1540, Above = 633, Width = 100, Height = 95, BoxWidth = 90, BoxHeight = 90 } },
                new Cupboard
                {
                    Name = "wallCupboard", X = 1640, Above = 633, Width = 100, Height = 130, Shelves = [14], TwoLooks = true,
                    Contents = [Food("banana", 0, 80, 42)],
                },

                // ---- food ----
                Food("apple2", -380, 92, 100, above: 177),
                Food("juice2", -700, 56, 98, above: 177),
                Food("banana2", 1200, 110, 61, above: 253),
                new Thing { Name = "pizza", Sprite = "pizza", X = 800, Above = 253, Width = 150, Height = 70, BoxWidth = 140, BoxHeight = 56, Tag = ovenCollider.OvenItemTag },
                new BittenFood { Name = "cake", Sprite = "cake", X = 960, Above = 253, Width = 200, Height = 167, BiteSprite = "bite_mark", BiteSize = 54, HintSprite = "tap_hand" },

                new Controller<kitchen>
                {
                    Name = "kitchen",
                    NotTapped = [nameof(kitchen.Living)],
                    Fixtures = k =>
                    [
                        // The oven itself stays; its door is the button, and open it hangs out to the left on its hinge.
                        new Picture { Name = "smallOvenBody", Sprite = "small_oven_body", X = 1250, Above = 300, Width = 200, Height = 125 },
                        new Tappable { Name = RoomNames.LivingKitchen.SmallOven, Sprite = "small_oven_closed", X = 1250, Above = 300, Width = 200, Height = 125, Tap = k.SmallOven },
                        new Spot { Name = RoomNames.LivingKitchen.SmallOvenInside, X = 1250, Above = 318, Effects = [SmallOvenInside] },
                        new SoundSpot { Name = RoomNames.LivingKitchen.SmallOvenDoor, Clip = LivingRoomUI.OvenClip, Volume = 0.6f },
                        new SoundSpot { Name = RoomNames.UnlockSound, Clip = "unlock_chime" },
                        new LockedArea
                        {
                            Name = RoomNames.LivingKitchen.LivingCover, Sprite = "locked_cover", X = -1720, Width = 400, Height = 960, OfferSprite = "offer_card", Price = kitchen.LivingPrice,
                            Unlock = k.UnlockThisRoom, Cancel = k.CencelNoHearts, Sign = true, SignLow = true,
                        },
                        new LockedArea
                        {
                            Name = RoomNames.LivingKitchen.LawnCover, Sprite = "locked_cover", X = 1600, Above = 560, Width = 240, Height = 400, OfferSprite = "offer_card", Price = kitchen.LawnPrice,
                            Unlock = k.UnlockThisRoom2, Cancel = k.CencelNoHearts2, Sign = true, SignLow = true,
                        },
                    ],
                },
                RoomHearts.At((-420, 520), (260, 640), (1100, 470), (560, 400), (-1100, 230)),
                new RoomStars { Name = "stars", Stars = [(-1500, 700), (-200, 300), (800, 650), (1650, 250)], Takes = ["teddy", "toyRobot"] },
                // Last, when every character of the room stands in it.
                new Mouths { Name = "mouths" },
            ],
    };

    /// <summary>Food to eat: carried to a mouth, it is eaten bite by bite.</summary>
    private static Thing Food(string name, float x, float w, float h, float above = 0) => new()
    {
        Name = name, Sprite = name.TrimEnd('2'), X = x, Above = above, Width = w, Height = h, BoxWidth = w * 0.9f, BoxHeight = h * 0.9f,
        Tag = play.eater.Collision.EatingTag, Effects = [Fx.Add<destroy_eatables>()],
    };

    /// <summary>The handler of cabinet <paramref name="n"/> (1 to 13).</summary>
    private static Action CabinetHandler(LivingRoomUI ui, int n) => n switch
    {
        1 => ui.CabinDoor,
        2 => ui.CabinDoor2,
        3 => ui.CabinDoor3,
        4 => ui.CabinDoor4,
        5 => ui.CabinDoor5,
        6 => ui.CabinDoor6,
        7 => ui.CabinDoor7,
        8 => ui.CabinDoor8,
        9 => ui.CabinDoor9,
        10 => ui.CabinDoor10,
        11 => ui.CabinDoor11,
        12 => ui.CabinDoor12,
        _ => ui.CabinDoor13,
    };

    // A door's or drawer's box marks it for touches; as a trigger it never pushes anyone standing in front of it.
    private static void TriggerDoor(GameObject door)
    {
        if (door.GetComponent<Platform.Physics.BoxCollider>() is { } box) box.IsTrigger = true;
    }

    private static void AddSound(GameObject o, string clip)
    {
        var source = SceneKit.AddSound(o, clip);
    }

    private static void SmallOvenInside(GameObject o)
    {
        o.Tag = PlayNames.SurfaceTag;
        FixtureKit.TopBox(o, 150, 0, 20).IsTrigger = true;
    }
}

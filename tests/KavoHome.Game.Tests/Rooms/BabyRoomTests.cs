/*
 * Tests BabyRoomUi at two scales. The door tests call its methods directly on the small scene made
 * by Cupboard, while the others load the real room through Room, which writes the hearts and the
 * corner's key to the preferences before the load, and then play it with taps, swipes and drops.
 * The paid state shows in two places that must agree: the cover's ActiveSelf and the BabyPart key,
 * which is 1 once paid. Ui reads a static instance, so a test makes its Room first.
 */
using KavoHome.Game.rooms;
using KavoHome.Game.rooms.BabyRoom;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>
/// The baby room's cupboard doors on a small scene (each door opens its own shelves), and the real room's corner
/// that opens for hearts.
/// </summary>
public class BabyRoomTests
{
    /// <summary>
    /// Builds both doors shut, with the given number of shelf colliders behind them. The returned
    /// list has the same order as SafeColliders, so index i in a test is index i in the component.
    /// </summary>
    private static (FixtureScene S, BabyRoomUi Ui, List<BoxCollider> Inside) Cupboard(int insides)
    {
        // Filled inside the callback, which has to run before the FixtureScene constructor
        // returns, or the tests would get null.
        BabyRoomUi ui = null!;
        var inside = new List<BoxCollider>();
        var s = new FixtureScene(f =>
        {
            ui = f.Engine.CreateObject("BabyRoomUi").AddComponent<BabyRoomUi>();
            foreach (var (name, open, close) in new[] { ("left", BabyRoomUi.LeftOpen, BabyRoomUi.LeftClose), ("right", BabyRoomUi.RightOpen, BabyRoomUi.RightClose) })
            {
                var door = f.Box(name, 0, 0);
                var anim = door.AddComponent<AnimationPlayer>();
                // Opening squeezes the door to a tenth of its width in 0.2 seconds and closing
                // reverses it. The clips take their names from BabyRoomUi's constants, by which
                // the tests recognise the one playing.
                anim.AddClip(new AnimationClip(open).Scale("", (0, System.Numerics.Vector3.One), (0.2f, new System.Numerics.Vector3(0.1f, 1, 1))));
                anim.AddClip(new AnimationClip(close).Scale("", (0, new System.Numerics.Vector3(0.1f, 1, 1)), (0.2f, System.Numerics.Vector3.One)));
                if (name == "left") ui.LeftDoor = door; else ui.RightDoor = door;
            }
            for (int i = 0; i < insides; i++)
            {
                // A trigger collider stands for a shelf behind a shut door; opening the door makes
                // it solid.
                var shelf = f.Box("inside" + i, 0, 2 + i, trigger: true);
                ui.SafeColliders.Add(shelf);
                inside.Add(shelf.GetComponent<BoxCollider>()!);
            }
            ui.SafeDoorSound = f.Sound("door");
        });
        return (s, ui, inside);
    }

    /// <summary>
    /// With four colliders the left door owns 0 and 1, the right door 2 and 3. Opening left,
    /// opening right and shutting left therefore takes the trigger flags from false, false, true,
    /// true to all false, then to true, true, false, false.
    /// </summary>
    [Fact]
    public void Each_door_opens_only_its_own_shelves_and_shuts_them_again()
    {
        var (s, ui, inside) = Cupboard(4);
        ui.LeftDoorf();
        s.Step();
        Assert.Equal([false, false, true, true], inside.Select(c => c.IsTrigger));
        // An open door's own collider is off, and comes back on when the door shuts.
        Assert.False(ui.LeftDoor!.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(BabyRoomUi.LeftOpen, ui.LeftAnim!.CurrentClip!.Name);
        Assert.True(ui.SafeDoorSound!.IsPlaying);

        ui.RightDoorf();
        s.Step();
        Assert.All(inside, c => Assert.False(c.IsTrigger));
        Assert.Equal(BabyRoomUi.RightOpen, ui.RightAnim!.CurrentClip!.Name);

        ui.LeftDoorf();
        s.Step();
        Assert.Equal([true, true, false, false], inside.Select(c => c.IsTrigger));
        Assert.True(ui.LeftDoor.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(BabyRoomUi.LeftClose, ui.LeftAnim.CurrentClip!.Name);
        Assert.False(ui.leftDoor);
        Assert.True(ui.rightDoor);
    }

    /// <summary>
    /// Both colliders belong to the left door here. The right door must still open, as its disabled
    /// collider shows, without touching them or reaching past the end of the list.
    /// </summary>
    [Fact]
    public void With_two_inside_colliders_the_right_door_changes_none()
    {
        var (s, ui, inside) = Cupboard(2);
        ui.RightDoorf();
        s.Step();
        Assert.All(inside, c => Assert.True(c.IsTrigger));
        Assert.False(ui.RightDoor!.GetComponent<BoxCollider>()!.Enabled);
    }

    /// <summary>
    /// The preferences are set before the load because the cover decides at the room's start
    /// whether to show. The default of 0 leaves it up.
    /// </summary>
    private static PlayRoom Room(int hearts, int stored = 0, Window? window = null) => new(GameScenes.BabyRoom, window: window, beforeLoad: e =>
    {
        e.Services.Prefs.SetInt(GameKeys.TotalHearts, hearts);
        e.Services.Prefs.SetInt(GameKeys.BabyPart, stored);
    });

    private static BabyRoomUi Ui => BabyRoomUi.Instance!;

    private static Button Child(GameObject card, string name) => card.Transform.Find(name)!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// With 9 hearts the sign shows nine, unlocking brings the message, and hearts and key stay as
    /// they were. With 25 the sign stops at ten, unlocking takes 10 and leaves 15, and the key
    /// becomes 1.
    /// </summary>
    [Theory]
    [InlineData("4:3", 9, false, 9)]
    [InlineData("16:9", 10, true, 0)]
    [InlineData("21:9", 25, true, 15)]
    public void The_corner_offer_is_in_reach_from_the_start_and_opens_for_10_hearts_too_few_show_the_message_in_its_place(string shape, int hearts, bool opens, int left)
    {
        var room = Room(hearts, window: Window.All.Single(w => w.Shape == shape));
        Assert.True(Ui.LockedPanel!.ActiveSelf);
        Assert.Equal(GameKeys.BabyPart, Ui.LockedPanel.Name);
        Assert.Equal(0, room.Stage.HorizontalNormalizedPosition, 3);
        // One heart of the sign for each heart the child has, up to the price of 10.
        var sign = room.Find(GameKeys.BabyPart + "_sign");
        int filled = Enumerable.Range(0, LockSign.Slots).Count(i => sign.Transform.Find("have" + i)!.GameObject.GetComponent<Image>()!.Color == Color.White);
        Assert.Equal(Math.Min(10, hearts), filled);
        Assert.Equal(hearts >= 10, Ui.lockPopUp!.ActiveSelf); // with hearts enough the offer greets the child
        // Closing the greeting brings both cases to the same state, so that the tap on the sign is
        // what opens the offer.
        if (hearts >= 10) room.Game.Click(Ui.lockPopUp.Transform.Find("close")!.GameObject.GetComponent<Button>()!);
        Assert.False(Ui.lockPopUp.ActiveSelf);
        room.Game.Click(sign.GetComponent<Button>()!); // fails when the sign is off the screen
        room.Game.Click(Child(Ui.lockPopUp!, "unlock")); // fails when the button is off the screen
        Assert.Equal(!opens, Ui.LockedPanel.ActiveSelf);
        // The fallback of -1 tells a missing key from a stored 0, which is the right answer for
        // exactly 10 hearts.
        Assert.Equal(left, room.Game.Prefs.GetInt(GameKeys.TotalHearts, -1));
        Assert.Equal(opens ? 1 : 0, room.Game.Prefs.GetInt(GameKeys.BabyPart, -1));
        Assert.Equal(opens, Ui.unlockSound!.IsPlaying);
        if (opens)
        {
            // The tape recorder that was under the cover plays its notes now.
            room.Show(1700f);
            room.Game.Click(room.Find("tapeRecorder").GetComponent<Button>()!);
            Assert.NotNull(Ui.temp);
            return;
        }
        Assert.True(Ui.NoHearts!.ActiveSelf);
        Assert.False(Ui.lockPopUp!.ActiveSelf);
        // Cancelling the message leads back to the offer, not to the bare sign.
        room.Game.Click(Child(Ui.NoHearts, "cancel"));
        Assert.False(Ui.NoHearts.ActiveSelf);
        Assert.True(Ui.lockPopUp.ActiveSelf);
    }

    [Fact]
    public void While_the_cover_is_up_the_stage_stays_put_and_paying_gives_scrolling_back_in_the_same_frame()
    {
        var room = Room(10);
        room.Settle(1); // frames with nothing held, in which the drag-and-drop controller would give scrolling back
        Assert.False(room.Stage.Horizontal);
        // Both directions are tried, since a stage standing at one end could not move one way even
        // if it were free.
        Assert.Equal(0, room.Swipe(600));
        Assert.Equal(0, room.Swipe(-600));

        room.Game.Click(room.Find(GameKeys.BabyPart + "_sign").GetComponent<Button>()!);
        var unlock = Child(Ui.lockPopUp!, "unlock");
        var at = room.Engine.Input.WorldToScreen(unlock.Rect.WorldRect.Center);
        room.Engine.Input.Feed(true, at);
        room.Game.Step();
        room.Engine.Input.Feed(true, at); // still held: only the cover can give scrolling back in this frame
        // Called directly because a real click needs the finger lifted, and with nothing held the
        // drag-and-drop controller could be the one to give scrolling back.
        Ui.UnlockThisRoom();
        room.Game.Step();
        Assert.False(Ui.LockedPanel!.ActiveSelf);
        Assert.True(room.Stage.Horizontal);
        room.Engine.Input.Feed(false, at);
        room.Game.Step();
        // A finger moving left brings the right of the room into view, so the scroll position
        // grows.
        Assert.True(room.Swipe(-900) > 0.05f);
    }

    /// <summary>
    /// The value 2 is there to show that the key must equal 1 exactly; being other than zero is not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    public void The_cover_hides_itself_at_the_start_only_when_its_key_is_one(int stored, bool shown)
    {
        var room = Room(0, stored);
        Assert.Equal(shown, Ui.LockedPanel!.ActiveSelf);
        Assert.Equal(!shown, room.Stage.Horizontal);
    }

    /// <summary>A number put on its shelf beside the radio stays in sight, drawn in front of the radio, and a finger takes it again there.</summary>
    [Fact]
    public void A_number_put_on_the_radio_shelf_is_drawn_in_front_of_the_radio()
    {
        // The corner is paid, since the cover would hold the stage still and Show could not scroll
        // to the shelf.
        var room = Room(0, stored: 1);
        var piece = room.Find("3");
        var radio = room.Find("radio").GetComponent<Button>()!;
        room.Show(600);
        // Worked out after Show, because scrolling changes where a point of the room lies in the
        // world.
        var onShelf = room.World(560, RoomBuilder.IndoorFloorTop + 519 + 80);
        room.DropAt(piece, onShelf, 10);
        room.Settle(1);
        Assert.Equal("numberShelf_places", piece.Transform.Parent!.GameObject.Name);
        var box = PlayRoom.Box(piece);
        // Without this overlap the touch below would find the piece whatever the drawing order.
        Assert.True(radio.Rect.WorldRect.Contains(new System.Numerics.Vector2(box.Center.X, box.Center.Y)), "the piece is not over the radio");
        var touch = room.Engine.Touch.At(room.Engine.Input.WorldToScreen(box.Center));
        Assert.Same(piece, touch.ThingObject);
    }

    /// <summary>
    /// Twelve hearts cover the price of 10, so the random taps can pay for the corner part of the
    /// way through and play goes on in the opened room.
    /// </summary>
    [Fact]
    public void Ten_thousand_random_taps_and_carries_with_the_corner_locked_then_paid_leave_the_room_whole()
    {
        RandomPlay.TapAndCarry(Room(12), GameScenes.BabyRoom, 10_000, 20261223);
    }
}

/*
 * Checks who gets a touch when a carryable thing, a button and a surface overlap. One test plays
 * this out in the real baby room, and the others use CabinetScene, whose Build lays out a small
 * stage and whose Tap feeds a press and a release through the host's input. The outcome is read
 * from the two click counters and from Drag.draggedObject. That field is read after the finger is
 * up, so the tests depend on it still holding the last thing picked.
 */
using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Play;

public class TouchTests
{
    [Fact]
    public void A_toy_lying_on_the_occupied_bed_is_picked_and_the_sleeper_sleeps_on()
    {
        var room = new PlayRoom(GameScenes.BabyRoom);
        var bedObject = room.Find("bed_col");
        var bed = bedObject.GetComponent<bedCollider>()!;
        var boy = room.Find("toddler");
        room.Show(bedObject);
        room.Show(boy);
        room.Show(bedObject);
        // Puts the toddler to bed. From here on the boy object being inactive is the sign that he
        // sleeps.
        room.Carry(boy, PlayRoom.Centre(bedObject));
        room.Release();
        room.Settle(0.3f);
        var piece = room.Find("1");
        room.Show(piece);
        room.Carry(piece, PlayRoom.Centre(piece) + new Vector2(0, 2));
        // The finger is still down, as Release comes two lines later: the room scrolls to the bed
        // while the piece is held.
        room.Show(bedObject);
        // Let go 1.5 units above the bed's centre and a little to the left, so the piece falls and
        // comes to rest during the settling.
        room.Move(PlayRoom.Centre(bedObject) + new Vector2(-0.6f, 1.5f));
        room.Release();
        room.Settle(1);
        Assert.False(boy.ActiveSelf);
        var onToy = PlayRoom.Centre(piece);
        room.Engine.Ui.Layout();
        // Checks the setup: unless the toy really overlaps the button, the press below would prove
        // nothing about which of them wins.
        Assert.True(bed.btn!.GetComponent<Image>()!.Rect.ContainsWorldPoint(onToy), "the toy lies over the wake button");

        room.Press(onToy);
        Assert.True(room.Drag.draggingItem);
        Assert.Same(piece, room.Drag.draggedObject);
        room.Move(onToy + new Vector2(2, 0));
        room.Release();
        room.Settle(0.3f);

        // Checked after the release and some frames, so a wake-up set off by letting go would be
        // caught as well as one set off by the press.
        Assert.False(boy.ActiveSelf);
        Assert.True(bed.BedSheet!.ActiveSelf, "the sleeper was not woken by the touch that lifted the toy");
    }

    /// <summary>
    /// A stage with a cabinet button among the furniture, a thing standing half in front of it, and a forward
    /// arrow drawn after the stage with a thing under it: the rooms' own layering, built small.
    /// </summary>
    private sealed class CabinetScene
    {
        public readonly HeadlessHost Host;
        public DragAndDrop Drag = null!;
        public GameObject Thing = null!, UnderArrow = null!;
        public int CabinetClicks, ArrowClicks;

        public CabinetScene()
        {
            // Host is assigned when its constructor returns, so Build works with the engine it is
            // handed and not with E. The fields Build fills are null until it has run.
            Host = new HeadlessHost(new[] { new SceneDefinition("cabinets", Build) });
            Host.Step();
        }

        private Engine E => Host.Engine;

        private void Build(Engine e)
        {
            var canvas = e.CreateObject("RoomCanvas");
            canvas.AddComponent<Canvas>();
            var viewport = e.CreateObject("Stage", canvas.Transform);
            viewport.AddComponent<UIRect>().Size = new Vector2(1920, 1080);
            var scroll = viewport.AddComponent<ScrollView>();
            var content = e.CreateObject("Content", viewport.Transform);
            content.AddComponent<Image>().Rect.Size = new Vector2(3840, 1080);
            scroll.Content = content.Transform;
            // Sibling order sets the layering: furniture at the back, items before it, and the
            // parent for carried things in front.
            var furniture = e.CreateObject("Furniture", content.Transform);
            var items = e.CreateObject("Items", content.Transform);
            var top = e.CreateObject("frontMost", content.Transform);

            var cabinet = e.CreateObject("cabinet", furniture.Transform);
            cabinet.Tag = "surface";
            // Centred at -150 and 400 high, the cabinet covers -350 to 50 up and -200 to 200
            // across.
            cabinet.Transform.LocalPosition = new Vector3(0, -150, 0);
            cabinet.AddComponent<Image>().Rect.Size = new Vector2(400, 400);
            cabinet.AddComponent<Button>().OnClick.AddListener(() => CabinetClicks++);
            var floor = e.CreateObject("floor", furniture.Transform);
            floor.Tag = "surface";
            floor.Transform.LocalPosition = new Vector3(0, -500, 0);
            // The box's top edge is at -500 + 200 = -300, where both things have their feet, so
            // they stand still. It also overlaps the lowest 50 px of the cabinet.
            floor.AddComponent<BoxCollider>().Size = new Vector2(3840, 400);

            Thing = StandingThing(e, "toy", items.Transform, new Vector2(-150, -300));
            UnderArrow = StandingThing(e, "ball", items.Transform, new Vector2(830, -300));

            // Created under the canvas after the stage, so it lies over the stage's contents. Its
            // 160 px square covers the whole ball.
            var arrow = e.CreateObject("Forward", canvas.Transform);
            arrow.Transform.LocalPosition = new Vector3(830, -250, 0);
            arrow.AddComponent<Image>().Rect.Size = new Vector2(160, 160);
            arrow.AddComponent<Button>().OnClick.AddListener(() => ArrowClicks++);

            var controller = e.CreateObject("DragAndDrop");
            Drag = controller.AddComponent<DragAndDrop>();
            Drag.ItemParent = top;
            Drag.CurrentScroll = scroll;
        }

        private static GameObject StandingThing(Engine e, string name, Transform parent, Vector2 feet)
        {
            var o = e.CreateObject(name, parent);
            o.Transform.LocalPosition = new Vector3(feet, 0);
            var image = o.AddComponent<Image>();
            // The picture takes no touches itself; the thing is found through its box collider.
            image.RaycastTarget = false;
            image.Rect.Size = new Vector2(100, 100);
            // The origin is at the feet, so the box is raised by half its height, 50, to cover the
            // picture.
            image.Rect.Pivot = new Vector2(0.5f, 0);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector2(100, 100);
            box.Offset = new Vector2(0, 50);
            o.AddComponent<Rigidbody>();
            return o;
        }

        /// <summary>Presses at a canvas point (origin at the screen centre), holds two frames, lets go.</summary>
        public void Tap(float x, float y)
        {
            // Turns a canvas point with y upwards into a 1920 by 1080 screen point with y
            // downwards: (-150, -250) becomes (810, 790).
            var at = new Vector2(960 + x, 540 - y);
            E.Input.Feed(true, at);
            Host.Step(2);
            E.Input.Feed(false, at);
            Host.Step();
        }
    }

    [Theory]
    [InlineData(-150f, -250f, "toy", 0, 0)]   // the thing standing in front of the cabinet: picked, the cabinet stays shut
    [InlineData(100f, -320f, null, 1, 0)]     // the cabinet beside the thing opens, though the floor's box lies over it
    [InlineData(830f, -250f, null, 0, 1)]     // the arrow: it walks on, and lifts nothing standing under it
    public void A_touch_in_a_room_is_one_thing_s_the_cabinet_s_or_the_arrow_s(float x, float y, string? picked, int cabinetClicks, int arrowClicks)
    {
        var scene = new CabinetScene();
        scene.Tap(x, y);

        // A null name means that the touch lifted nothing.
        Assert.Equal(picked, scene.Drag.draggedObject?.Name);
        Assert.Equal(cabinetClicks, scene.CabinetClicks);
        Assert.Equal(arrowClicks, scene.ArrowClicks);
    }

    [Fact]
    public void Switching_a_stacked_thing_s_collider_off_and_on_does_not_change_which_one_a_touch_finds()
    {
        var scene = new CabinetScene();
        // Same parent, place and box size as the toy but created later, so order alone decides
        // which of the two is in front.
        var front = scene.Host.Engine.CreateObject("front", scene.Thing.Transform.Parent);
        front.Transform.LocalPosition = scene.Thing.Transform.LocalPosition;
        var box = front.AddComponent<BoxCollider>();
        box.Size = new Vector2(100, 100);
        box.Offset = new Vector2(0, 50);
        front.AddComponent<Rigidbody>();
        var back = scene.Thing.GetComponent<BoxCollider>()!;
        // The one behind leaves the world and comes back: it is newer in the world's lists than the one in front.
        back.Enabled = false;
        scene.Host.Step();
        back.Enabled = true;
        // The front box goes off and on with no step between, whereas the back one was gone for a
        // whole step.
        box.Enabled = false;
        box.Enabled = true;

        scene.Tap(-150, -250);

        Assert.Same(front, scene.Drag.draggedObject);
    }
}

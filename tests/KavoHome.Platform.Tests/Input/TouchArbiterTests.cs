using System.Numerics;
using KavoHome.Platform.Physics;
using KavoHome.Platform.Tests.UI;

namespace KavoHome.Platform.Tests.Input;

public class TouchArbiterTests
{
    /// <summary>
    /// A room on a canvas, back to front: its picture (a raycast target, as a scrolling stage is), a cabinet
    /// button among the furniture with an invisible floor box over it, things in front of the furniture, and an
    /// edge arrow drawn after the room with a thing under it. Canvas pixels; (0, 0) is the screen centre.
    /// </summary>
    private sealed class Room
    {
        public readonly UiKit Kit;
        public readonly Button Cabinet, Arrow;
        public readonly PointerRecorder Thing, UnderArrow;
        public readonly GameObject Toy;
        public int CabinetClicks, ArrowClicks;

        public Room()
        {
            Button cabinet = null!, arrow = null!;
            PointerRecorder thing = null!, underArrow = null!;
            GameObject toy = null!;
            Kit = new UiKit(k =>
            {
                var stage = k.Image("stage", Vector2.Zero, new Vector2(1920, 1080));
                var furniture = k.Engine.CreateObject("furniture", stage.Transform);
                cabinet = k.Button("cabinet", new Vector2(0, 0), new Vector2(400, 300), furniture.Transform);
                Box(k.Engine.CreateObject("floor", furniture.Transform), new Vector2(200, 0), new Vector2(300, 300));
                var items = k.Engine.CreateObject("items", stage.Transform);
                thing = Box(k.Engine.CreateObject("thing", items.Transform), new Vector2(-150, 0), new Vector2(100, 100)).AddComponent<PointerRecorder>();
                underArrow = Box(k.Engine.CreateObject("underArrow", items.Transform), new Vector2(700, 0), new Vector2(200, 200)).AddComponent<PointerRecorder>();
                toy = Box(k.Engine.CreateObject("toy", items.Transform), new Vector2(150, 100), new Vector2(60, 60));
                arrow = k.Button("arrow", new Vector2(700, 0), new Vector2(120, 120));
            });
            Cabinet = cabinet; Arrow = arrow; Thing = thing; UnderArrow = underArrow; Toy = toy;
            Cabinet.OnClick.AddListener(() => CabinetClicks++);
            Arrow.OnClick.AddListener(() => ArrowClicks++);
        }

        private static GameObject Box(GameObject o, Vector2 at, Vector2 size)
        {
            o.Transform.LocalPosition = new Vector3(at, 0);
            o.AddComponent<BoxCollider>().Size = size;
            return o;
        }
    }

    [Theory]
    [InlineData(-150f, 0f, "thing", 0, 0)]    // the thing in front of the cabinet: the cabinet does not open
    [InlineData(100f, 0f, null, 1, 0)]        // the cabinet beside it, under an invisible floor box, opens
    [InlineData(700f, 0f, null, 0, 1)]        // the arrow over a thing: the arrow's, nothing under it hears
    [InlineData(-700f, 300f, null, 0, 0)]     // the room's picture: nobody
    public void A_press_goes_to_what_is_drawn_in_front_and_to_nothing_else(float x, float y, string? thingPressed, int cabinetClicks, int arrowClicks)
    {
        var room = new Room();
        room.Kit.Tap(new Vector2(x, y));

        Assert.Equal(thingPressed == "thing" ? new[] { "down", "up" } : Array.Empty<string>(), room.Thing.Events);
        Assert.Empty(room.UnderArrow.Events);
        Assert.Equal(cabinetClicks, room.CabinetClicks);
        Assert.Equal(arrowClicks, room.ArrowClicks);
    }

    [Fact]
    public void A_carryable_thing_takes_the_press_from_the_button_behind_it_only_once_the_game_says_what_is_carryable()
    {
        var room = new Room();
        var arbiter = room.Kit.Engine.Touch;
        var onToy = UiKit.Screen(150, 100);
        room.Kit.Engine.Ui.Layout();

        Assert.Equal(TouchOwner.Ui, arbiter.At(onToy).Owner);
        Assert.Same(room.Cabinet, arbiter.At(onToy).Button);

        arbiter.IsCarryable = o => o.Name == "toy";
        arbiter.Invalidate();
        var touch = arbiter.At(onToy);
        Assert.Equal(TouchOwner.Thing, touch.Owner);
        Assert.Same(room.Toy, touch.ThingObject);
        Assert.Null(touch.Button);
        room.Kit.Tap(new Vector2(150, 100));
        Assert.Equal(0, room.CabinetClicks);
    }

    [Fact]
    public void A_press_that_starts_on_a_thing_and_ends_on_a_button_clicks_nothing()
    {
        var room = new Room();
        room.Kit.Drag(new Vector2(-150, 0), new Vector2(100, 0), steps: 4);

        Assert.Equal(0, room.CabinetClicks);
        Assert.Equal("down drag drag drag drag up", string.Join(" ", room.Thing.Events));
    }

    [Fact]
    public void An_overlay_canvas_drawn_later_wins_whatever_order_the_canvases_were_made_in()
    {
        PointerRecorder thing = null!;
        var kit = new UiKit(k =>
        {
            k.Canvas.SortOrder = 0;
            var overlay = k.Engine.CreateObject("overlay").AddComponent<Canvas>();
            overlay.SortOrder = 5;
            k.Image("veil", Vector2.Zero, new Vector2(600, 600), overlay.Transform);
            // The room's canvas is made after the overlay but sorts before it.
            k.Canvas.Transform.SetAsLastSibling();
            var o = k.Engine.CreateObject("thing", k.Canvas.Transform);
            o.AddComponent<BoxCollider>().Size = new Vector2(100, 100);
            thing = o.AddComponent<PointerRecorder>();
        });

        kit.Tap(Vector2.Zero);

        Assert.Empty(thing.Events);
        Assert.Equal(TouchOwner.Ui, kit.Engine.Touch.At(UiKit.Screen(0, 0)).Owner);
        Assert.Equal("veil", kit.Engine.Touch.At(UiKit.Screen(0, 0)).Graphic!.Name);
    }

    [Fact]
    public void Hits_at_one_distance_come_front_first_and_nearer_hits_stay_first()
    {
        var room = new Room();
        var e = room.Kit.Engine;
        var hits = new List<RaycastHit>();
        var at = e.Input.ScreenToWorld(UiKit.Screen(700, 0));
        // The thing under the arrow and a box drawn behind it (under the furniture), both containing the point,
        // plus one beside them that the ray reaches farther on.
        var behind = e.CreateObject("behind", e.Find("furniture")!.Transform);
        behind.Transform.LocalPosition = new Vector3(700, 0, 0);
        behind.AddComponent<BoxCollider>().Size = new Vector2(50, 50);
        var beyond = e.CreateObject("beyond", e.Find("items")!.Transform);
        beyond.Transform.LocalPosition = new Vector3(840, 0, 0);
        beyond.AddComponent<BoxCollider>().Size = new Vector2(40, 40);

        e.Physics.RaycastAll(at, Vector2.UnitX, 2f, hits);
        e.Touch.FrontFirst(hits);

        Assert.Equal(new[] { "underArrow", "behind", "beyond" }, hits.Select(h => h.Collider.Name));
    }
}

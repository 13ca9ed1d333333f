/*
 * Builds fixtures from their descriptions inside a loaded living room and checks the objects,
 * parents, tags and handlers that come out. Room loads the room and finds its build site, Add
 * builds a probe controller with its fixtures into that site, and ProbeController records the
 * handlers that clicks reach. One test expects the room contract to find no unbound handler and no
 * missing art in a sound set of fixtures, and another plants faults and expects the matching check
 * to name them. Each test steps a frame between building and reading the result.
 */
using KavoHome.Game.play;
using KavoHome.Game.rooms.BabyRoom;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.rooms.LivingKitchen;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>A stand-in second controller, with handlers to bind and a count of the taps it got.</summary>
public sealed class ProbeController : Component
{
    /// <summary>
    /// Holds the handler names in the order of the calls, so a test can check both which handler a
    /// button reached and that nothing else ran.
    /// </summary>
    public readonly List<string> Taps = new();
    public void Open() => Taps.Add(nameof(Open));
    public void Switch() => Taps.Add(nameof(Switch));
    public void Pay() => Taps.Add(nameof(Pay));
    public void Cancel() => Taps.Add(nameof(Cancel));
    /// <summary>
    /// Has no button in any of these tests. The first test names it in NotTapped, which keeps the
    /// contract from reporting it as unbound.
    /// </summary>
    public void Scheduled() => Taps.Add(nameof(Scheduled));
}

public class FixtureKindTests
{
    /// <summary>
    /// The site belongs to the room just loaded, so the two are handed out together and must be
    /// used together.
    /// </summary>
    private static (PlayRoom Room, RoomContext Site) Room(Window? window = null)
    {
        var room = new PlayRoom(scene: KavoHome.Game.shell.GameScenes.LivingKitchen, window: window);
        return (room, RoomSite.Of(room.Engine)!);
    }

    /// <summary>
    /// The fixtures come from a function of the controller because their handlers are methods of
    /// that very instance, which exists only once the build is under way. Handlers named in
    /// notTapped are the ones meant to have no button.
    /// </summary>
    private static ProbeController Add(RoomContext site, Func<ProbeController, IEnumerable<Fixture>> fixtures, params string[] notTapped)
    {
        var o = new Controller<ProbeController> { Name = "probe", Fixtures = fixtures, NotTapped = notTapped }.Build(site);
        return o.GetComponent<ProbeController>()!;
    }

    [Fact]
    public void Each_kind_builds_the_objects_its_behaviours_expect_with_its_handlers_bound()
    {
        var (room, site) = Room();
        var probe = Add(site, p =>
        [
            new Cabinet { Name = "cabin1", Sprite = "shelf_wall", Body = "bookshelf", X = 300, Above = 300, Width = 200, Height = 240, Tap = p.Open },
            new Lamp { Name = "lamp", Sprite = "table_small", X = -300, Above = 500, Width = 100, Height = 100, Tap = p.Switch,
                       LightSprite = "star", LightWidth = 200, LightHeight = 200 },
            new LockedArea { Name = "LockedPanel", Sprite = "bookshelf", X = 1500, Width = 600, Height = 900, Price = 40,
                             Unlock = p.Pay, Cancel = p.Cancel },
            new Effect<BallBounce> { Name = "bouncer", Sprite = "ball", X = 0, Above = 600, Width = 50, Height = 50 },
            new StarSpot { Name = "starPlace1", X = 10, Above = 400 },
        ], nameof(ProbeController.Scheduled));
        room.Game.Step();

        var door = room.Find("cabin1");
        // The door keeps the fixture's plain name and the holder around it gets the suffix, so a
        // search for "cabin1" finds the part that is tapped.
        var holder = door.Transform.Parent!;
        Assert.Equal("cabin1_cabinet", holder.GameObject.Name);
        Assert.Equal("cabin1_inside", holder.GetChild(0).GameObject.Name); // the first child is the inside
        Assert.True(holder.GetChild(0).GameObject.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(holder.ChildCount - 1, door.Transform.GetSiblingIndex()); // the door is drawn in front
        Assert.Equal("doors", door.Tag);
        Assert.True(door.GetComponent<BoxCollider>()!.Enabled);
        door.GetComponent<Button>()!.Click();

        var light = site.Parts.Of<Lamp.Parts>("lamp").Light;
        Assert.Equal("lamp_light", light.Name);
        Assert.False(light.ActiveSelf);
        Assert.Same(room.Find("lamp").Transform, light.Transform.Parent);
        room.Find("lamp").GetComponent<Button>()!.Click();

        var locked = site.Parts.Of<LockedArea.Parts>("LockedPanel");
        Assert.True(locked.Offer.ActiveSelf);
        Assert.False(locked.NoHearts.ActiveSelf);
        Assert.Same(room.Find("LockedPanel").Transform, locked.Offer.Transform.Parent);
        // Takes the first button found under the offer; the "Pay" in the expected taps below shows
        // that this is the one that unlocks.
        locked.Offer.GetComponentInChildren<Button>()!.Click();

        Assert.NotNull(room.Find("bouncer").GetComponent<BallBounce>());
        Assert.Equal(StarSpot.SpotTag, room.Find("starPlace1").Tag);
        // The spot's height is measured from the items' parent, so that parent's own offset is
        // taken off before comparing with what the site works out for 400 above.
        Assert.Equal(site.At(10, 400).Y, room.Find("starPlace1").Transform.LocalPosition.Y - room.Items.Transform.LocalPosition.Y);

        // Three clicks, three entries, in click order. Cancel is bound but not clicked here, so
        // its binding is covered only by the check for unbound handlers that follows.
        Assert.Equal(new[] { "Open", "Switch", "Pay" }, probe.Taps);
        Assert.Empty(RoomContract.UnboundHandlers(room.Engine));
        Assert.Empty(RoomContract.MissingAssets(room.Engine));
    }

    /// <summary>
    /// Two windows of equal height, one 4:3 and one 2.4:1, so the left edge moves while the scale
    /// stays. A control placed from the middle of the screen could not keep its inset in both.
    /// </summary>
    [Theory]
    [InlineData(1440, 1080)]
    [InlineData(2592, 1080)]
    public void A_screen_control_keeps_its_distance_from_its_edge_whatever_the_window(int width, int height)
    {
        var (room, site) = Room(new Window("test", width, height));
        var counter = new EdgeControl { Name = "heartsCounter", Side = EdgeAnchor.Left, Inset = 150, Y = 420, Sprite = "heart", Width = 100, Height = 100 }.Build(site);
        room.Game.Step();
        var screen = RoomContract.ScreenWorld(room.Engine);
        var r = counter.GetComponent<UIRect>()!.WorldRect;
        // World units per art px, the screen being 1080 art px high. At a screen height of 10.8
        // units px is 0.01, so the inset of 150 puts the control's centre 1.5 units from the left
        // edge.
        float px = screen.Height / 1080f;
        Assert.Equal(screen.XMin + 150 * px, r.Center.X, 3);
        Assert.Empty(RoomContract.ControlsOffScreen(room.Engine));
    }

    /// <summary>Each check of the room contract finds the fault it is there for.</summary>
    [Fact]
    public void The_contract_reports_a_handler_without_button_missing_art_an_unset_field_a_shared_name_and_things_out_of_reach()
    {
        var (room, site) = Room();
        // Each fixture brings one fault: art that does not exist, a collider past the art, a
        // component whose parent field is not set, a name the room already uses, and a control
        // beyond the edge. The unbound handler comes from what is left out, since only Open gets a
        // button. The inset of -100 puts the centre 100 px outside, and with a width of 100 even
        // the nearer side is 50 px off screen.
        Add(site, p =>
        [
            new Tappable { Name = "radio", Sprite = "no_such_art", X = 0, Above = 300, Width = 100, Height = 100, Tap = p.Open },
            new Surface { Name = "pastTheArt", Sprite = "table_small", X = 1950, Width = 240, Height = 240, TopWidth = 220, Top = 240 },
            new Effect<Room3SafeCol> { Name = "unparented" },
            new Spot { Name = RoomBuilder.ItemParentName },
            new EdgeControl { Name = "pastTheEdge", Side = EdgeAnchor.Right, Inset = -100, Y = 0, Sprite = "heart", Width = 100, Height = 100 },
        ]);
        room.Game.Step();

        // Searches the reports for one entry instead of comparing the whole list, because Pay,
        // Cancel and Scheduled have no button here either.
        Assert.Contains(RoomContract.UnboundHandlers(room.Engine), f => f.Contains("ProbeController.Switch is bound to no button"));
        Assert.Contains(RoomContract.MissingAssets(room.Engine), f => f.Contains("'no_such_art'"));
        Assert.Contains(RoomContract.UnsetFields(room.Engine), f => f.Contains("Room3SafeCol.room3SafeParent on 'RoomCanvas/Stage/Content/Furniture/unparented'"));
        // The two objects are the room's own item parent and the spot added above under the same
        // name.
        Assert.Contains(RoomContract.SharedNames(room.Engine, [RoomBuilder.ItemParentName]), f => f.Contains($"2 objects are named '{RoomBuilder.ItemParentName}'"));
        Assert.Contains(RoomContract.CollidersOffTheArt(room.Engine), f => f.Contains("'RoomCanvas/Stage/Content/Furniture/pastTheArt'"));
        Assert.Contains(RoomContract.ControlsOffScreen(room.Engine), f => f.Contains("pastTheEdge"));
    }
}

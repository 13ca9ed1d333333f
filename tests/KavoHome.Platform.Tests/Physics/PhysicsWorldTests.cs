/*
 * Runs the physics world headless and checks what game code can observe: resting positions,
 * contact and trigger events, ray and point queries, outlines and log lines. A test places boxes
 * through a shared helper, attaches recorders to the objects whose events matter, steps the host,
 * then compares the recorded text. Recorders can also run a callback during delivery, which lets a
 * test change the world while events are still being told. Expected heights follow from box
 * geometry: a box rests with its centre half its height above the surface below. Recorders must be
 * attached before the steps whose events they should hear.
 */
using System.Numerics;
using KavoHome.Platform.Physics;

namespace KavoHome.Platform.Tests.Physics;

/// <summary>Writes every contact and trigger event it hears as "kind:other".</summary>
internal sealed class EventRecorder : Component
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Runs straight after the event is stored, while physics is still delivering, so a handler can
    /// disable or reparent objects in the middle of a step's events.
    /// </summary>
    public Action<EventRecorder, string>? OnEvent;

    private void Add(string e) { Events.Add(e); OnEvent?.Invoke(this, e); }
    protected internal override void OnContactBegin(Collision c) => Add("begin:" + c.GameObject.Name);
    protected internal override void OnContactStay(Collision c) => Add("stay:" + c.GameObject.Name);
    protected internal override void OnContactEnd(Collision c) => Add("end:" + c.GameObject.Name);
    protected internal override void OnTriggerEnter(Collider other) => Add("enter:" + other.GameObject.Name);
    protected internal override void OnTriggerStay(Collider other) => Add("tstay:" + other.GameObject.Name);
    protected internal override void OnTriggerLeave(Collider other) => Add("leave:" + other.GameObject.Name);

    /// <summary>The events with runs of the same one folded: "begin, stay×3, end" reads "begin stay end".</summary>
    public string Folded(string? only = null)
    {
        // An event is compared only with the last one kept, after the partner filter. Stays from
        // two partners in turn therefore do not fold unless one partner is chosen: "stay:a stay:b
        // stay:a" remains three parts, but with only = "a" it becomes one. The colon in the filter
        // keeps "other" from also matching a name such as "another".
        var parts = new List<string>();
        foreach (var e in Events)
            if ((only == null || e.EndsWith(":" + only)) && (parts.Count == 0 || parts[^1] != e)) parts.Add(e);
        return string.Join(" ", parts);
    }
}

public class PhysicsWorldTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no colliders, contacts or
    /// log lines carry over from one to the next.
    /// </summary>
    private readonly HeadlessHost _host = new(Array.Empty<SceneDefinition>(), frameTime: 0.02f);
    private Engine E => _host.Engine;

    /// <summary>
    /// Places a box by its world centre; without a body type it gets no Rigidbody and acts as a
    /// static collider. The size is local, so a scaled parent enlarges it. A box of height 1 at y =
    /// 0 has its top at 0.5, the figure many of the expected positions build on.
    /// </summary>
    private GameObject Box(string name, Vector2 at, Vector2 size, BodyType? body = null, bool trigger = false, Transform? parent = null)
    {
        var o = E.CreateObject(name, parent);
        o.Transform.Position = new Vector3(at, 0);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        if (body is { } type) o.AddComponent<Rigidbody>().BodyType = type;
        return o;
    }

    /// <summary>
    /// The floor's top is at -1, so a box of height 1 rests there at -0.5; the shelf's top is at 2,
    /// which gives 2.5. In the second case the box starts already overlapping the shelf, with its
    /// bottom at 1.2, and must neither be pushed up nor report a contact with it.
    /// </summary>
    [Theory]
    [InlineData(3.0f, 2.5f)]   // dropped from above: lands on the platform (top 2, half height 0.5)
    [InlineData(1.7f, -0.5f)]  // let go with its middle below the top: passes in front and lands on the floor
    public void A_one_way_platform_holds_only_what_comes_down_onto_it(float startY, float restY)
    {
        Box("floor", new Vector2(0, -2), new Vector2(10, 2));
        var shelf = Box("shelf", new Vector2(0, 1.9f), new Vector2(4, 0.2f));
        shelf.GetComponent<BoxCollider>()!.OneWay = true;
        var thing = Box("thing", new Vector2(0, startY), new Vector2(1, 1), BodyType.Dynamic);
        var log = thing.AddComponent<EventRecorder>();

        _host.Advance(3f);

        Assert.Equal(restY, thing.Transform.Position.Y, 2);
        Assert.Equal(restY > 0, log.Events.Contains("begin:shelf"));
    }

    /// <summary>
    /// Both trigger settings must give the same result, so being query-only outranks being a
    /// trigger as well as being solid.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_query_only_box_holds_nothing_up_and_meets_nothing_yet_rays_and_points_find_it(bool trigger)
    {
        Box("floor", new Vector2(0, -2), new Vector2(10, 2));
        var piece = Box("piece", new Vector2(0, 1), new Vector2(4, 0.4f), trigger: trigger);
        piece.GetComponent<BoxCollider>()!.QueryOnly = true;
        var pieceLog = piece.AddComponent<EventRecorder>();
        var thing = Box("thing", new Vector2(0, 3), new Vector2(1, 1), BodyType.Dynamic);
        var log = thing.AddComponent<EventRecorder>();

        _host.Advance(3f);

        Assert.Equal(-0.5f, thing.Transform.Position.Y, 2); // through the piece onto the floor
        Assert.DoesNotContain(log.Events, e => e.EndsWith(":piece", StringComparison.Ordinal));
        Assert.Empty(pieceLog.Events);
        var hits = new List<RaycastHit>();
        // A zero direction asks for what contains the origin. The points at x = 1 and x = -1 lie
        // inside the piece but outside the fallen box, which only reaches from -0.5 to 0.5, so a
        // count of 1 can only be the piece.
        Assert.Equal(1, E.Physics.RaycastAll(new Vector2(1, 1), Vector2.Zero, 0.5f, hits));
        Assert.Same(piece, hits[0].GameObject);
        var under = new List<Collider>();
        Assert.Equal(1, E.Physics.OverlapPoint(new Vector2(-1, 1), under));
    }

    [Fact]
    public void Body_dropped_on_floor_rests_with_begin_then_stay_and_ends_when_lifted()
    {
        var floor = Box("floor", new Vector2(0, 0), new Vector2(10, 1));
        var ball = Box("ball", new Vector2(0, 3), new Vector2(1, 1), BodyType.Dynamic);
        var ballLog = ball.AddComponent<EventRecorder>();
        var floorLog = floor.AddComponent<EventRecorder>();

        _host.Advance(2f);

        Assert.Equal(1f, ball.Transform.Position.Y, 3); // floor top 0.5 + half height 0.5
        Assert.Equal(0f, ball.GetComponent<Rigidbody>()!.Velocity.Y, 3);
        Assert.Equal("begin:floor stay:floor", ballLog.Folded());
        Assert.Equal("begin:ball stay:ball", floorLog.Folded());
        // Folding hides repeats, so the raw count is what shows that stay is told again and again
        // while the ball rests.
        Assert.True(ballLog.Events.Count > 20);

        var body = ball.GetComponent<Rigidbody>()!;
        // Without gravity the lifted ball stays at exactly 4, so the last check can compare its
        // height, and it cannot fall back and begin a second contact.
        body.GravityScale = 0;
        ball.Transform.Position = new Vector3(0, 4, 0);
        _host.Step(3);

        Assert.Equal("begin:floor stay:floor end:floor", ballLog.Folded());
        Assert.Equal("begin:ball stay:ball end:ball", floorLog.Folded());
        Assert.Equal(4f, ball.Transform.Position.Y, 3);
    }

    [Fact]
    public void Trigger_switched_mid_contact_ends_the_contact_and_enters_the_trigger_and_back()
    {
        Box("floor", new Vector2(0, 0), new Vector2(10, 1));
        // The ball's bottom and the floor's top are both at 0.5, so merely touching edges count as
        // contact. Gravity is off because a trigger is not held up: the ball would otherwise sink
        // away from the floor once switched, and the sequence would change.
        var ball = Box("ball", new Vector2(0, 1), new Vector2(1, 1), BodyType.Dynamic);
        var log = ball.AddComponent<EventRecorder>();
        ball.GetComponent<Rigidbody>()!.GravityScale = 0;
        _host.Step(3);
        Assert.Equal("begin:floor stay:floor", log.Folded());

        var collider = ball.GetComponent<BoxCollider>()!;
        collider.IsTrigger = true;
        _host.Step(3);
        Assert.Equal("begin:floor stay:floor end:floor enter:floor tstay:floor", log.Folded());

        collider.IsTrigger = false;
        _host.Step(2);
        Assert.EndsWith("tstay:floor leave:floor begin:floor stay:floor", log.Folded());
        // The end and the new begin come in the same step, end first.
        int end = log.Events.IndexOf("end:floor");
        Assert.Equal("enter:floor", log.Events[end + 1]);
    }

    [Fact]
    public void Both_sides_hear_each_event_with_the_other_as_partner_in_step_order()
    {
        var zone = Box("zone", new Vector2(0, 0), new Vector2(4, 4), trigger: true);
        var mover = Box("mover", new Vector2(-5, 0), new Vector2(1, 1), BodyType.Kinematic);
        var order = new List<string>();
        // Both recorders write into one list with the listener's name in front, since separate
        // logs could not show which side heard an event first.
        Action<EventRecorder, string> note = (r, e) => order.Add(r.Name + "<" + e);
        zone.AddComponent<EventRecorder>().OnEvent = note;
        mover.AddComponent<EventRecorder>().OnEvent = note;
        // The mover's front edge starts at -4.5 and reaches the zone at -2 after 0.25 s; its back
        // edge leaves at 2 after 0.75 s. Advancing 1.2 s thus covers the whole passage, including
        // the leave.
        mover.GetComponent<Rigidbody>()!.Velocity = new Vector2(10, 0); // crosses the 4-wide zone in about 10 steps

        _host.Advance(1.2f);

        var folded = new List<string>();
        foreach (var e in order) if (folded.Count == 0 || folded[^1] != e) folded.Add(e);
        // Each event reaches both objects back to back; stays alternate sides, so fold pairs instead.
        Assert.Equal("zone<enter:mover", folded[0]);
        Assert.Equal("mover<enter:zone", folded[1]);
        Assert.Equal("zone<tstay:mover", folded[2]);
        Assert.Equal("mover<tstay:zone", folded[3]);
        Assert.Equal("zone<leave:mover", folded[^2]);
        Assert.Equal("mover<leave:zone", folded[^1]);
        Assert.DoesNotContain(folded, e => e.Contains("begin") || e.Contains(":stay"));
    }

    [Fact]
    public void Static_and_kinematic_solids_do_not_touch_each_other_but_triggers_see_kinematic_bodies()
    {
        // All three boxes share one centre, so a missing event can only come from the kinds of
        // collider and body, not from distance. The unchanged position at the end shows that the
        // kinematic box is not pushed out of the wall either.
        var wall = Box("wall", new Vector2(0, 0), new Vector2(2, 2));
        var zone = Box("zone", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        var kin = Box("kin", new Vector2(0, 0), new Vector2(1, 1), BodyType.Kinematic);
        var wallLog = wall.AddComponent<EventRecorder>();
        var kinLog = kin.AddComponent<EventRecorder>();
        _host.Step(3);

        Assert.Equal("", wallLog.Folded("kin"));
        Assert.Equal("", wallLog.Folded("zone")); // two static colliders never report
        Assert.Equal("enter:zone tstay:zone", kinLog.Folded());
        Assert.Equal(Vector3.Zero, kin.Transform.Position);
    }

    [Fact]
    public void Changing_the_body_type_mid_contact_ends_the_contact()
    {
        Box("floor", new Vector2(0, 0), new Vector2(10, 1));
        var box = Box("box", new Vector2(0, 1), new Vector2(1, 1), BodyType.Dynamic);
        var log = box.AddComponent<EventRecorder>();
        _host.Step(3);
        // The box does not move, yet the contact ends, because a kinematic solid has no contact
        // with a static one. Going back to dynamic in the same place has to start a fresh contact
        // with a new begin.
        box.GetComponent<Rigidbody>()!.BodyType = BodyType.Kinematic;
        _host.Step(2);
        Assert.Equal("begin:floor stay:floor end:floor", log.Folded());
        box.GetComponent<Rigidbody>()!.BodyType = BodyType.Dynamic;
        _host.Step(2);
        Assert.Equal("begin:floor stay:floor end:floor begin:floor stay:floor", log.Folded());
    }

    [Fact]
    public void Disabling_a_collider_ends_its_contacts_on_both_sides_and_a_destroyed_object_hears_nothing()
    {
        Box("floor", new Vector2(0, 0), new Vector2(10, 1));
        var seat = Box("seat", new Vector2(0, 1), new Vector2(1, 1), BodyType.Dynamic);
        var seatLog = seat.AddComponent<EventRecorder>();
        var other = Box("other", new Vector2(3, 1), new Vector2(1, 1), BodyType.Dynamic);
        var otherLog = other.AddComponent<EventRecorder>();
        var floorLog = E.Find("floor")!.AddComponent<EventRecorder>();
        _host.Step(3);

        // Switching the collider off only takes effect on events in the next step, so a step must
        // run before the logs are read.
        seat.GetComponent<BoxCollider>()!.Enabled = false;
        _host.Step(1);
        Assert.EndsWith("stay:floor end:floor", seatLog.Folded());  // the disabled side's own components still hear it
        Assert.Contains("end:seat", floorLog.Events);

        E.Destroy(other);
        _host.Step(1); // destruction happens at the end of this frame
        // The count is taken after the frame that destroys the object, so the two further steps
        // would reveal any event still sent to it. The recorder's list is an ordinary object and
        // stays readable after the destruction.
        int before = otherLog.Events.Count;
        _host.Step(2);
        Assert.Equal(before, otherLog.Events.Count);
        Assert.EndsWith("end:other", floorLog.Folded("other"));
        Assert.Equal(0, E.Physics.ContactCount);
    }

    [Fact]
    public void A_handler_may_disable_the_partner_while_events_are_told()
    {
        Box("floor", new Vector2(0, 0), new Vector2(10, 1));
        // Both boxes start with their bottoms on the floor's top at 0.5, so both contacts begin in
        // the same step, which the handler below depends on.
        var a = Box("a", new Vector2(-2, 1), new Vector2(1, 1), BodyType.Dynamic);
        var b = Box("b", new Vector2(2, 1), new Vector2(1, 1), BodyType.Dynamic);
        var floorLog = E.Find("floor")!.AddComponent<EventRecorder>();
        var bLog = b.AddComponent<EventRecorder>();
        // On meeting a, the floor switches b's collider off before b has heard its own begin.
        floorLog.OnEvent = (r, e) =>
        {
            if (e == "begin:a") b.GetComponent<BoxCollider>()!.Enabled = false;
        };
        _host.Step(2);

        Assert.Contains("begin:a", floorLog.Events);
        // b's begin was queued in the same step but b left before it was told: it hears neither begin nor end.
        Assert.Empty(bLog.Events);
        Assert.DoesNotContain("end:b", floorLog.Events);
        // The contact that remains is the one between a and the floor.
        Assert.Equal(1, E.Physics.ContactCount);
    }

    [Fact]
    public void A_landing_surface_may_catch_what_lands_on_it_mid_delivery()
    {
        var shelf = Box("shelf", new Vector2(0, 0), new Vector2(4, 0.2f));
        var holder = E.CreateObject("holder");
        var cup = Box("cup", new Vector2(0, 2), new Vector2(0.5f, 0.5f), BodyType.Dynamic);
        var cupLog = cup.AddComponent<EventRecorder>();
        // As a landing surface does: make it a weightless trigger and move it under a container.
        shelf.AddComponent<EventRecorder>().OnEvent = (_, e) =>
        {
            // The handler's own changes produce an end and an enter for the shelf as well, and
            // stays follow; the guard limits the catch to the landing itself.
            if (e != "begin:cup") return;
            cup.GetComponent<BoxCollider>()!.IsTrigger = true;
            cup.GetComponent<Rigidbody>()!.GravityScale = 0;
            cup.Transform.SetParent(holder.Transform);
            cup.Transform.SetAsFirstSibling();
        };
        _host.Advance(1.5f);

        Assert.Equal("begin:shelf end:shelf enter:shelf tstay:shelf", cupLog.Folded());
        Assert.Equal(holder.Transform, cup.Transform.Parent);
        // The shelf's top is at 0.1 and the cup's half height is 0.25, which gives 0.35.
        // Reparenting must not shift the cup in the world, and without gravity it does not sink
        // through as a trigger.
        Assert.Equal(0.35f, cup.Transform.Position.Y, 2); // it stays where it landed
        Assert.DoesNotContain(_host.LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Ray_hits_are_ordered_by_distance_with_a_containing_collider_at_zero()
    {
        Box("far", new Vector2(8, 0), new Vector2(1, 1));
        Box("near", new Vector2(3, 0), new Vector2(1, 1), trigger: true);
        Box("around", new Vector2(0, 0), new Vector2(2, 2));
        Box("beside", new Vector2(3, 5), new Vector2(1, 1));
        var hits = new List<RaycastHit>();

        // The direction has length 2, yet the distances are expected in world units: the near
        // box's left side is at 3 - 0.5 = 2.5, not half of that. Triggers are found like solids,
        // while the box at y = 5 is off the ray.
        int n = E.Physics.RaycastAll(Vector2.Zero, new Vector2(2, 0), 20f, hits);

        Assert.Equal(3, n);
        Assert.Equal(new[] { "around", "near", "far" }, hits.Select(h => h.GameObject.Name));
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal(2.5f, hits[1].Distance, 4);
        Assert.Equal(new Vector2(2.5f, 0), hits[1].Point);
        Assert.Equal(-Vector2.UnitX, hits[1].Normal);
        Assert.Equal(7.5f, hits[2].Distance, 4);

        Assert.Equal(1, E.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 2f, hits)); // "near" starts at 2.5
        Assert.Equal(1, E.Physics.RaycastAll(Vector2.Zero, Vector2.Zero, 5f, hits));  // no direction: what contains the origin
    }

    /// <summary>
    /// All three boxes contain the origin, so distance cannot order them and the order of creation
    /// decides. Switching one off and on must not send it to the back of that order.
    /// </summary>
    [Theory]
    [InlineData("a")]
    [InlineData("b")]
    [InlineData("c")]
    public void Stacked_colliders_answer_in_the_same_order_after_one_is_switched_off_and_on(string toggled)
    {
        foreach (var name in new[] { "a", "b", "c" }) Box(name, Vector2.Zero, new Vector2(2, 2));
        var hits = new List<RaycastHit>();
        var found = new List<Collider>();
        var box = E.Find(toggled)!.GetComponent<BoxCollider>()!;

        box.Enabled = false;
        // The step lets the world run without the collider; after it is switched on again the
        // queries follow with no step between, so they must find it immediately.
        _host.Step();
        box.Enabled = true;
        E.Physics.RaycastAll(Vector2.Zero, Vector2.UnitX, 1, hits);
        E.Physics.OverlapPoint(Vector2.Zero, found);

        Assert.Equal(new[] { "a", "b", "c" }, hits.Select(h => h.GameObject.Name));
        Assert.Equal(new[] { "a", "b", "c" }, found.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void A_floor_leaving_ends_every_contact_on_it_oldest_first_and_the_others_go_on()
    {
        var floor = Box("floor", new Vector2(0, -1), new Vector2(40, 1));
        var zone = Box("zone", new Vector2(0, 0.5f), new Vector2(40, 3), trigger: true);
        var logs = new List<EventRecorder>();
        // The boxes are 0.5 wide and 1 apart, so they never touch one another. Each meets the
        // floor and the zone, which makes 30 × 2 = 60 contacts; zone and floor overlap too, but
        // two static colliders do not report.
        for (int i = 0; i < 30; i++)
            logs.Add(Box("thing" + i, new Vector2(-15 + i, 0.1f), new Vector2(0.5f, 0.5f), BodyType.Dynamic).AddComponent<EventRecorder>());
        var floorLog = floor.AddComponent<EventRecorder>();
        _host.Step(30);
        Assert.Equal(60, E.Physics.ContactCount);

        floor.GetComponent<BoxCollider>()!.Enabled = false;
        _host.Step();

        // The expected order is the order in which the boxes were made. Taking a contact out by
        // moving the last one into its place would break it.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => "end:thing" + i), floorLog.Events.Where(e => e.StartsWith("end:")));
        Assert.All(logs, l => Assert.Equal(1, l.Events.Count(e => e == "end:floor")));
        Assert.Equal(30, E.Physics.ContactCount); // the zone still holds them all
        // The zone reaches down to -1 while the boxes' bottoms are near -0.5, so the single step
        // of falling after the floor goes does not take them out of it.
        Assert.All(logs, l => Assert.DoesNotContain("leave:zone", l.Events));
    }

    [Fact]
    public void A_debug_view_gets_every_collider_s_box_kind_and_object_as_of_now_without_allocating()
    {
        Box("floor", new Vector2(0, -2), new Vector2(10, 1));
        Box("zone", new Vector2(3, 0), new Vector2(2, 2), trigger: true);
        Box("shelf", new Vector2(-3, 1), new Vector2(2, 0.2f)).GetComponent<BoxCollider>()!.OneWay = true;
        var off = Box("off", new Vector2(6, 0), new Vector2(1, 1));
        off.GetComponent<BoxCollider>()!.Enabled = false;
        var moved = Box("moved", new Vector2(0, 0), new Vector2(1, 1));
        _host.Step();
        // The box moves after the last step, so its outline has to be worked out from the
        // transform at the time of the call: centre (-5, 3) less half a unit gives (-5.5, 2.5).
        moved.Transform.Position = new Vector3(-5, 3, 0);
        var outlines = new List<ColliderOutline>();

        E.Physics.GetOutlines(outlines);

        // ToDictionary throws on a repeated key, so this also checks that no collider is listed
        // twice.
        var byName = outlines.ToDictionary(o => o.GameObject.Name);
        Assert.Equal(new[] { "floor", "moved", "shelf", "zone" }, byName.Keys.Order());
        Assert.Equal(ColliderKind.Solid, byName["floor"].Kind);
        Assert.Equal(ColliderKind.Trigger, byName["zone"].Kind);
        Assert.Equal(ColliderKind.OneWay, byName["shelf"].Kind);
        Assert.Equal(new Vector2(-5.5f, 2.5f), byName["moved"].Box.Min);
        Assert.Equal(new Vector2(10, 1), byName["floor"].Box.Size);

        // The same list is passed again, so its storage has already grown to size before
        // allocation is measured.
        E.Physics.GetOutlines(outlines);
        var (bytes, _) = SteadyAllocation.Of(() => { for (int i = 0; i < 100; i++) E.Physics.GetOutlines(outlines); });
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// No step runs between the changes and the queries, so collider bounds must follow the
    /// transforms by themselves, including a change made on a parent.
    /// </summary>
    [Fact]
    public void Queries_see_moved_rotated_scaled_and_reparented_colliders_at_once()
    {
        var parent = E.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = Box("child", new Vector2(12, 0), new Vector2(1, 1), parent: parent.Transform);
        var found = new List<Collider>();

        // The child spans 11 to 13 in x; without the parent's scale it would end at 12.5 and miss
        // this point.
        Assert.Equal(1, E.Physics.OverlapPoint(new Vector2(12.9f, 0), found)); // 2 wide after the parent's scale
        child.Transform.LocalRotation = 45;
        Assert.Equal(1, E.Physics.OverlapPoint(new Vector2(13.3f, 0), found)); // box around the rotated corners: half width √2
        // Keeping the local values leaves the child at (12 - 10) / 2 = 1 with its 45° turn. Its
        // half width is now √2 / 2, about 0.71, so it reaches 1.71 and contains 1.6, and its full
        // width is √2.
        child.Transform.SetParent(null, worldPositionStays: false); // now at (1, 0), unscaled
        Assert.Equal(0, E.Physics.OverlapPoint(new Vector2(13.3f, 0), found));
        Assert.Equal(1, E.Physics.OverlapPoint(new Vector2(1.6f, 0), found));
        Assert.Equal(MathF.Sqrt(2), child.GetComponent<BoxCollider>()!.Bounds.Size.X, 3);
    }

    [Theory]
    [InlineData(0f, 0f, "collider of 'bad' has size 0; give its box a size")]
    [InlineData(-1f, 2f, "collider of 'bad' has size -1 x 2; give its box a size")]
    [InlineData(float.NaN, 1f, "collider of 'bad' has size NaN x 1; give its box a size")]
    public void A_bad_collider_is_ignored_with_one_log_line(float w, float h, string line)
    {
        var bad = Box("bad", new Vector2(0, 0), new Vector2(w, h), BodyType.Dynamic);
        // Without gravity the body stays where it was put while its collider is ignored, so the
        // mended box meets the floor exactly at its top.
        bad.GetComponent<Rigidbody>()!.GravityScale = 0;
        Box("floor", new Vector2(0, -1), new Vector2(10, 1)); // its top touches a mended 1×1 box
        var log = bad.AddComponent<EventRecorder>();
        var hits = new List<RaycastHit>();
        _host.Step(5);

        Assert.Equal(1, _host.LogSink.Count(line));
        Assert.Empty(log.Events);
        Assert.Equal(0, E.Physics.RaycastAll(new Vector2(0, 0.2f), Vector2.UnitY, 1, hits));

        bad.GetComponent<BoxCollider>()!.Size = Vector2.One; // mended: it takes part again
        _host.Step(1);
        Assert.Equal(1, E.Physics.RaycastAll(new Vector2(0, 0.2f), Vector2.UnitY, 1, hits));
        Assert.Equal("begin:floor", log.Folded());
        // The shorter text would also match a warning with a different size, so this shows that
        // neither the repeated steps nor the mending added a line.
        Assert.Equal(1, _host.LogSink.Count("collider of 'bad'"));
    }

    [Fact]
    public void A_body_that_is_not_simulated_neither_moves_nor_touches_nor_is_found()
    {
        Box("floor", new Vector2(0, 0), new Vector2(10, 1));
        // The box starts 0.1 deep in the floor, so a simulated body would touch it at once. The
        // point queried below at y = 1.2 lies inside the box but above the floor, so finding
        // nothing there means the box itself is skipped.
        var box = Box("box", new Vector2(0, 0.9f), new Vector2(1, 1), BodyType.Dynamic);
        box.GetComponent<Rigidbody>()!.Simulated = false;
        var log = box.AddComponent<EventRecorder>();
        _host.Step(5);

        Assert.Empty(log.Events);
        Assert.Equal(0.9f, box.Transform.Position.Y, 4);
        Assert.Equal(0, E.Physics.OverlapPoint(new Vector2(0, 1.2f), new List<Collider>()));
    }

    [Fact]
    public void A_copy_of_a_template_gets_its_own_collider_and_body()
    {
        Box("floor", new Vector2(0, 0), new Vector2(20, 1));
        var template = Box("crate", new Vector2(-3, 2), new Vector2(1, 1), BodyType.Dynamic);
        // The offset lifts the box until its bottom edge lies at the object's own position, which
        // is why both objects come to rest at y = 0.5 rather than 1. It is set before copying, so
        // the copy has to carry it over.
        template.GetComponent<BoxCollider>()!.Offset = new Vector2(0, 0.5f);
        var copy = E.Instantiate(template, new Vector3(3, 2, 0));
        _host.Advance(1.5f);

        Assert.Equal(2, E.Physics.BodyCount);
        Assert.Equal(new Vector2(0, 0.5f), copy.GetComponent<BoxCollider>()!.Offset);
        Assert.Equal(0.5f, template.Transform.Position.Y, 2); // the offset box rests on the floor top
        Assert.Equal(0.5f, copy.Transform.Position.Y, 2);
        Assert.Equal(3f, copy.Transform.Position.X, 3);
    }

    [Fact]
    public void Two_dynamic_bodies_stack_and_gravity_can_be_changed()
    {
        Box("floor", new Vector2(0, 0), new Vector2(10, 1));
        var low = Box("low", new Vector2(0, 2), new Vector2(1, 1), BodyType.Dynamic);
        var high = Box("high", new Vector2(0, 4), new Vector2(1, 1), BodyType.Dynamic);
        _host.Advance(3f);
        Assert.Equal(1f, low.Transform.Position.Y, 1);
        Assert.Equal(2f, high.Transform.Position.Y, 1);

        // Gravity now points up: in 0.5 s a body at rest rises about ½ × 9.81 × 0.25 = 1.2, taking
        // the upper box from 2 to about 3.2, well past the limit. Resting bodies must therefore
        // react to the change without being touched.
        E.Physics.Gravity = new Vector2(0, 9.81f);
        _host.Advance(0.5f);
        Assert.True(high.Transform.Position.Y > 2.5f);
    }
}

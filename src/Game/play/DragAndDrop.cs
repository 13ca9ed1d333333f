using System.Collections.Immutable;
using System.Numerics;
using KavoHome.Game.progress;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>
/// The finger in a play scene: picks the first thing under it, carries it in the top layer as a trigger and
/// drops it where the finger lets go, after which gravity and the room's surfaces decide where it lands.
/// </summary>
public sealed class DragAndDrop : Component
{
    public const float PickRayLength = 0.5f;
    /// <summary>World units a person may move between press and release and still have been tapped (about 30 px).</summary>
    public const float TickleSlop = 0.3f;
    public const float CarriedScale = 1.2f;
    public const float DroppedDepth = 1f;
    public const float ShowerPoints = 50f;
    private static readonly ImmutableArray<string> ChairNames = ["chair", "chair1", "chair2"];

    public bool draggingItem;
    /// <summary>The object carried now, or the last one carried; never cleared.</summary>
    [MayBeEmpty("the last thing carried")] public GameObject? draggedObject;
    public Vector2 touchOffset;
    private Vector2 _liftedAt;
    public GameObject? ItemParent;
    [MayBeEmpty("recorded at pick-up, not read")] public GameObject? temp;
    public AudioSource? dropSound;
    public AudioSource? bucketSound;
    public ScrollView? CurrentScroll;
    public Sprite? surfaceFrame;

    private static DragAndDrop? _instance { get => _instancePerLaunch.Value; set => _instancePerLaunch.Value = value; }
    private static readonly PerLaunch<DragAndDrop?> _instancePerLaunch = new(null);
    public static DragAndDrop? Instance => _instance;

    [NonSerialized] private readonly List<RaycastHit> _hits = new(16);
    [NonSerialized] private bool _warnedLayout;

    public bool HasInput => Engine.Input.Held;

    public Vector2 CurrentTouchPosition => Engine.Input.WorldPosition;

    protected override void Start() => _instance = this;

    // While a room's finger is here, what it can lift is in front of the fixture buttons drawn behind it.
    protected override void OnEnable() => Engine.Touch.IsCarryable = CanCarry;

    protected override void OnDisable()
    {
        if (Engine.Touch.IsCarryable == CanCarry) Engine.Touch.IsCarryable = null;
    }

    /// <summary>What a finger can pick: anything with a collider but surfaces and doors.</summary>
    public static bool CanCarry(GameObject o) => !o.CompareTag(PlayNames.SurfaceTag) && !o.CompareTag(PlayNames.DoorsTag);

    /// <summary>Whether a finger is carrying <paramref name="o"/> now.</summary>
    public static bool InFinger(GameObject? o) => _instance is { draggingItem: true } d && d.draggedObject == o;

    protected override void Update()
    {
        if (HasInput)
        {
            DragOrPickUp();
            return;
        }
        SetScrolling(true);
        if (draggingItem) DropItem();
    }

    // The last carried thing turns solid again at each step while no finger is down, whatever caught it.
    protected override void FixedUpdate()
    {
        if (HasInput || draggedObject == null || draggedObject.IsDestroyed) return;
        if (eater.Collision.HeldByMouth(draggedObject) != null || Wearable.IsWorn(draggedObject)) return;
        var box = draggedObject.GetComponent<BoxCollider>();
        if (box != null) box.IsTrigger = false;
    }

    public void DragOrPickUp()
    {
        var p = CurrentTouchPosition;
        if (draggingItem) Carry(p);
        else PickUp(p);
    }

    private void Carry(Vector2 p)
    {
        SetScrolling(false);
        var o = draggedObject;
        if (o == null || o.IsDestroyed) return;

        o.Transform.Position = new Vector3(p + touchOffset, 0);
        var body = o.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.GravityScale = 1;
            // Held in the hand: no speed builds up, so the drop starts from rest.
            body.Velocity = Vector2.Zero;
        }
        if (o.Name == PlayNames.Frame && surfaceFrame != null && o.GetComponent<Image>() is { } image) image.Sprite = surfaceFrame;
        if (o.Name == PlayNames.Glasses) o.Tag = PlayNames.GlassesTag;
        if (!o.CompareTag(PlayNames.CharacterTag)) return;

        Bodies.SetTrigger(o, true);
        var scene = Engine.Scenes.ActiveScene.Name;
        if (scene == GameScenes.LivingKitchen || scene == GameScenes.MomDadRoom || scene == GameScenes.BathRoom)
        {
            bool enable = characterSitting.counter != 1;
            foreach (var name in ChairNames)
            {
                var chair = Engine.Find(name);
                var box = chair?.GetComponent<BoxCollider>();
                // A chair someone sits on stays as it is: switched back on under its sitter it would seat them
                // again, and the shared counter would flip every frame, so the carried one could never sit.
                if (box == null || chair!.GetComponent<characterSitting>() is { IsTaken: true }) continue;
                box.Enabled = enable;
            }
        }
        StandingLook(o);
    }

    private void StandingLook(GameObject character)
    {
        var t = character.Transform;
        int n = t.ChildCount;
        if (n < 2)
        {
            if (!_warnedLayout) { _warnedLayout = true; Log.Warning($"character {character} needs a standing look and a seated look as its children"); }
            return;
        }
        Ride.ShowStanding(character);
    }

    private void PickUp(Vector2 p)
    {
        // One arbiter decides each touch by what is drawn in front: a button or panel over the room (an arrow, the
        // trophies, a fixture with nothing in front of it) keeps it, so nothing behind it is lifted as well.
        var touch = Engine.Touch.Current;
        if (touch.Button != null) return;
        // A press that began on a piece moving by itself (a rolling pin, a slider) stays that piece's until the
        // finger lifts: sliding it over a character must not lift the character as well.
        if (Engine.Input.PressedObject is { IsDestroyed: false } pressed && !CanCarry(pressed)) return;
        if (Engine.Physics.RaycastAll(p, p, PickRayLength, _hits) == 0) return;
        // Of the boxes the finger is on, the one the child sees in front is the first hit.
        Engine.Touch.FrontFirst(_hits);
        var o = _hits[0].GameObject;
        if (!Engine.Touch.Allows(touch, o)) return;
        if (o.CompareTag(PlayNames.SurfaceTag) || o.CompareTag(PlayNames.DoorsTag)) return;
        Lift(o, p);
    }

    /// <summary>Takes <paramref name="o"/> into the finger at <paramref name="p"/>, as if it had been picked up there.</summary>
    public void Lift(GameObject o, Vector2 p)
    {
        // One thing in the hand at a time: what it held is let go first, or it would be left a trigger and fall
        // out of the room.
        if (draggingItem && draggedObject is { IsDestroyed: false } held && held != o) DropItem();
        draggingItem = true;
        draggedObject = o;
        var at = o.Transform.Position;
        touchOffset = new Vector2(at.X, at.Y) - p;
        _liftedAt = new Vector2(at.X, at.Y);

        if (!o.CompareTag(PlayNames.CharacterTag)) o.Transform.LocalScale = new Vector3(CarriedScale);
        if (o.Name == PlayNames.WaterPot) StartPouring(o);

        var body = o.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.GravityScale = 1;
            body.Simulated = true;
            // Lifted off the cart it rides no more: the cart's own "left me" event cannot come once the
            // physics-step reset has made it solid again, and a kinematic thing let go would hang in the air.
            body.BodyType = BodyType.Dynamic;
        }
        Bodies.SetTrigger(o, true);

        temp = o.Transform.Parent?.GameObject;
        if (ItemParent != null && !ItemParent.IsDestroyed) o.Transform.SetParent(ItemParent.Transform, true);
        // Lifted out of the cradle a person is carried upright again.
        if (o.CompareTag(PlayNames.CharacterTag)) o.Transform.LocalRotation = 0;
        o.Transform.SetAsLastSibling();
        if (o.Name == PlayNames.Chok) Log.Info("Chok Has Been Picked");
    }

    private bool GoesThrough(GameObject character)
    {
        var button = Engine.Ui.HitTestButton(Engine.Input.ScreenPosition);
        if (button?.GetComponent<PlayClearance>() is not { LeadsToRoom: true } way || !button.CanClick) return false;
        var house = House.Of(Engine);
        if (house == null) return false;
        // Through the right-hand way one comes into the next room from its left, and the other way round.
        house.SendThrough(character.Name, -way.Side);
        character.SetActive(false);
        button.Click();
        return true;
    }

    private void StartPouring(GameObject pot)
    {
        if (pot.Transform.ChildCount > 0)
        {
            var stream = pot.Transform.GetChild(0).GameObject;
            Log.Info(stream.ToString());
            stream.GetComponent<ParticleEffect>()?.Play();
            stream.GetComponent<AudioSource>()?.Play();
        }
        pot.Transform.LocalScale = Vector3.One;
    }

    public void DropItem()
    {
        draggingItem = false;
        var o = draggedObject;
        if (o == null || o.IsDestroyed) return;

        if (!o.CompareTag(PlayNames.CharacterTag)) o.Transform.LocalScale = Vector3.One;
        else if (Vector2.Distance(new Vector2(o.Transform.Position.X, o.Transform.Position.Y), _liftedAt) < TickleSlop)
            o.GetComponent<Expressions>()?.Tickle(); // let go where it was lifted: a tap, which tickles
        var local = o.Transform.LocalPosition;
        o.Transform.LocalPosition = new Vector3(local.X, local.Y, DroppedDepth);
        if (o.Name == PlayNames.Bucket) bucketSound?.Play();
        else dropSound?.Play();
        // Someone let go on the way into the next room goes through with the child.
        if (o.CompareTag(PlayNames.CharacterTag) && GoesThrough(o)) return;
        // Let go with its body over a free seat, as a child aims, a character is set down on that seat; else,
        // let go where it would fall behind an arrow, it comes down beside it instead, where it can be seen.
        // The cradle first: it stands in front of a chair, whose seat would take the baby let go over it.
        bool seated = o.CompareTag(PlayNames.CharacterTag) && (CradleBed.LayAimed(Engine, o) || SeatAim.PlaceOnAimedSeat(Engine, o));
        if (!seated) PlayClearance.MoveOut(Engine, o);
        if (!seated && o.CompareTag(PlayNames.CharacterTag)) StandOnFloor(o);
        if (o.CompareTag(PlayNames.CarTag)) return;
        // Food let go at a mouth is eaten there, not dropped at the feet.
        if (eater.Collision.HeldByMouth(o) is { } mouth)
        {
            mouth.Hold(o);
            return;
        }
        // A thing to wear let go over someone is put on.
        if (Wearable.TryWear(Engine, o)) return;

        Bodies.SetTrigger(o, false);
        if (o.Name == PlayNames.WaterPot)
        {
            AchievementUpdater.Instance?.Add(TrophyKeys.Shower, ShowerPoints);
            if (o.Transform.ChildCount > 0)
            {
                var stream = o.Transform.GetChild(0).GameObject;
                stream.GetComponent<ParticleEffect>()?.Stop();
                stream.GetComponent<AudioSource>()?.Stop();
            }
        }
    }

    // Let go with the feet pushed into the floor, a person would be thrust out of it, shoving whatever stands
    // there through the floor: they stand on it instead.
    private void StandOnFloor(GameObject person)
    {
        var room = RoomSite.Of(Engine);
        if (room == null) return;
        float floor = room.Content.TransformPoint(new Vector2(0, room.FloorTop)).Y;
        var at = person.Transform.Position;
        if (at.Y < floor) person.Transform.Position = new Vector3(at.X, floor, at.Z);
    }

    private void SetScrolling(bool on)
    {
        if (CurrentScroll != null && !CurrentScroll.IsDestroyed) CurrentScroll.Horizontal = on;
    }
}

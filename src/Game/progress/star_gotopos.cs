using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.progress;

/// <summary>
/// A star a child can tap (one hidden in the room, or the flying one): a copy of it flies into the star bar and
/// fills the next slot; the sixth star opens the gift box. The bar's <see cref="counter"/> belongs to the launch,
/// so stars carry from room to room.
/// </summary>
public sealed class star_gotopos : Component
{
    public const string StarsTag = "star", SlotTag = "chk_pos", GiftTag = "gift_box", FlyingTag = "flying_star";
    public const string BarName = "star_bar", PressSound = "star_press", SubmitSound = "star_submit";
    public const int Slots = 6;
    /// <summary>Where the flying star waits off the left of the screen.</summary>
    public const float OffScreenX = -1624;
    public const float FlightToBar = 0.5f;
    private static readonly Vector3 CopyScale = new(1.4f, 1.4f, 1);

    /// <summary>The last filled slot of the bar, -1 when it is empty.</summary>
    public static int counter { get => counterPerLaunch.Value; set => counterPerLaunch.Value = value; }
    private static readonly PerLaunch<int> counterPerLaunch = new(-1);

    public Transform? pos;
    public GameObject? template;
    [MayBeEmpty("the copy of the last tap")] public GameObject? tempObject;
    [MayBeEmpty("looked up every frame")] public Transform? posx;
    [MayBeEmpty("looked up every frame")] public GameObject? gift_box;
    [MayBeEmpty("looked up every frame")] public List<GameObject> stars = new();
    [MayBeEmpty("looked up every frame")] public List<GameObject> star = new();
    public bool chk;

    /// <summary>The copy of this star's last tap is still on its way to the bar.</summary>
    public bool Flying => tempObject is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>Whether any star's copy is on its way to the bar; <paramref name="scratch"/> is a list to reuse.</summary>
    public static bool AnyFlying(Engine engine, List<star_gotopos> scratch)
    {
        engine.FindObjectsOfType(scratch);
        bool flying = scratch.Exists(s => s.Flying);
        scratch.Clear();
        return flying;
    }

    protected override void Start()
    {
        if (pos != null) pos.Position = Transform.Position;
    }

    protected override void Update() => LookUp();

    private void LookUp()
    {
        gift_box = Engine.FindWithTag(GiftTag);
        StarBar.Slots(Engine, stars);
        Engine.FindGameObjectsWithTag(StarsTag, star);
        posx = Engine.Find(BarName)?.Transform;
    }

    public void star_press()
    {
        LookUp();
        SetButtons(star, false);
        PlaySound(PressSound);
        if (GetComponent<Button>() is { } own) own.Enabled = false;
        Transform.LocalScale = Vector3.Zero;
        SendCopy();
        Invoke(nameof(stop_p), FlightToBar);
        Invoke(nameof(stop), FlightToBar + 0.1f);
        Invoke(nameof(enable), FlightToBar);
    }

    public void flyingstar_press()
    {
        LookUp();
        Log.Info("come in");
        PlaySound(PressSound);
        GameObject.StopTweens();
        Transform.MoveLocalTo(new Vector3(OffScreenX, 0, 0), 0.01f, Axes.X);
        SendCopy();
        Transform.LocalScale = Vector3.Zero;
        chk = true;
        Invoke(nameof(stop_p), FlightToBar);
        Invoke(nameof(stop), FlightToBar);
        Log.Info(counter.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void SendCopy()
    {
        if (template == null || pos == null)
        {
            Log.Warning($"star {GameObject} has no flying copy to send; the bar still counts it");
            return;
        }
        // From where the star is now: the room may have moved it since it started.
        pos.Position = Transform.Position;
        if (tempObject is { IsDestroyed: false }) Destroy(tempObject);
        tempObject = Instantiate(template, pos);
        tempObject.SetActive(true);
        tempObject.Transform.LocalPosition = Vector3.Zero;
        tempObject.Transform.LocalScale = CopyScale;
        if (posx != null) tempObject.Transform.MoveTo(posx.Position, FlightToBar);
        tempObject.GetComponent<ParticleEffect>()?.Play();
        if (DragAndDrop.Instance?.ItemParent is { IsDestroyed: false } parent) tempObject.Transform.SetParent(parent.Transform, true);
    }

    /// <summary>The copy has reached the bar: its sparkle stops and it goes, the slot now shows the star.</summary>
    public void stop()
    {
        if (tempObject is not { IsDestroyed: false }) return;
        tempObject.GetComponent<ParticleEffect>()?.Stop();
        Destroy(tempObject);
        tempObject = null;
    }

    public void enable() => SetButtons(star, true);

    public void counterzero() => counter = -1;

    public void stop_p()
    {
        LookUp();
        counter++;
        Log.Info(counter.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (counter >= 0 && counter < stars.Count) stars[counter].Transform.LocalScale = Vector3.One;
        if (chk)
        {
            chk = false;
            if (GetComponent<flying_star>() is { } fly)
            {
                fly.Enabled = true;
                Transform.MoveLocalTo(new Vector3(OffScreenX, 0, 0), 0.01f, Axes.X);
                Transform.LocalScale = CopyScale;
                fly.Fly();
            }
        }
        if (counter >= Slots - 1)
        {
            SetButtons(star, false);
            counter = -1;
            if (Engine.Find(BarName)?.GetComponent<Button>() is { } bar) bar.Enabled = false;
            PlaySound(SubmitSound);
            if (stars.Count >= Slots) stars[Slots - 1].Transform.LocalScale = Vector3.One;
            gift_box?.GetComponent<gift_Script>()?.box_open();
        }
    }

    internal static void SetButtons(List<GameObject> objects, bool on)
    {
        foreach (var o in objects)
            if (o.GetComponent<Button>() is { } b) b.Enabled = on;
    }

    private void PlaySound(string name) => Engine.Find(name)?.GetComponent<AudioSource>()?.Play();
}

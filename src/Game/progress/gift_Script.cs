using System.Globalization;
using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.progress;

/// <summary>
/// The gift box: it opens when the star bar is full, and a tap on it hands out one of the room's locked toys for
/// good. Once every toy has been won, boxes pick among all of them again.
/// </summary>
public sealed class gift_Script : Component
{
    public const string PressSound = "gift_press", PopSound = "gift_pop";
    /// <summary>The holder a locked toy waits in is named after it with this ending.</summary>
    public const string SpotSuffix = "_spot";
    public const float StarsBackAfter = 5, LidAngle = 130.376f, WonY = 120, PopSeconds = 0.5f;
    public static readonly Vector3 OpenScale = new(0.845012f, 0.7f, 1);

    public GameObject? lid, giftbox;
    public List<GameObject> items = new();
    [MayBeEmpty("looked up every physics step")] public List<GameObject> stars = new();
    [MayBeEmpty("looked up every physics step")] public List<GameObject> chk_pos = new();
    [MayBeEmpty("the candidates of the last tap")] public List<GameObject> MyList = new();
    public int randomno;
    public bool flag, chk;

    protected override void Start()
    {
        LookUp();
        if (chk) return;
        Invoke(nameof(resetpos), StarsBackAfter);
        reset_bar();
        // The bar belongs to the launch: stars won in another room are still there.
        for (int i = 0; i <= star_gotopos.counter && i < chk_pos.Count; i++) chk_pos[i].Transform.LocalScale = Vector3.One;
        Log.Info(" STAR APPEAR  MORE!!");
    }

    protected override void FixedUpdate() => LookUp();

    private void LookUp()
    {
        Engine.FindGameObjectsWithTag(star_gotopos.StarsTag, stars);
        StarBar.Slots(Engine, chk_pos);
    }

    public void reset_bar()
    {
        foreach (var slot in chk_pos) slot.Transform.LocalScale = Vector3.Zero;
    }

    public void resetpos()
    {
        LookUp();
        foreach (var s in stars) s.Transform.LocalScale = Vector3.One;
        star_gotopos.SetButtons(stars, true);
        if (Engine.Find(star_gotopos.BarName)?.GetComponent<Button>() is { } bar) bar.Enabled = true;
    }

    public void zerostar()
    {
        foreach (var s in stars) s.Transform.LocalScale = Vector3.Zero;
    }

    public void reset_box()
    {
        if (lid != null) lid.Transform.LocalRotation = 0;
        if (giftbox != null) giftbox.Transform.LocalScale = Vector3.Zero;
        if (GetComponent<Button>() is { } own) own.Enabled = true;
    }

    public void box_open()
    {
        reset_box();
        if (giftbox == null) return;
        giftbox.SetActive(true);
        giftbox.Transform.ScaleTo(OpenScale, 1).SetEase(Ease.OutBack);
        Invoke(nameof(w8_sound), 0.4f);
    }

    private static void Landed(object? state)
    {
        if (state is not GameObject { IsDestroyed: false } toy) return;
        Bodies.SetTrigger(toy, false);
        Bodies.SetGravity(toy, 1);
    }

    /// <summary>
    /// A locked toy won for good (from a gift box, or a video) comes out: it waits below its place (see the room
    /// layouts) and springs up onto it, going through what is on its way as it rises and landing where it is put at
    /// the end, as a thing a finger let go there.
    /// </summary>
    public static void HandOut(GameObject won)
    {
        won.SetActive(true);
        if (won.GetComponent<Button>() is { } b) b.Enabled = true;
        won.GetComponent<itemchk>()?.unlock();
        // Won again from inside a shut cupboard, whose door switched its box off: it must land somewhere.
        if (won.GetComponent<Platform.Physics.BoxCollider>() is { } box) box.Enabled = true;
        Bodies.SetTrigger(won, true);
        Bodies.SetGravity(won, 0);
        // In front of whoever stands at its place while it springs up, not hidden behind a person.
        var holder = won.Transform.Parent;
        (holder != null && holder.GameObject.Name == won.Name + SpotSuffix ? holder : won.Transform).SetAsLastSibling();
        won.Transform.MoveLocalTo(new Vector3(0, WonY, 0), PopSeconds, Axes.Y).SetEase(Ease.OutBack).OnComplete(Landed, won);
    }

    public void w8_sound() => Engine.Find(PopSound)?.GetComponent<AudioSource>()?.Play();

    public void gift_box()
    {
        MyList.Clear();
        if (GetComponent<Button>() is { } own) own.Enabled = false;
        Engine.Find(PressSound)?.GetComponent<AudioSource>()?.Play();
        lid?.Transform.RotateTo(LidAngle, 0.75f).SetEase(Ease.OutBounce);

        bool cycleDone = GameKeys.IsSet(Engine.Services.Prefs.GetInt(GameKeys.CycleComplete, 0));
        // Locked toys first even once a cycle is complete: the key is shared by every room, and picking among all
        // would leave this room's last locked toy never won.
        foreach (var item in items)
            if (item.GetComponent<itemchk>() is { } lockc && !lockc.ItemUnlocked()) MyList.Add(item);
        if (MyList.Count > 0) chk = true;
        else if (cycleDone) MyList.AddRange(items);
        if (MyList.Count > 0)
        {
            // The last candidate comes only when it is the only one left.
            randomno = Engine.Random.Next(0, Math.Max(1, MyList.Count - 1));
            string pick = "rand num is " + randomno.ToString(CultureInfo.InvariantCulture) + "  Capacity" + MyList.Count.ToString(CultureInfo.InvariantCulture);
            Log.Info(pick);
            Log.Info("inssssssss");
            HandOut(MyList[randomno]);
            flag = true;
            Invoke(nameof(resetpos), StarsBackAfter);
            reset_bar();
            star_gotopos.counter = -1;
            Log.Info(" STAR APPEAR  MORE!!");
            Log.Info(pick);
        }
        else Invoke(nameof(resetpos), StarsBackAfter);
        if (MyList.Count == 1) Engine.Services.Prefs.SetInt(GameKeys.CycleComplete, 1);
        Invoke(nameof(reset_box), StarsBackAfter);
    }
}

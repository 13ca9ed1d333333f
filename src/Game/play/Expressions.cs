using System.Numerics;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.play;

/// <summary>
/// A person's face coming alive: now and then a blink, a giggle and a laughing face for a moment after a tap (a
/// tickle), a smile while riding (the cart, the bus, the bath, the cradle). Each look (standing, seated) has its
/// faces as pictures drawn over it in its own frame ("LOOK_blink", "LOOK_happy", "LOOK_smile"); the eating face the
/// mouths add wins over all of them. Nothing is made after the start: a steady frame only counts down its timers.
/// </summary>
public sealed class Expressions : Component
{
    public enum Face { Plain, Blink, Smile, Happy, Eating }

    public const string BlinkSuffix = "_blink", HappySuffix = "_happy", SmileSuffix = "_smile";
    public const string GiggleClip = "giggle";
    public const float BlinkSeconds = 0.14f, BlinkEveryMin = 2.2f, BlinkEveryMax = 5.5f;
    public const float TickleSeconds = 1.4f, BoardedSmileSeconds = 2.5f;
    /// <summary>World units a holder must move in a frame to count as moving (a parked cart is still).</summary>
    private const float Moving = 0.001f;

    /// <summary>The faces of each look, by look (0 standing, 1 seated), built with the person.</summary>
    /// <remarks>Shown and hidden by their image's switch: an object switched on or off costs the engine garbage each time.</remarks>
    public readonly Image?[] blink = new Image?[2], happy = new Image?[2], smile = new Image?[2];
    [MayBeEmpty("set when the mouths are built, in the rooms with food")] public GameObject?[] eating = new GameObject?[2];
    [MayBeEmpty("a person with no giggle")] public AudioSource? giggle;

    private float _nextBlink = -1, _blinkLeft, _tickleLeft, _boardedLeft;
    /// <summary>Its own dice, seeded by the name: blinking draws nothing from the game's seeded random source, whose
    /// sequence the rest of play (water drops, stars) is reproducible by.</summary>
    private Random _dice = new(1);
    [MayBeEmpty("not riding")] private Transform? _ride;
    private Vector3 _rideWas;
    private bool _smileWhileIn;
    private Face _shown = Face.Plain;

    /// <summary>What the face shows now.</summary>
    public Face Showing => _shown;

    /// <summary>Builds the faces over the two looks that have pictures for them, and the giggle.</summary>
    public static Expressions Add(GameObject person, GameObject standing, GameObject seated)
    {
        var e = person.Engine;
        var x = person.AddComponent<Expressions>();
        int seed = 17;
        foreach (var c in person.Name) seed = seed * 31 + c;
        x._dice = new Random(seed);
        var looks = new[] { standing, seated };
        for (int i = 0; i < 2; i++)
        {
            x.blink[i] = Over(e, looks[i], BlinkSuffix);
            x.happy[i] = Over(e, looks[i], HappySuffix);
            x.smile[i] = Over(e, looks[i], SmileSuffix);
        }
        x.giggle = SceneKit.AddSound(person, GiggleClip, volume: 0.8f);
        return x;
    }

    private static Image? Over(Engine e, GameObject look, string suffix)
    {
        var sprite = look.Name + suffix;
        if (!e.Assets.HasSprite(sprite)) return null;
        var size = look.GetComponent<UIRect>()?.Size ?? Vector2.Zero;
        var image = SceneKit.Standing(e, sprite, look.Transform, sprite, 0, 0, size.X, size.Y);
        image.Enabled = false;
        return image;
    }

    /// <summary>A tap on the person: a giggle and a laughing face for a moment.</summary>
    public void Tickle()
    {
        _tickleLeft = TickleSeconds;
        giggle?.Play();
        Show(Wanted());
    }

    /// <summary>
    /// Seated in something that carries the person: a smile on getting in, and while it moves; with
    /// <paramref name="whileIn"/> (the cradle) all the while they are in it.
    /// </summary>
    public void Boarded(Transform holder, bool whileIn = false)
    {
        _ride = holder;
        _smileWhileIn = whileIn;
        _rideWas = holder.Position;
        _boardedLeft = BoardedSmileSeconds;
        Show(Wanted());
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (_nextBlink < 0) _nextBlink = NextBlink();
        if (_tickleLeft > 0) _tickleLeft -= dt;
        if (_boardedLeft > 0) _boardedLeft -= dt;
        if (_blinkLeft > 0) _blinkLeft -= dt;
        else if ((_nextBlink -= dt) <= 0)
        {
            _blinkLeft = BlinkSeconds;
            _nextBlink = NextBlink();
        }
        Show(Wanted());
    }

    private float NextBlink() => BlinkEveryMin + (float)_dice.NextDouble() * (BlinkEveryMax - BlinkEveryMin);

    private Face Wanted()
    {
        if (IsOn(eating[0]) || IsOn(eating[1])) return Face.Eating;
        if (_tickleLeft > 0) return Face.Happy;
        if (Riding()) return Face.Smile;
        return _blinkLeft > 0 ? Face.Blink : Face.Plain;
    }

    private static bool IsOn(GameObject? o) => o is { IsDestroyed: false, ActiveSelf: true };

    private bool Riding()
    {
        if (_ride == null) return false;
        if (_ride.GameObject.IsDestroyed || Transform.Parent != _ride) { _ride = null; return false; }
        var now = _ride.Position;
        bool moving = Vector3.DistanceSquared(now, _rideWas) > Moving * Moving;
        _rideWas = now;
        return moving || _smileWhileIn || _boardedLeft > 0;
    }

    private void Show(Face face)
    {
        if (face == _shown) return;
        _shown = face;
        for (int i = 0; i < 2; i++)
        {
            if (blink[i] is { } b) b.Enabled = face == Face.Blink;
            if (happy[i] is { } h) h.Enabled = face == Face.Happy;
            if (smile[i] is { } m) m.Enabled = face == Face.Smile;
        }
    }
}

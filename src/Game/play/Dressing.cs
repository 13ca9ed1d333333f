using System.Numerics;
using System.Text;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>Where on a person a thing to wear goes.</summary>
public enum WornAt { Head, Eyes, Neck }

/// <summary>
/// A thing to wear (a hat, glasses, a crown, a bow, a scarf, a cape). Let go over a person, it is worn: it becomes a
/// child of the look the person shows, at its place for that person's size and pose, and follows when they sit or
/// stand. Lifted off, it is an ordinary thing again. Who wears what is kept for the visit and, with the house
/// remembering, across launches (the preference "Outfits": "thing=person" split by ';').
/// </summary>
public sealed class Wearable : Component
{
    public const string PreferenceKey = "Outfits";
    /// <summary>The eye gap of a grown-up's face, canvas px: what is worn is drawn for it and scaled to others.</summary>
    public const float GrownUpEyeGap = 44.6f;

    public WornAt At;
    [MayBeEmpty("not worn")] private GameObject? _wearer;
    private bool _seated;
    /// <summary>The sleeping face on a bed's sheet the wearer shows while asleep; what is worn on the head or eyes goes there.</summary>
    [MayBeEmpty("awake")] private Transform? _bedFace;

    private static readonly PerLaunch<Dictionary<string, string>?> Visit = new(null);

    /// <summary>The person wearing it now, if any.</summary>
    public GameObject? Wearer =>
        _wearer is { IsDestroyed: false } w && (Transform.Parent?.Parent == w.Transform || (_bedFace != null && Transform.Parent == _bedFace)) ? w : null;

    /// <summary>Shown over a sleeping face, not on the hidden person (under the sheet, what is worn at the neck stays on them).</summary>
    public bool OnSleeper => _bedFace != null && Wearer != null;

    protected override void Start()
    {
        var worn = Worn(Engine);
        if (!worn.TryGetValue(GameObject.Name, out var who)) return;
        var person = Engine.Find(who);
        if (person == null || !person.CompareTag(PlayNames.CharacterTag)) return; // in another room now: it stays where it was left
        PutOn(person);
    }

    // Lifted off by a finger (on the hidden look of a person it is not updated, so the person's outfit moves it).
    protected override void Update()
    {
        if (_wearer != null && Wearer == null) TakenOff();
    }

    /// <summary>Sat down or stood up: onto the look shown now.</summary>
    internal void Follow()
    {
        if (_wearer != null && Wearer != null && _bedFace == null && SeatedLook(_wearer).ActiveSelf != _seated) Place();
    }

    /// <summary>The wearer is tucked in with <paramref name="face"/> on the sheet: a hat or glasses go over that face.</summary>
    internal void LieOn(Transform face)
    {
        if (At == WornAt.Neck || Wearer == null) return;
        _bedFace = face;
        Place();
    }

    /// <summary>The wearer is up again: back onto the look shown.</summary>
    internal void GetUp()
    {
        if (_bedFace == null) return;
        bool worn = Wearer != null;
        _bedFace = null;
        if (worn) Place();
    }

    /// <summary>
    /// <paramref name="o"/>, just let go, is worn by the person under it: true when it was a thing to wear over
    /// someone who is not being carried.
    /// </summary>
    public static bool TryWear(Engine e, GameObject o)
    {
        if (o.GetComponent<Wearable>() is not { } thing) return false;
        var person = PersonUnder(e, o);
        if (person == null) return false;
        thing.PutOn(person);
        Keep(e, o.Name, person.Name);
        return true;
    }

    /// <summary>True for a thing being worn: the hand's step reset must not make it solid against its wearer.</summary>
    public static bool IsWorn(GameObject o) => o.GetComponent<Wearable>() is { Wearer: not null };

    private static GameObject? PersonUnder(Engine e, GameObject o)
    {
        var at = new Vector2(o.Transform.Position.X, o.Transform.Position.Y);
        var hits = new List<Collider>(8);
        e.Physics.OverlapPoint(at, hits);
        GameObject? best = null;
        foreach (var c in hits)
        {
            var p = c.GameObject;
            if (!p.CompareTag(PlayNames.CharacterTag) || !p.ActiveInHierarchy) continue;
            if (DragAndDrop.Instance is { draggingItem: true, draggedObject: { } held } && held == p) continue;
            best = p;
        }
        return best;
    }


    private void PutOn(GameObject person)
    {
        // One thing at each place: what was worn there falls off.
        var worn = new List<Wearable>(4);
        person.GetComponentsInChildren(worn, includeInactive: true);
        foreach (var other in worn)
            if (other != this && other.At == At && other.Wearer == person) other.Drop();
        _wearer = person;
        (person.GetComponent<Outfit>() ?? person.AddComponent<Outfit>()).Add(this);
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.GravityScale = 0;
            body.Velocity = Vector2.Zero;
            body.BodyType = BodyType.Kinematic;
        }
        Bodies.SetTrigger(GameObject, true);
        Place();
    }

    private void Place()
    {
        if (_wearer == null) return;
        var m = Family.Get(_wearer.Name);
        Transform look;
        Vector2 eyes;
        float gap;
        if (_bedFace != null)
        {
            // The sleeping faces are all drawn alike: the eyes at the same place, a little wider apart than awake.
            var face = _bedFace.GameObject.GetComponent<UIRect>()?.Size ?? Vector2.Zero;
            look = _bedFace;
            gap = face.X * Family.BedFaceEyeGap;
            eyes = new Vector2(0, face.Y * (0.5f - Family.BedFaceEyesFromTop));
        }
        else
        {
            _seated = SeatedLook(_wearer).ActiveSelf;
            look = _seated ? SeatedLook(_wearer).Transform : _wearer.Transform.GetChild(_wearer.Transform.ChildCount - 2);
            float h = _seated ? m.SitHeight : m.StandHeight;
            gap = m.EyeGap;
            // The seated picture is wider, its face a little to the left of its middle.
            eyes = new Vector2(_seated ? Family.SitFaceAcross : 0, h - m.EyesFromTop);
        }
        float scale = gap / GrownUpEyeGap;
        float size = (GetComponent<UIRect>()?.Size.Y ?? 0) * scale;
        float bottom = At switch
        {
            WornAt.Head => eyes.Y + gap * 0.55f,
            WornAt.Eyes => eyes.Y - size / 2,
            _ => eyes.Y - gap * 1.35f - size * 0.6f,
        };
        Transform.SetParent(look, false);
        Transform.SetAsLastSibling();
        Transform.LocalPosition = new Vector3(eyes.X, bottom, 0);
        Transform.LocalScale = new Vector3(scale, scale, 1);
        Transform.LocalRotation = 0;
    }

    private static GameObject SeatedLook(GameObject person) => person.Transform.GetChild(person.Transform.ChildCount - 1).GameObject;

    // Lifted off by a finger: an ordinary thing again.
    private void TakenOff()
    {
        var name = GameObject.Name;
        _wearer = null;
        _bedFace = null;
        Transform.LocalScale = new Vector3(Transform.LocalScale.X < 1 ? 1 : Transform.LocalScale.X);
        Keep(Engine, name, null);
    }

    // Something else put on in its place: it falls where the person is.
    private void Drop()
    {
        var person = _wearer;
        _wearer = null;
        _bedFace = null;
        Keep(Engine, GameObject.Name, null);
        var parent = person?.Transform.Parent;
        if (parent != null) Transform.SetParent(parent, true);
        Transform.LocalScale = Vector3.One;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.BodyType = BodyType.Dynamic;
            body.GravityScale = 1;
        }
        Bodies.SetTrigger(GameObject, false);
    }

    private static Dictionary<string, string> Worn(Engine e)
    {
        if (Visit.Value is { } known) return known;
        var worn = new Dictionary<string, string>();
        Visit.Value = worn;
        if (!House.RemembersAcrossLaunches(e)) return worn;
        foreach (var entry in e.Services.Prefs.GetString(PreferenceKey, "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('=');
            if (parts.Length != 2 || parts[0].Length == 0 || !IsPerson(parts[1]))
            {
                e.Log.Warning($"outfits: an entry that cannot be read was left out ({entry.Length} characters)");
                continue;
            }
            worn[parts[0]] = parts[1];
        }
        return worn;
    }

    private static bool IsPerson(string name)
    {
        foreach (var m in Family.Members) if (m.Name == name) return true;
        return false;
    }

    private static void Keep(Engine e, string thing, string? who)
    {
        var worn = Worn(e);
        if (who == null) worn.Remove(thing);
        else worn[thing] = who;
        if (!House.RemembersAcrossLaunches(e)) return;
        var sb = new StringBuilder();
        foreach (var (k, v) in worn)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(k).Append('=').Append(v);
        }
        e.Services.Prefs.SetString(PreferenceKey, sb.ToString());
    }
}

/// <summary>On a person wearing something: moves what they wear onto the look they show when they sit or stand.</summary>
public sealed class Outfit : Component
{
    private readonly List<Wearable> _worn = new(4);

    internal void Add(Wearable w)
    {
        if (!_worn.Contains(w)) _worn.Add(w);
    }

    /// <summary><paramref name="person"/> is tucked in, shown as <paramref name="face"/> on a bed's sheet: what they wear on the head and eyes goes there.</summary>
    public static void Sleep(GameObject person, Transform face)
    {
        if (person.GetComponent<Outfit>() is not { } outfit) return;
        foreach (var w in outfit._worn)
            if (!w.IsDestroyed && w.Wearer == person) w.LieOn(face);
    }

    /// <summary><paramref name="person"/> is up from bed: what went onto the sleeping face is back on them.</summary>
    public static void Wake(GameObject person)
    {
        if (person.GetComponent<Outfit>() is not { } outfit) return;
        foreach (var w in outfit._worn)
            if (!w.IsDestroyed) w.GetUp();
    }

    protected override void Update()
    {
        for (int i = _worn.Count - 1; i >= 0; i--)
        {
            var w = _worn[i];
            if (w.IsDestroyed || w.Wearer != GameObject) { _worn.RemoveAt(i); continue; }
            w.Follow();
        }
    }
}

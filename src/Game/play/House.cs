using System.Numerics;
using System.Text.Json;
using KavoHome.Platform;
using KavoHome.Platform.Physics;
using KavoHome.Platform.Services;

namespace KavoHome.Game.play;

/// <summary>
/// The whole house's memory of who is where: each of the family is in one room at a time, and what was carried
/// about in a room is found where it was left when the child comes back. Kept for the launch on a persistent
/// object; with the setting "houseRemembers" also across launches in the preference store. Rooms' fixtures still
/// start as their rooms describe.
/// </summary>
public sealed class House : Component
{
    public const string ObjectName = "House";
    public const string PreferenceKey = "House";
    public static readonly Setting<bool> Remembers =
        new("houseRemembers", false, "Keep where everyone and everything was left across launches (in the preference store).");

    /// <summary>A place in a room: x on its art and the height of the bottom edge above its floor line, canvas px.</summary>
    public sealed record Place(string Room, float X, float Above);

    [NonSerialized] private Dictionary<string, Place> _people = new();
    [NonSerialized] private Dictionary<string, Place> _things = new();
    // Someone carried onto a way out: they appear in the room that is built next.
    [NonSerialized] private string? _traveller;
    [NonSerialized] private int _travelSide;
    [NonSerialized] private bool _loaded;

    public static House? Of(Engine engine) => engine.Find(ObjectName)?.GetComponent<House>();

    /// <summary>Where <paramref name="who"/> is now; null before the house has heard of them.</summary>
    public Place? Where(string who) => _people.TryGetValue(who, out var p) ? p : null;

    /// <summary>
    /// The people of <paramref name="room"/> and where they stand. The first time the house is asked, everyone is
    /// put in the first room of <paramref name="homes"/> that lists them.
    /// </summary>
    public IEnumerable<(string Who, float X, float Above)> PeopleIn(string room, IEnumerable<(string Room, string Who, float X, float Above)> homes)
    {
        Load();
        foreach (var home in homes)
            if (!_people.ContainsKey(home.Who)) _people[home.Who] = new Place(home.Room, home.X, home.Above);
        if (_traveller != null)
        {
            // Came in with the child through the way out: near the side they came in by, on the floor.
            _people[_traveller] = new Place(room, _travelSide * 600f, 0);
            _traveller = null;
        }
        return _people.Where(p => p.Value.Room == room).Select(p => (p.Key, p.Value.X, p.Value.Above)).ToList();
    }

    /// <summary>Where a thing of <paramref name="room"/> was left, if it was carried about.</summary>
    public Place? ThingIn(string room, string name) =>
        _things.TryGetValue(room + "/" + name, out var p) ? p : null;

    /// <summary>Brings <paramref name="who"/> to <paramref name="room"/>, from wherever they were.</summary>
    public void Move(string who, Place to) => _people[who] = to;

    /// <summary>The carried <paramref name="who"/> goes through the way out with the child; <paramref name="side"/> −1 comes in from the left.</summary>
    public void SendThrough(string who, int side)
    {
        _traveller = who;
        _travelSide = side;
        _people.Remove(who);
    }

    /// <summary>Notes where everyone and every carried thing of the room is now, as the child leaves it.</summary>
    public void Remember(string room, Transform content, float floorTop)
    {
        var bodies = new List<Rigidbody>();
        content.GameObject.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var body in bodies)
        {
            var o = body.GameObject;
            if (o.IsDestroyed || o.Name == _traveller) continue;
            var at = content.InverseTransformPoint(new Vector2(o.Transform.Position.X, o.Transform.Position.Y));
            var place = new Place(room, at.X, Math.Max(0, at.Y - floorTop));
            if (o.CompareTag(PlayNames.CharacterTag))
            {
                // Only who still belongs here: someone brought away meanwhile is not taken back.
                if (_people.TryGetValue(o.Name, out var known) && known.Room != room) continue;
                _people[o.Name] = place;
            }
            else _things[room + "/" + o.Name] = place;
        }
        Save();
    }

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        if (!RemembersAcrossLaunches(Engine)) return;
        var json = Engine.Services.Prefs.GetString(PreferenceKey, "");
        if (json.Length == 0) return;
        try
        {
            var saved = JsonSerializer.Deserialize<Saved>(json);
            if (saved?.People != null) foreach (var (k, v) in saved.People) _people[k] = v;
            if (saved?.Things != null) foreach (var (k, v) in saved.Things) _things[k] = v;
        }
        catch (JsonException e)
        {
            Log.Warning($"House: what the house remembered could not be read ({e.Message}); everyone starts in their own room");
        }
    }

    internal void Save()
    {
        if (!RemembersAcrossLaunches(Engine)) return;
        Engine.Services.Prefs.SetString(PreferenceKey, JsonSerializer.Serialize(new Saved { People = _people, Things = _things }));
    }

    /// <summary>The family's choice in the grown-ups' corner when they made one, else the setting.</summary>
    public static bool RemembersAcrossLaunches(Engine e) => e.Services.Prefs.GetInt(shell.GameKeys.HouseRemembers, -1) switch
    {
        1 => true,
        0 => false,
        _ => e.Services.Settings.Get(Remembers),
    };

    /// <summary>The corner's switch: on keeps what is where from now on, off forgets what was kept.</summary>
    public static void SetRemembers(Engine e, bool on)
    {
        e.Services.Prefs.SetInt(shell.GameKeys.HouseRemembers, on ? 1 : 0);
        if (on) Of(e)?.Save();
        else e.Services.Prefs.SetString(PreferenceKey, "");
    }

    private sealed class Saved
    {
        public Dictionary<string, Place>? People { get; set; }
        public Dictionary<string, Place>? Things { get; set; }
    }
}

/// <summary>On a room's content: tells the house where everything was left when the room goes.</summary>
public sealed class HouseRecorder : Component
{
    public string Room = "";
    public float FloorTop;

    protected override void OnDestroy()
    {
        var house = House.Of(Engine);
        if (house != null && !house.IsDestroyed && Room.Length > 0) house.Remember(Room, Transform, FloorTop);
    }
}

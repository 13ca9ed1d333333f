using KavoHome.Game.play;
using KavoHome.Game.progress;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Progress;

/// <summary>
/// A child who plays at a child's pace with a fresh store: every <see cref="TapSeconds"/> of game time a tap on
/// something tappable on the screen (hearts, stars, fixtures, the trophies and what their panel offers, a locked
/// corner's sign and its offer), more often on what the last tap brought up, now and then a look along the room, now
/// and then a walk to the next room or back. Counts
/// the game seconds (on the fixed clock) until each of the four locked corners is open.
/// </summary>
public sealed class PaceChild
{
    /// <summary>The corners that open for hearts, by their stored key.</summary>
    public static readonly string[] Corners = [GameKeys.BabyPart, GameKeys.LivingPart, GameKeys.LawnPart, GameKeys.BathRoom];

    public const float TapSeconds = 1.5f;
    /// <summary>Coarse frames (the physics keeps its own step, ten a frame), so forty minutes of play run in seconds.</summary>
    public const float FrameSeconds = 0.2f;
    public const double WalkChance = 0.12, LookChance = 0.1;
    /// <summary>How often the next tap goes to something that the last tap brought up (a card, an open cupboard, a panel's rows): what just appeared draws the eye.</summary>
    public const double NewChance = 0.6;

    private static readonly string[] Ways = ["Back", "Forward"];
    private static readonly string[] Rooms = [GameScenes.OutDoor, GameScenes.LivingKitchen, GameScenes.MomDadRoom, GameScenes.BathRoom, GameScenes.BabyRoom];

    private readonly GameHost _game;
    private readonly Random _rng;
    private readonly List<Button> _buttons = new();
    private readonly List<Button> _tappable = new();
    private readonly List<Button> _new = new();
    private readonly HashSet<Button> _before = new();

    public PaceChild(int seed)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        _game = new GameHost(prefs, seed);
        _game.Host.FrameTime = FrameSeconds;
        _rng = new Random(seed);
        _game.Engine.Scenes.LoadScene(GameScenes.OutDoor);
        _game.Advance(1f);
    }

    public GameHost Game => _game;

    /// <summary>Game seconds from the start of play at which each corner opened (in the order they opened).</summary>
    public List<(string Corner, double Seconds)> Opened { get; } = new();

    /// <summary>Hearts earned so far (collected in the rooms and claimed with trophies) at each whole minute of play.</summary>
    public List<int> EarnedByMinute { get; } = new();

    public int Taps { get; private set; }
    public int Walks { get; private set; }
    /// <summary>Hearts earned: collected in the rooms and claimed with trophies (what paying took away not counted).</summary>
    public int HeartsCollected { get; private set; }
    /// <summary>Hearts that came from claimed trophies.</summary>
    public int HeartsClaimed { get; private set; }

    /// <summary>Plays until every corner is open or <paramref name="maxSeconds"/> of play have gone; returns the game seconds played.</summary>
    public double PlayUntilOpen(int corners, double maxSeconds)
    {
        var e = _game.Engine;
        double start = e.Time.Time;
        while (Opened.Count < corners && e.Time.Time - start < maxSeconds)
        {
            int heartsBefore = _game.Prefs.GetInt(GameKeys.TotalHearts, 0);
            Act();
            _game.Advance(TapSeconds);
            int hearts = _game.Prefs.GetInt(GameKeys.TotalHearts, 0);
            if (hearts > heartsBefore) HeartsCollected += hearts - heartsBefore;
            while (EarnedByMinute.Count < (int)((e.Time.Time - start) / 60)) EarnedByMinute.Add(HeartsCollected);
            foreach (var corner in Corners)
                if (GameKeys.IsSet(_game.Prefs.GetInt(corner, 0)) && !Opened.Exists(o => o.Corner == corner))
                    Opened.Add((corner, e.Time.Time - start));
        }
        return e.Time.Time - start;
    }

    private void Act()
    {
        var e = _game.Engine;
        if (Array.IndexOf(Rooms, _game.Scene) < 0)
        {
            // Out of the rooms (the menu): back into the house the way a child would, with the play button.
            e.Scenes.LoadScene(GameScenes.OutDoor);
            _game.Advance(1f);
            return;
        }
        double roll = _rng.NextDouble();
        if (roll < WalkChance && !PanelOpen() && Walk()) return;
        if (roll < WalkChance + LookChance && LookAlong()) return;
        Tap();
    }

    private bool PanelOpen() => _game.Engine.Find(AchievementsUi.PanelName) is { ActiveInHierarchy: true };

    private bool Walk()
    {
        var way = Ways[_rng.Next(Ways.Length)];
        // From the street, the way back leads to the menu: the child goes on into the house instead.
        if (_game.Scene == GameScenes.OutDoor) way = "Forward";
        if (_game.Scene == GameScenes.BabyRoom) way = "Back";
        var button = _game.Engine.Find(way)?.GetComponent<Button>();
        if (button == null || !button.CanClick) return false;
        string from = _game.Scene;
        Press(button);
        _game.Advance(1f);
        if (_game.Scene != from) Walks++;
        return true;
    }

    private bool LookAlong()
    {
        var stage = DragAndDrop.Instance?.CurrentScroll;
        if (stage == null || stage.IsDestroyed || !stage.Horizontal) return false;
        stage.HorizontalNormalizedPosition = (float)_rng.NextDouble();
        _game.Engine.Ui.Layout();
        return true;
    }

    private void Tap()
    {
        var e = _game.Engine;
        e.Ui.Layout();
        _buttons.Clear();
        e.FindObjectsOfType(_buttons);
        _tappable.Clear();
        foreach (var b in _buttons)
        {
            if (b.IsDestroyed || !b.CanClick || Array.IndexOf(Ways, b.Name) >= 0) continue;
            if (b.GetComponent<Graphic>() is { } own && (own.Color.A == 0 || !own.Enabled)) continue;
            var rect = b.Rect.WorldRect;
            if (!(rect.Width > 0.01f && rect.Height > 0.01f)) continue;
            var screen = e.Input.WorldToScreen(rect.Center);
            if (screen.X < 0 || screen.Y < 0 || screen.X > e.Screen.Width || screen.Y > e.Screen.Height) continue;
            if (e.Touch.At(screen).Button != b) continue;
            _tappable.Add(b);
        }
        _new.Clear();
        foreach (var b in _tappable)
            if (!_before.Contains(b)) _new.Add(b);
        _before.Clear();
        _before.UnionWith(_tappable);
        if (_tappable.Count == 0) return;
        bool looksAtNew = _new.Count > 0 && _new.Count < _tappable.Count && _rng.NextDouble() < NewChance;
        var pick = looksAtNew ? _new[_rng.Next(_new.Count)] : _tappable[_rng.Next(_tappable.Count)];
        int before = _game.Prefs.GetInt(GameKeys.TotalHearts, 0);
        Press(pick);
        Taps++;
        if (pick.GetComponentInParent<AchievementItem>() != null) HeartsClaimed += Math.Max(0, _game.Prefs.GetInt(GameKeys.TotalHearts, 0) - before);
    }

    private void Press(Button b)
    {
        var e = _game.Engine;
        var screen = e.Input.WorldToScreen(b.Rect.WorldRect.Center);
        e.Input.Feed(true, screen);
        _game.Step();
        e.Input.Feed(false, screen);
        _game.Step();
    }
}

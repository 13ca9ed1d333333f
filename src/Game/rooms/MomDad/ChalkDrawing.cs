using System.Globalization;
using System.Numerics;
using System.Text;
using KavoHome.Game.play;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.MomDad;

/// <summary>
/// Drawing on the chalk board with a finger: a press on the board and every move while held leave chalk (round
/// dots close enough to read as one line, thick enough for a small finger) in the colour picked last. The sponge
/// wipes the board. What is drawn stays for the whole visit and, with the house remembering, across launches (the
/// preference "ChalkBoard": strokes of "colour:x,y x,y ..." in board px, split by ';').
/// </summary>
public sealed class ChalkDrawing : Component
{
    public const string PreferenceKey = "ChalkBoard";
    public const string DotSprite = "chalk_dot";
    public const float DotSize = 22, Spacing = 7;
    /// <summary>
    /// The most chalk a board holds (about 2800 px of line), made with the board: past it the oldest chalk is drawn
    /// again where the finger is, so a long visit of drawing adds nothing to the room.
    /// </summary>
    public const int MaxDots = 400;
    public const int ColourCount = 4;

    /// <summary>White, yellow, pink and blue chalk.</summary>
    public static Color Colour(int i) => i switch
    {
        1 => new(0.98f, 0.85f, 0.35f),
        2 => new(0.98f, 0.6f, 0.72f),
        3 => new(0.55f, 0.8f, 0.98f),
        _ => new(0.97f, 0.97f, 0.94f),
    };

    /// <summary>The chalks of the tray, in colour order: the one picked stands raised.</summary>
    public readonly List<Transform> sticks = new();
    [MayBeEmpty("a board without a sponge")] public Transform? sponge;
    public const float PickedRise = 14, SpongeTurn = 14, SpongeSeconds = 0.35f;
    private float _spongeLeft, _hopLeft;

    /// <summary>Where chalk may go: the board's writing surface, in the board's px.</summary>
    public Vector2 Min, Max;
    /// <summary>What the chalk is drawn under (the board) and its sprite.</summary>
    public Transform? Board;
    public int colour;

    private static readonly PerLaunch<string?> Visit = new(null);

    private readonly List<Image> _dots = new();
    private readonly List<(int Colour, List<Vector2> Points)> _strokes = new();
    private int _next, _shown;
    private Vector2 _last;
    private bool _drawing;

    /// <summary>Dots of chalk on the board now.</summary>
    public int DotsShown => _shown;
    public IReadOnlyList<Image> Dots => _dots;
    public int Strokes => _strokes.Count;

    protected override void Start()
    {
        for (int i = 0; i < MaxDots; i++)
        {
            var dot = SceneKit.Image(Engine, "chalk", Board ?? Transform, DotSprite, 0, 0, DotSize, DotSize);
            dot.RaycastTarget = false;
            dot.Enabled = false;
            _dots.Add(dot);
        }
        ShowPicked();
        Restore(Visit.Value ?? (House.RemembersAcrossLaunches(Engine) ? Engine.Services.Prefs.GetString(PreferenceKey, "") : ""));
    }

    protected override void Update()
    {
        if (_spongeLeft > 0 && (_spongeLeft -= Engine.Time.DeltaTime) <= 0 && sponge != null) sponge.LocalRotation = 0;
        if (_hopLeft > 0 && (_hopLeft -= Engine.Time.DeltaTime) <= 0) ShowPicked();
    }

    public void Pick(int c)
    {
        colour = Math.Clamp(c, 0, ColourCount - 1);
        // It hops up as it is taken, the one already in hand too, and stays raised.
        _hopLeft = HopSeconds;
        ShowPicked(HopRise);
    }

    public const float HopRise = 10, HopSeconds = 0.2f;

    private void ShowPicked(float hop = 0)
    {
        for (int i = 0; i < sticks.Count; i++)
        {
            var p = sticks[i].LocalPosition;
            sticks[i].LocalPosition = new Vector3(p.X, ChalkBoard.TrayY + (i == colour ? PickedRise + hop : 0), p.Z);
        }
    }

    protected override void OnPointerDown()
    {
        var p = Local(Engine.Input.WorldPosition);
        if (!Inside(p)) return;
        _drawing = true;
        _strokes.Add((colour, new List<Vector2> { p }));
        Dot(p, colour);
        _last = p;
    }

    protected override void OnPointerDrag()
    {
        if (!_drawing) return;
        var p = Local(Engine.Input.WorldPosition);
        p = Vector2.Clamp(p, Min, Max);
        float d = Vector2.Distance(p, _last);
        if (d < Spacing) return;
        _strokes[^1].Points.Add(p);
        // Dots all along the way from the last one, so a fast finger draws a line and not a dotted trail.
        int steps = (int)(d / Spacing);
        for (int i = 1; i <= steps; i++) Dot(Vector2.Lerp(_last, p, i / (float)steps), colour);
        _last = p;
    }

    protected override void OnPointerUp()
    {
        if (!_drawing) return;
        _drawing = false;
        Keep();
    }

    /// <summary>The sponge: the board is clean again.</summary>
    public void Wipe()
    {
        // The sponge rubs across as it wipes, even over a clean board.
        if (sponge != null) sponge.LocalRotation = SpongeTurn;
        _spongeLeft = SpongeSeconds;
        foreach (var d in _dots) d.Enabled = false;
        _strokes.Clear();
        _next = _shown = 0;
        _drawing = false;
        Keep();
    }

    private Vector2 Local(Vector2 world) => (Board ?? Transform).InverseTransformPoint(world);

    private bool Inside(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    private void Dot(Vector2 at, int c)
    {
        if (_dots.Count == 0) return;
        var dot = _dots[_next];
        _next = (_next + 1) % _dots.Count;
        dot.Transform.LocalPosition = new Vector3(at, 0);
        dot.Color = Colour(c);
        if (!dot.Enabled) { dot.Enabled = true; _shown++; }
    }

    private void Keep()
    {
        var text = Serialise();
        Visit.Value = text;
        if (House.RemembersAcrossLaunches(Engine)) Engine.Services.Prefs.SetString(PreferenceKey, text);
    }

    public string Serialise()
    {
        var sb = new StringBuilder();
        foreach (var (c, points) in _strokes)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(c.ToString(CultureInfo.InvariantCulture)).Append(':');
            for (int i = 0; i < points.Count; i++)
            {
                if (i > 0) sb.Append(' ');
                sb.Append(points[i].X.ToString("0", CultureInfo.InvariantCulture)).Append(',').Append(points[i].Y.ToString("0", CultureInfo.InvariantCulture));
            }
        }
        return sb.ToString();
    }

    /// <summary>Draws <paramref name="text"/> again; a stroke that cannot be read is left out with a log line.</summary>
    public void Restore(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var stroke in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = stroke.Split(':');
            var points = new List<Vector2>();
            bool ok = parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) && c >= 0 && c < ColourCount;
            if (ok)
                foreach (var xy in parts[1].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    var v = xy.Split(',');
                    if (v.Length != 2 || !float.TryParse(v[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                        || !float.TryParse(v[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)) { ok = false; break; }
                    points.Add(Vector2.Clamp(new Vector2(x, y), Min, Max));
                }
            if (!ok || points.Count == 0)
            {
                Log.Warning($"chalk board: a stroke that cannot be read was left out ({stroke.Length} characters)");
                continue;
            }
            int colourOf = int.Parse(parts[0], CultureInfo.InvariantCulture);
            _strokes.Add((colourOf, points));
            Dot(points[0], colourOf);
            for (int i = 1; i < points.Count; i++)
            {
                int steps = Math.Max(1, (int)(Vector2.Distance(points[i - 1], points[i]) / Spacing));
                for (int k = 1; k <= steps; k++) Dot(Vector2.Lerp(points[i - 1], points[i], k / (float)steps), colourOf);
            }
        }
        Visit.Value = Serialise();
    }
}

using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Desktop.Demo;

/// <summary>A coloured box, or an SVG sprite tinted by <see cref="Color"/>, centred on its object; size in world units.</summary>
public sealed class DemoSprite : Component
{
    public Vector2 Size = Vector2.One;
    public Color Color = Color.White;
    /// <summary>Sprite name (file name under assets/sprites); null draws a plain box.</summary>
    public string? Sprite;
}

/// <summary>A line of text centred on its object; size in canvas pixels.</summary>
public sealed class DemoText : Component
{
    public string Text = "";
    public float Size = 48;
    public Color Color = Color.Black;
}

/// <summary>Turns slowly, so a glance shows the loop is running.</summary>
public sealed class DemoSpin : Component
{
    public float DegreesPerSecond = 45;

    protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Engine.Time.DeltaTime;
}

/// <summary>
/// A box that reacts to the pointer: darker while pressed on it, and on a release over it flips between its two
/// colours and counts the tap.
/// </summary>
public sealed class DemoButton : Component
{
    public Color Idle = Color.FromHex("#2A9D8F");
    public Color Tapped = Color.FromHex("#F4A261");
    public DemoText? Label;
    [NonSerialized] public Action<DemoButton>? Clicked;
    [field: NonSerialized] public int Taps { get; private set; }
    [NonSerialized] private bool _pressedOnMe;
    [NonSerialized] private DemoSprite? _sprite;

    protected override void Awake() => _sprite = GameObject.GetComponent<DemoSprite>();

    protected override void Update()
    {
        if (_sprite == null) return;
        var input = Engine.Input;
        bool over = Contains(input.WorldPosition);
        if (input.PressedThisFrame && over) _pressedOnMe = true;
        if (input.ReleasedThisFrame)
        {
            if (_pressedOnMe && over)
            {
                Taps++;
                if (Label != null) Label.Text = Taps == 1 ? "Tapped!" : $"Tapped {Taps}×";
                Clicked?.Invoke(this);
            }
            _pressedOnMe = false;
        }
        var baseColor = Taps % 2 == 1 ? Tapped : Idle;
        _sprite.Color = _pressedOnMe && input.Held ? Color.Lerp(baseColor, Color.Black, 0.25f) : baseColor;
    }

    private bool Contains(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var half = _sprite!.Size / 2;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
    }
}

using System.Numerics;

namespace KavoHome.Platform;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Something a canvas draws: an image, a raw image or a text. It adds a <see cref="UIRect"/> to its object.
/// <see cref="RaycastTarget"/> graphics take the pointer (the top-most one under it wins); others let it through.
/// </summary>
public abstract class Graphic : Component
{
    [NonSerialized] private UIRect? _rect;
    [NonSerialized] private bool _warnedSecond;

    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour to draw with this frame: <see cref="Color"/> with a button's press or disabled tint.</summary>
    public Color DrawColor { get; internal set; } = Color.White;

    public UIRect Rect => _rect is { IsDestroyed: false } ? _rect : _rect = UIRect.Of(GameObject);

    /// <summary>Whether there is anything to draw (a sprite that is not missing, some text...).</summary>
    public abstract bool IsVisible { get; }

    /// <summary>Bad-data checks the layout runs for drawn graphics; each reports once.</summary>
    internal virtual void CheckContent() { }

    protected internal override void Awake() => _ = Rect;

    protected internal override void OnEnable()
    {
        var r = Rect;
        if (r.Graphic != null && r.Graphic != this && r.Graphic.IsActiveAndEnabled)
        {
            if (!_warnedSecond) { _warnedSecond = true; Log.Warning($"{GameObject} has two graphics ({r.Graphic.GetType().Name} and {GetType().Name}); only the first is drawn. Put the second on a child object"); }
            return;
        }
        r.Graphic = this;
    }

    protected internal override void OnDisable()
    {
        if (_rect != null && _rect.Graphic == this) _rect.Graphic = null;
    }

    internal static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}

/// <summary>
/// A sprite stretched over the rectangle, tinted by <see cref="Graphic.Color"/>. Without a sprite it is a plain
/// colour box (panels, dimmers). A missing sprite (see <see cref="AssetRegistry.GetSprite"/>) shows nothing and
/// logs once. <see cref="FillAmount"/> cuts the picture from the right (a horizontal bar).
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private float _fillAmount = 1;
    [NonSerialized] private Sprite? _reportedMissing;
    [NonSerialized] private bool _reportedFill;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>0..1 of the width shown from the left; values outside are held in range.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            if (float.IsNaN(value))
            {
                if (!_reportedFill) { _reportedFill = true; Log.Warning($"Image on {GameObject}: fill amount NaN ignored; use 0..1"); }
                return;
            }
            _fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    public bool PreserveAspect { get; set; }

    public override bool IsVisible => _sprite == null || !_sprite.IsMissing;

    /// <summary>Sizes the rectangle to the sprite's pixels (at 108 canvas px a world unit).</summary>
    public void SetNativeSize()
    {
        if (_sprite == null || _sprite.IsMissing) return;
        float k = Sprite.DefaultPixelsPerUnit / _sprite.PixelsPerUnit;
        Rect.Size = new Vector2(_sprite.Width * k, _sprite.Height * k);
    }

    /// <summary>The part of the local rectangle to draw: fitted to the sprite's aspect when asked, then filled.</summary>
    public Rect DrawRect
    {
        get
        {
            var r = Rect.LocalRect;
            if (PreserveAspect && _sprite is { IsMissing: false, Width: > 0, Height: > 0 } && r.Width > 0 && r.Height > 0)
            {
                float aspect = _sprite.Aspect;
                var c = r.Center;
                float w = r.Width, h = r.Height;
                if (w / h > aspect) w = h * aspect; else h = w / aspect;
                r = new Rect(c.X - w / 2, c.Y - h / 2, c.X + w / 2, c.Y + h / 2);
            }
            return r with { XMax = r.XMin + r.Width * _fillAmount };
        }
    }

    /// <summary>The part of the sprite to draw (0..1, y up), following <see cref="FillAmount"/>.</summary>
    public Rect UvRect => new(0, 0, _fillAmount, 1);

    internal override void CheckContent()
    {
        if (_sprite is { IsMissing: true } && _reportedMissing != _sprite)
        {
            _reportedMissing = _sprite;
            Log.Warning($"Image on {GameObject}: sprite '{_sprite.Name}' is missing, so it shows nothing; add assets/sprites/{_sprite.Name}.svg");
        }
    }
}

/// <summary>A texture (a picture made at run time) stretched over the rectangle. Without one it shows nothing.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    /// <summary>The part of the texture to draw (0..1).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override bool IsVisible => Texture != null;
}

/// <summary>A line or block of text in the rectangle; <see cref="FontSize"/> is in canvas pixels.</summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private float _fontSize = 32;

    public Text() => Color = new Color(0.2f, 0.2f, 0.2f);

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) ? Math.Max(1, value) : _fontSize;
    }

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    /// <summary>Font name for the host; null = the game's font.</summary>
    public string? Font { get; set; }

    public override bool IsVisible => _value.Length > 0;
}

using System.Numerics;

namespace KavoHome.Platform;

/// <summary>
/// The root of a screen-space UI tree. Its transform scales canvas pixels to world units: the canvas is
/// <see cref="ReferenceHeight"/> px tall (10 world units under the default camera) and as wide as the screen's
/// aspect gives (<see cref="CanvasWidth"/>). With <see cref="FollowCamera"/> it sits on the main camera and
/// always covers the screen; without, it stays where it was put (scale still applied).
/// Canvases draw in <see cref="SortOrder"/> (lower first, ties in creation order); inside one, hierarchy order.
/// A canvas below another canvas is part of that one's tree; its own settings are not used.
/// With <see cref="TakesInsets"/> it keeps clear of the UI system's insets at the screen's top and bottom edges: it is
/// then drawn in the height between them, at the screen's own shape (1080 px tall and as wide as before, all of it
/// smaller and centred, as a letterbox would), so its layout is the one it has on the whole screen.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceHeight = 1080f;
    public const float ReferenceWorldHeight = 10f;

    public int SortOrder { get; set; }
    public bool FollowCamera { get; set; } = true;

    /// <summary>Whether it keeps clear of <see cref="UiSystem.Insets"/> (a cover over everything does not).</summary>
    public bool TakesInsets { get; set; } = true;

    public float CanvasWidth => ReferenceHeight * Engine.Screen.Aspect;

    /// <summary>World units per canvas pixel.</summary>
    public float PixelScale
    {
        get
        {
            if (!FollowCamera) return ReferenceWorldHeight / ReferenceHeight;
            return CameraWorldHeight() * FreeHeight(out _) / Engine.Screen.Height / ReferenceHeight;
        }
    }

    /// <summary>A point of the screen (px, origin top left) in this canvas's px (origin at its middle, y up; past its edges outside it).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float free = FreeHeight(out float top), s = ReferenceHeight / free;
        return new Vector2((screen.X - Engine.Screen.Width / 2f) * s, (top + free / 2 - screen.Y) * s);
    }

    /// <summary>Whether it is drawn in less than the screen's height now, beside insets; it then shows nothing past its edges.</summary>
    public bool IsInset => FreeHeight(out _) < Engine.Screen.Height;

    /// <summary>The screen height it is laid out in, in px, and the inset above it.</summary>
    private float FreeHeight(out float top)
    {
        float height = Engine.Screen.Height;
        var (t, b) = Engine.Ui.Insets;
        top = 0;
        if (!TakesInsets || !FollowCamera || t + b <= 0 || t + b >= height) return height;
        top = t;
        return height - t - b;
    }

    private float CameraWorldHeight()
    {
        var cam = Engine.Input.MainCamera;
        return cam != null && cam.OrthographicSize > 0 ? cam.OrthographicSize * 2 : ReferenceWorldHeight;
    }

    public UIRect Rect => UIRect.Of(GameObject);

    /// <summary>True when no ancestor carries a canvas, so this one drives its tree.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null;

    protected internal override void Awake() => _ = Rect;
    protected internal override void OnEnable()
    {
        Engine.Ui.AddCanvas(this);
        // In place at once, so what its children read in their first Start (world positions and sizes) is right.
        if (IsRootCanvas) Place();
    }
    protected internal override void OnDisable() => Engine.Ui.RemoveCanvas(this);

    /// <summary>Sets the root scale and size (and follows the camera); changes nothing when nothing moved.</summary>
    internal void Place()
    {
        var rect = Rect;
        rect.Size = new Vector2(CanvasWidth, ReferenceHeight);
        float s = PixelScale;
        var t = Transform;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        t.LocalScale = new Vector3(Div(s, parentScale.X), Div(s, parentScale.Y), 1);
        if (FollowCamera)
        {
            var cam = Engine.Input.MainCamera;
            var at = cam != null ? cam.Transform.Position : Vector3.Zero;
            // Off the middle by half the difference of the insets, in world units.
            float free = FreeHeight(out float top), bottom = Engine.Screen.Height - free - top;
            float y = at.Y + (bottom - top) / 2 * CameraWorldHeight() / Engine.Screen.Height;
            var p = t.Position;
            if (p.X != at.X || p.Y != y) t.Position = new Vector3(at.X, y, p.Z);
            if (t.Rotation != 0) t.Rotation = 0;
        }
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;
}

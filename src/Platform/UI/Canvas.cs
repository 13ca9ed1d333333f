using System.Numerics;

namespace KavoHome.Platform;

/// <summary>
/// The root of a screen-space UI tree. Its transform scales canvas pixels to world units: the canvas is
/// <see cref="ReferenceHeight"/> px tall (10 world units under the default camera) and as wide as the screen's
/// aspect gives (<see cref="CanvasWidth"/>). With <see cref="FollowCamera"/> it sits on the main camera and
/// always covers the screen; without, it stays where it was put (scale still applied).
/// Canvases draw in <see cref="SortOrder"/> (lower first, ties in creation order); inside one, hierarchy order.
/// A canvas below another canvas is part of that one's tree; its own settings are not used.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceHeight = 1080f;
    public const float ReferenceWorldHeight = 10f;

    public int SortOrder { get; set; }
    public bool FollowCamera { get; set; } = true;

    public float CanvasWidth => ReferenceHeight * Engine.Screen.Aspect;

    /// <summary>World units per canvas pixel.</summary>
    public float PixelScale
    {
        get
        {
            if (!FollowCamera) return ReferenceWorldHeight / ReferenceHeight;
            var cam = Engine.Input.MainCamera;
            float height = cam != null && cam.OrthographicSize > 0 ? cam.OrthographicSize * 2 : ReferenceWorldHeight;
            return height / ReferenceHeight;
        }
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
            var p = t.Position;
            if (p.X != at.X || p.Y != at.Y) t.Position = new Vector3(at.X, at.Y, p.Z);
            if (t.Rotation != 0) t.Rotation = 0;
        }
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;
}

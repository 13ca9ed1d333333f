using System.Numerics;

namespace KavoHome.Platform;

/// <summary>
/// Orthographic camera: it sees <see cref="OrthographicSize"/> world units above and below its position, and as
/// much sideways as the screen's aspect gives. The main camera is the active camera tagged "MainCamera";
/// without one the view is centred on the origin.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    public float OrthographicSize = 5f;
    public Color BackgroundColor = Color.White;

    public Vector2 ScreenToWorld(Vector2 screen) => ScreenToWorld(Engine.Screen, new Vector2(Transform.Position.X, Transform.Position.Y), OrthographicSize, screen);
    public Vector2 WorldToScreen(Vector2 world) => WorldToScreen(Engine.Screen, new Vector2(Transform.Position.X, Transform.Position.Y), OrthographicSize, world);

    /// <summary>Screen pixels have their origin at the top left, y down; world y points up.</summary>
    public static Vector2 ScreenToWorld(Screen screen, Vector2 centre, float halfHeight, Vector2 p)
    {
        float unitsPerPixel = 2 * halfHeight / screen.Height;
        return new Vector2(centre.X + (p.X - screen.Width / 2f) * unitsPerPixel, centre.Y - (p.Y - screen.Height / 2f) * unitsPerPixel);
    }

    public static Vector2 WorldToScreen(Screen screen, Vector2 centre, float halfHeight, Vector2 w)
    {
        float pixelsPerUnit = screen.Height / (2 * halfHeight);
        return new Vector2(screen.Width / 2f + (w.X - centre.X) * pixelsPerUnit, screen.Height / 2f - (w.Y - centre.Y) * pixelsPerUnit);
    }
}

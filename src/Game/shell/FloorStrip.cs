using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Game.shell;

/// <summary>
/// Keeps a control (a way out, the camera, a lock's sign) in the room's strip of floor in front of the floor line,
/// at its height in the stage's px, wherever the stage stands: where it is drawn full height, and lower while it is
/// fitted under a banner, so the control stays below everything standing on the floor.
/// </summary>
public sealed class FloorStrip : Component
{
    /// <summary>The control's height in the stage's px.</summary>
    public float Y;
    [NonSerialized] private StageFit? _stage;

    public static FloorStrip Keep(GameObject o, float y)
    {
        var strip = o.GetComponent<FloorStrip>() ?? o.AddComponent<FloorStrip>();
        strip.Y = y;
        strip.Place();
        return strip;
    }

    /// <summary>The canvas height of a height of the stage's floor strip, in the room loaded now.</summary>
    public static float CanvasY(Engine engine, ref StageFit? cache, float stageY) =>
        StageFit.Of(engine, ref cache)?.CanvasY(stageY) ?? stageY;

    protected override void OnEnable() => Place();
    protected override void LateUpdate() => Place();

    private void Place()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var (offset, chain) = CanvasSpace.OfParents(Transform, canvas);
        if (chain.Y == 0) return; // hidden by a zero scale
        float y = (CanvasY(Engine, ref _stage, Y) - offset.Y) / chain.Y;
        var p = Transform.LocalPosition;
        if (p.Y != y) Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}

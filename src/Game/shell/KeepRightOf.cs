using KavoHome.Platform;

namespace KavoHome.Game.shell;

/// <summary>
/// Keeps a control at least <see cref="Gap"/> canvas px right of a column of buttons kept at the left edge, however
/// narrow the window: the menu's play button slides in to its place beside the house, and in a 4:3 window that place
/// lies against the link buttons. Where there is room it is left alone, so a wide window shows it where it slid to.
/// </summary>
public sealed class KeepRightOf : Component
{
    public Transform? Column;
    /// <summary>Canvas px between the column's buttons and the control at its own size (a pulse may reach into it).</summary>
    public float Gap = 30f;

    private readonly List<Button> _buttons = new();

    // After the tweens, which move it while it slides in.
    protected override void LateUpdate()
    {
        var canvas = GetComponentInParent<Canvas>();
        var rect = GetComponent<UIRect>();
        if (canvas == null || rect == null || Column == null || !Column.GameObject.ActiveInHierarchy) return;

        float columnRight = float.MinValue;
        Column.GameObject.GetComponentsInChildren(_buttons);
        foreach (var b in _buttons)
        {
            var (at, by) = CanvasSpace.OfParents(b.Transform, canvas);
            columnRight = Math.Max(columnRight, at.X + by.X * (b.Transform.LocalPosition.X + b.Transform.LocalScale.X * b.Rect.LocalRect.XMax));
        }
        _buttons.Clear();
        if (columnRight == float.MinValue) return;

        var (offset, scale) = CanvasSpace.OfParents(Transform, canvas);
        if (scale.X <= 0) return;
        float least = (columnRight + Gap - offset.X) / scale.X - rect.LocalRect.XMin;
        var p = Transform.LocalPosition;
        if (p.X < least) Transform.LocalPosition = p with { X = least };
    }
}

using KavoHome.Game.ads;
using KavoHome.Game.progress;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.layout;

/// <summary>
/// While a banner shows at the screen's top or bottom edge, the room is drawn in the height it leaves, smaller and at
/// the window's own shape (a letterbox beside the banner): the stage, its controls, the camera and the trophies keep
/// to it and to the layout they have on the whole window, so the banner covers no wall, no fixture and no floor
/// however the room is scrolled, and what holds at that window's shape holds with the banner too. Back to the whole
/// screen when the banner goes, and on leaving the room. It changes only while no finger is down and no star flies
/// to the bar, so nothing jumps under a drag and a star lands where the bar is. Around the room the window shows the
/// frame's plain colour, set apart from the pale walls and sky so the room's edges read as edges.
/// </summary>
public sealed class BannerLetterbox : Component
{
    /// <summary>What the window shows around a room drawn beside a banner.</summary>
    public static readonly Color Frame = Palette.OutlineCool;

    private readonly List<star_gotopos> _stars = new();

    protected override void OnEnable() => Fit(anew: true);
    protected override void LateUpdate() => Fit(anew: false);
    protected override void OnDisable() => Engine.Ui.Insets = default;

    private void Fit(bool anew)
    {
        var strips = BannerSpace.EdgeStrips(Engine);
        if (strips == Engine.Ui.Insets) return;
        if (!anew && (Engine.Input.Held || star_gotopos.AnyFlying(Engine, _stars))) return;
        Engine.Ui.Insets = strips;
        if (Engine.Input.MainCamera is { } camera) camera.BackgroundColor = strips == default ? Palette.Sky : Frame;
    }
}

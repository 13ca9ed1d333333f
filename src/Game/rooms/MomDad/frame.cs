using KavoHome.Game.play;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.MomDad;

/// <summary>The wall where a picture hangs: a picture brought to it shows its wall look, taken off it its standing look.</summary>
public sealed class frame : Component
{
    public const string FrameTag = PlayNames.FrameTag;

    public Sprite? WallFrame, surfaceFrame;
    [MayBeEmpty("kept from the wall's making; nothing reads it")]
    public Button? frameButton;

    protected override void OnContactBegin(Collision collision)
    {
        var picture = collision.GameObject;
        if (picture.Tag != FrameTag) return;
        Log.Info("frame");
        if (picture.GetComponent<Image>() is { } image) image.Sprite = WallFrame;
    }

    protected override void OnContactEnd(Collision collision)
    {
        var picture = collision.GameObject;
        if (picture.Tag != FrameTag) return;
        if (picture.GetComponent<Image>() is { } image) image.Sprite = surfaceFrame;
    }
}

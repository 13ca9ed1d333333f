using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms;

/// <summary>The bathroom.</summary>
public sealed partial class BathRoomUi : Component
{
    private static BathRoomUi? instance;
    public static BathRoomUi? Instance => instance;

    public GameObject? snd;

    protected override void Start()
    {
        AssignAdIds_Kavo.instance?.ShowBanner();
        RoomShell.ApplyMusic(Engine, snd);
        instance = this;
    }

    public void MoveToBabyRoom() => RoomShell.MoveTo(Engine, GameScenes.BabyRoom);
    public void BackToMomDad() => RoomShell.MoveTo(Engine, GameScenes.MomDadRoom);

    internal static void ResetForNewLaunch() => instance = null;
}

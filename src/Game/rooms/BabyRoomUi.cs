using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms;

/// <summary>The baby room: the far end of the corridor.</summary>
public sealed partial class BabyRoomUi : Component
{
    private static BabyRoomUi? instance;
    public static BabyRoomUi? Instance => instance;

    public GameObject? snd;

    protected override void Start()
    {
        AssignAdIds_Kavo.instance?.ShowBanner();
        RoomShell.ApplyMusic(Engine, snd);
        instance = this;
    }

    /// <summary>Despite its name, the way back to the bathroom.</summary>
    public void BackToBabyRoom() => RoomShell.MoveTo(Engine, GameScenes.BathRoom);

    internal static void ResetForNewLaunch() => instance = null;
}

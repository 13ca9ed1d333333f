/*
 * Holds the living room's shared state and its ways out: Start publishes the instance through
 * which OvenDoor reads whether the oven is open, and the two move methods hand RoomShell the scene
 * to go to.
 */
using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms;

/// <summary>The living room with its kitchen.</summary>
public sealed partial class LivingRoomUI : Component
{
    private static LivingRoomUI? instance;
    /// <summary>
    /// Null before Start, which OvenDoor treats like a shut oven.
    /// </summary>
    public static LivingRoomUI? Instance => instance;

    public GameObject? snd;
    /// <summary>The oven door is open.</summary>
    public bool oven;

    protected override void Start()
    {
        AssignAdIds_Kavo.instance?.ShowBanner();
        RoomShell.ApplyMusic(Engine, snd);
        instance = this;
    }

    public void MoveToMomDadRoom() => RoomShell.MoveTo(Engine, GameScenes.MomDadRoom);
    public void BackToOutDoor() => RoomShell.MoveTo(Engine, GameScenes.OutDoor);

    internal static void ResetForNewLaunch() => instance = null;
}

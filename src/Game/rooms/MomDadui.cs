/*
 * Shows the ad banner, if there is an ad instance, and hands the music object to RoomShell at
 * start; its two move methods load the neighbouring rooms.
 */
using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms;

/// <summary>The parents' bedroom.</summary>
public sealed partial class MomDadui : Component
{
    public GameObject? snd;

    protected override void Start()
    {
        AssignAdIds_Kavo.instance?.ShowBanner();
        RoomShell.ApplyMusic(Engine, snd);
    }

    public void MoveToWashRoom() => RoomShell.MoveTo(Engine, GameScenes.BathRoom);
    public void BacktoLivingRoom() => RoomShell.MoveTo(Engine, GameScenes.LivingKitchen);
}

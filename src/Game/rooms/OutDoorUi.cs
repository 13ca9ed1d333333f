using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms;

/// <summary>The street in front of the house: the end of the corridor nearest the menu.</summary>
public sealed partial class OutDoorUi : Component
{
    public bool DoorOpen;
    public GameObject? snd;

    protected override void Start()
    {
        DoorOpen = false;
        RoomShell.ApplyMusic(Engine, snd);
        Invoke(nameof(enablebanner), 1f);
        Invoke(nameof(enablebanner), 2f);
    }

    public void enablebanner() => AssignAdIds_Kavo.instance?.ShowBanner();

    public void MovetoLivingRoom() => RoomShell.MoveTo(Engine, GameScenes.LivingKitchen);

    public void MainMenu() => Engine.Scenes.LoadScene(GameScenes.MenuIndex);
}

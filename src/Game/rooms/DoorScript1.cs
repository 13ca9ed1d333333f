using KavoHome.Platform;

namespace KavoHome.Game.rooms;

/// <summary>A door shown as two objects, open and shut: a tap swaps them, following whichever is showing.</summary>
public sealed class DoorScript1 : Component
{
    public List<GameObject> fridgeShelfs = new();
    public GameObject? fridgeOpen, fridgeClose;

    public void DoorClicked()
    {
        bool wasOpen = fridgeOpen != null && fridgeOpen.ActiveInHierarchy;
        fridgeOpen?.SetActive(!wasOpen);
        fridgeClose?.SetActive(wasOpen);
        Engine.Find(DoorScript.DoorSoundName)?.GetComponent<AudioSource>()?.Play();
        DoorColliderController(!wasOpen);
    }

    public void DoorColliderController(bool status) => Shelves.Enable(fridgeShelfs, status, null);
}

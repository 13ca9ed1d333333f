/*
 * Each tap plays a sound found by name, then opens or shuts the door by door_counter. Both
 * branches swap the sprite, switch the shelves and shift the door by Swing, so they have to undo
 * each other.
 */
using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Game.rooms;

/// <summary>A cupboard or fridge door that swings open and shut on alternate taps; its shelves can be used only while it is open.</summary>
public sealed class DoorScript : Component
{
    public const string DoorSoundName = "doorSound";
    public const float Swing = 0.65f;
    public const float OpenStretch = 0.3f;

    public List<GameObject> fridgeShelfs = new();
    public Sprite? doorOpen, doorclose;
    public Image? main_;
    /// <summary>
    /// 0 is shut and 1 is open; 2 lasts only within the tap that shuts the door.
    /// </summary>
    public int door_counter;

    public void DoorClicked()
    {
        Engine.Find(DoorSoundName)?.GetComponent<AudioSource>()?.Play();
        bool opening = door_counter == 0;
        door_counter++;
        var t = Transform;
        var p = t.Position;
        if (opening)
        {
            if (main_ != null) main_.Sprite = doorOpen;
            DoorColliderController(true);
            var s = t.LocalScale;
            t.LocalScale = new Vector3(s.X, s.Y + OpenStretch, s.Z);
            t.Position = new Vector3(p.X + Swing, p.Y, 0);
        }
        if (door_counter == 2)
        {
            door_counter = 0;
            if (main_ != null) main_.Sprite = doorclose;
            DoorColliderController(false);
            // Sets the scale outright instead of taking OpenStretch off, so the door regains its
            // size only if it rests at scale one.
            t.LocalScale = Vector3.One;
            t.Position = new Vector3(p.X - Swing, p.Y, 0);
        }
    }

    public void DoorColliderController(bool status) => Shelves.Enable(fridgeShelfs, status, Log);
}

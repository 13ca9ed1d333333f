using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.scenes;
using KavoHome.Game.scenes.layout;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms;

/// <summary>
/// A face in the family chooser: a tap brings that person into the room, in the middle of what the child sees,
/// from wherever in the house they were (each person is in one place at a time).
/// </summary>
public sealed class FaceButton : Component
{
    public string who = "";

    public void Bring()
    {
        var room = RoomSite.Of(Engine);
        if (room == null || who.Length == 0) return;
        var view = Engine.Input.MainCamera?.Transform.Position ?? Vector3.Zero;
        float x = room.Content.InverseTransformPoint(new Vector2(view.X, view.Y)).X;
        var person = Find(room);
        if (person == null)
        {
            person = Family.Character(Engine, room.Items.Transform, Family.Get(who), x, room.FloorTop);
            Log.Info($"{who} comes into the room");
        }
        else if (person.ActiveInHierarchy)
        {
            // Already here: stepping into view, standing on the floor.
            var at = room.Content.TransformPoint(new Vector2(x, room.FloorTop));
            person.Transform.SetParent(room.Items.Transform, true);
            person.Transform.Position = new Vector3(at.X, at.Y, person.Transform.Position.Z);
        }
        else return; // asleep in a bed here: a tap on the bed wakes them
        House.Of(Engine)?.Move(who, new House.Place(room.Scene, x, 0));
    }

    private GameObject? Find(RoomContext room)
    {
        var bodies = new List<Rigidbody>();
        room.Content.GameObject.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var b in bodies)
            if (b.GameObject.Name == who && b.CompareTag("character")) return b.GameObject;
        return null;
    }
}

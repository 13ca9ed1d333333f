using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.layout;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms;

/// <summary>
/// A person in the family chooser: a tap brings them into the room, in the middle of what the child sees; a drag
/// out of the card carries them, and they stand where the finger lets go. They come from wherever in the house
/// they were (each person is in one place at a time).
/// </summary>
public sealed class FaceButton : Component
{
    /// <summary>Canvas px the finger moves from where it pressed before a press on a face is a drag.</summary>
    public const float DragStart = 24f;

    public string who = "";
    public characterController? chooser;

    [NonSerialized] private bool _pressed, _dragged;
    [NonSerialized] private Vector2 _pressAt;

    public void Bring()
    {
        // The release that ends a drag is no tap as well.
        if (_dragged) return;
        var room = RoomSite.Of(Engine);
        if (room == null) return;
        var view = Engine.Input.MainCamera?.Transform.Position ?? Vector3.Zero;
        Fetch(room, room.Content.InverseTransformPoint(new Vector2(view.X, view.Y)).X);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.PressedThisFrame)
        {
            _dragged = false;
            _pressed = Engine.Touch.Current.Button is { } b && b.GameObject == GameObject;
            _pressAt = input.ScreenPosition;
        }
        if (!input.Held) { _pressed = false; return; }
        float start = DragStart * Engine.Screen.Height / Canvas.ReferenceHeight;
        if (_pressed && Vector2.Distance(input.ScreenPosition, _pressAt) > start) StartDrag(input.WorldPosition);
    }

    private void StartDrag(Vector2 finger)
    {
        _pressed = false;
        var room = RoomSite.Of(Engine);
        var hand = DragAndDrop.Instance;
        if (room == null || hand == null || hand.IsDestroyed) return;
        var person = Fetch(room, room.Content.InverseTransformPoint(finger).X);
        if (person == null) return;
        _dragged = true;
        // Held by the middle of the body, as a child holds someone picked in the room.
        var t = person.Transform;
        t.Position = new Vector3(finger, t.Position.Z);
        var middle = t.TransformPoint(new Vector2(0, Family.Get(who).StandHeight / 2));
        t.Position = new Vector3(finger + (finger - middle), t.Position.Z);
        hand.Lift(person, finger);
        // The chooser gets out of the way so that the child sees where the person goes.
        if (chooser is { show: true }) chooser.ShowCharacterList();
    }

    /// <summary>The person, in this room's play at <paramref name="x"/> (content px) and noted there; null while asleep here.</summary>
    private GameObject? Fetch(RoomContext room, float x)
    {
        if (who.Length == 0) return null;
        var person = Find(room);
        if (person == null)
        {
            person = Family.Character(Engine, room.Items.Transform, Family.Get(who), x, room.FloorTop);
            Log.Info($"{who} comes into the room");
        }
        else if (person.ActiveInHierarchy)
        {
            // Already here: stepping to that place, standing on the floor.
            person.Transform.SetParent(room.Items.Transform, true);
            var at = room.Content.TransformPoint(new Vector2(x, room.FloorTop));
            person.Transform.Position = new Vector3(at.X, at.Y, person.Transform.Position.Z);
        }
        else return null; // asleep in a bed here: a tap on the bed wakes them
        House.Of(Engine)?.Move(who, new House.Place(room.Scene, x, 0));
        return person;
    }

    private GameObject? Find(RoomContext room)
    {
        var bodies = new List<Rigidbody>();
        room.Content.GameObject.GetComponentsInChildren(bodies, includeInactive: true);
        foreach (var b in bodies)
            if (b.GameObject.Name == who && b.CompareTag(PlayNames.CharacterTag)) return b.GameObject;
        return null;
    }
}

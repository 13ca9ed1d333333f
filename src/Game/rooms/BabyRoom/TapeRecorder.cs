using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.BabyRoom;

/// <summary>
/// The tape recorder: a tappable picture with its speaker on top ("tapeRecorderTop", where the notes come out)
/// and its note pictures, kept hidden: the shower of notes is made of copies of them.
/// </summary>
public sealed record TapeRecorder : Fixture
{
    public const float Width = 200, Height = 125;

    public required Action Tap { get; init; }

    public sealed record Parts(GameObject Recorder, GameObject Top, IReadOnlyList<GameObject> Notes);

    protected internal override GameObject Create(RoomContext room)
    {
        var recorder = new Tappable { Name = Name, Sprite = "tape_recorder", Width = Width, Height = Height, Tap = Tap }
            .PlaceUnder(room, room.Furniture.Transform, room.At(X, Above));
        var e = room.Engine;
        // The notes come out of its top, where its speaker is, not from under it.
        var top = SceneKit.Node(e, "tapeRecorderTop", recorder.Transform, 0, 110);
        var notes = new List<GameObject>();
        for (int i = 1; i <= 3; i++)
        {
            var note = SceneKit.Image(e, "musicNote" + i, recorder.Transform, "note_" + i, 0, 140, 70, 88);
            note.RaycastTarget = false;
            note.GameObject.SetActive(false);
            notes.Add(note.GameObject);
        }
        room.Parts.Keep(Name, new Parts(recorder, top, notes));
        return recorder;
    }
}

using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.MomDad;

/// <summary>
/// Glasses to wear: the loose pair "Glasses" lying at (<see cref="Fixture.X"/>, <see cref="Fixture.Above"/>), and
/// a place for them on the face of the character <see cref="Wearer"/>, <see cref="EyesAbove"/> above its feet. A pair
/// brought to the face is worn; a tap on worn glasses drops them.
/// </summary>
public sealed record GlassesSlot : Fixture
{
    public const float Width = 130, Height = 52;

    public required string Wearer { get; init; }
    public required float EyesAbove { get; init; }

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var pair = new Thing { Name = glasses.PairName, Sprite = "glasses", X = X, Above = Above, Width = Width, Height = Height, BoxWidth = Width - 10, BoxHeight = Height - 6, Tag = glasses.PairTag }.Build(room);
        var wearer = e.Find(Wearer) ?? throw new InvalidOperationException($"glasses for '{Wearer}', who is not in {room.Scene}");
        // On the standing picture, so the glasses are drawn over the face and go with that picture when the wearer sits.
        var holder = wearer.Transform.Find(Family.StandLook(Wearer)) ?? wearer.Transform;
        var slot = SceneKit.Image(e, Name, holder, "glasses", 0, EyesAbove, Width, Height);
        var box = slot.GameObject.AddComponent<BoxCollider>();
        box.Size = new Vector2(Width, Height);
        box.IsTrigger = true;
        slot.GameObject.AddComponent<glasses>();
        return pair;
    }
}

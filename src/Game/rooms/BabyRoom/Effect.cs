using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.BabyRoom;

/// <summary>
/// A picture that only moves or glows (a cloud, a hint, a sparkle), with the effect component that drives it:
/// <c>new Effect&lt;CloudEffect&gt; { Name = "cloud1", Sprite = "cloud", X = -900, Above = 700, Width = 300, Height = 160, Set = c =&gt; c.time = 20 }</c>.
/// It takes no touches. To put an effect on another fixture, use that fixture's <see cref="Fixture.Effects"/>.
/// </summary>
public sealed record Effect<T> : Fixture where T : Component, new()
{
    public string? Sprite { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
    public Action<T>? Set { get; init; }
    /// <summary>Drawn in front of the furniture and things rather than behind them.</summary>
    public bool InFront { get; init; }

    protected internal override GameObject Create(RoomContext room)
    {
        var parent = (InFront ? room.Items : room.Furniture).Transform;
        var at = room.At(X, Above);
        var o = Sprite != null
            ? SceneKit.Standing(room.Engine, Name, parent, Sprite, at.X, at.Y, Width, Height).GameObject
            : SceneKit.Node(room.Engine, Name, parent, at.X, at.Y, Width, Height);
        var fx = o.AddComponent<T>();
        Set?.Invoke(fx);
        return o;
    }
}

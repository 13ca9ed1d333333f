using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.LivingKitchen;

/// <summary>
/// Food that stays where it stands and is bitten where it is tapped (a cake): each tap leaves a copy of the bite
/// mark "DepthMask" on it; the hint "eat_again" beside it goes at the first bite.
/// </summary>
public sealed record BittenFood : Fixture
{
    public required string Sprite { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required string BiteSprite { get; init; }
    public required float BiteSize { get; init; }
    public required string HintSprite { get; init; }

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var at = room.At(X, Above);
        var food = SceneKit.Standing(e, Name, room.Items.Transform, Sprite, at.X, at.Y, Width, Height).GameObject;
        // Not to be carried: a touch on it is a bite.
        food.Tag = PlayNames.SurfaceTag;
        // A trigger: it takes the taps and lets what is put down beside it land on what it stands on.
        FixtureKit.StandingBox(food, Width * 0.8f, Height * 0.8f).IsTrigger = true;
        var bites = food.AddComponent<Eating_scene>();

        var mark = SceneKit.Image(e, Eating_scene.BiteMarkName, room.Furniture.Transform, BiteSprite, 0, 0, BiteSize, BiteSize);
        mark.RaycastTarget = false;
        mark.GameObject.SetActive(false);
        bites.biteMark = mark.GameObject;

        var hint = SceneKit.Image(e, Eating_scene.HintName, room.Items.Transform, HintSprite, at.X + Width * 0.45f, at.Y + Height * 0.9f, 90, 90);
        hint.RaycastTarget = false;
        return food;
    }
}

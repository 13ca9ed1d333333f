using System.Numerics;
using KavoHome.Game.progress;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>
/// A landing surface (table, shelf, sofa, the cart's bed, the dog house floor): what lands on it stays there,
/// small things shrink a little to sit on it, and the cart and dog house score.
/// </summary>
public sealed class Room3SafeCol : Component
{
    public const float LandedScale = 0.7f;
    public const float CartPoints = 30f;
    public const float DogPoints = 50f;

    public GameObject? room3SafeParent;
    public int count;

    protected override void OnContactBegin(Collision collision)
    {
        var o = collision.GameObject;
        Bodies.SetTrigger(o, true);
        Bodies.SetGravity(o, 0);
        Bodies.Reparent(o, room3SafeParent);
        var scene = Engine.Scenes.ActiveScene.Name;
        var parent = o.Transform.Parent;
        if (scene == GameScenes.BabyRoom || scene == GameScenes.MomDadRoom) o.Transform.SetSiblingIndex(0);
        else if (parent != null) o.Transform.SetSiblingIndex(parent.ChildCount - 2);
        if (Name != PlayNames.FridgeShelf && !o.CompareTag(PlayNames.CharacterTag)) Bodies.ScaleResting(o, new Vector3(LandedScale));
        if (Name == PlayNames.CartBed)
        {
            AchievementUpdater.Instance?.Add(TrophyKeys.Cart, CartPoints);
            Bodies.Reparent(o, GameObject);
            o.Transform.SetSiblingIndex(0);
        }
        if (Name == PlayNames.DogHouseFloor) AchievementUpdater.Instance?.Add(TrophyKeys.Dog, DogPoints);
    }

    // The fridge shelf keeps things at their size while they rest on it too, not only when they land.
    protected override void OnContactStay(Collision collision)
    {
        var o = collision.GameObject;
        if (Name != PlayNames.FridgeShelf && !o.CompareTag(PlayNames.CharacterTag)) Bodies.ScaleResting(o, new Vector3(LandedScale));
    }

    protected override void OnContactEnd(Collision collision)
    {
        if (Bodies.OtherTurnedTrigger(collision)) return;
        var o = collision.GameObject;
        Bodies.SetGravity(o, 1);
        Bodies.SetTrigger(o, false);
    }
}

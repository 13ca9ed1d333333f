using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;
using Eater = KavoHome.Game.play.eater.Collision;

namespace KavoHome.Game.rooms.LivingKitchen;

/// <summary>
/// A mouth on every character of the room, on its standing and its seated look (so a sitter eats too): a small
/// trigger that eats the food carried into it. Tagged "surface", so a touch there still lifts the character.
/// Over each look lies its eating face ("LOOK_eating": the look's own eyes shut and smiling, its mouth open and
/// chewing, drawn to the look's frame), shown while food is in that mouth.
/// </summary>
public sealed record Mouths : Fixture
{
    public const float MouthWidth = 90, MouthHeight = 70;
    /// <summary>Where the mouth is on each look, as a share of the look's height from its bottom.</summary>
    public const float StandingMouth = 0.74f, SeatedMouth = 0.76f;
    public const string EatingFaceName = "eatingFace", EatingFaceSuffix = "_eating";

    protected internal override GameObject Create(RoomContext room)
    {
        var holder = SceneKit.Node(room.Engine, Name, room.Furniture.Transform);
        var items = room.Items.Transform;
        for (int i = 0; i < items.ChildCount; i++)
        {
            var character = items.GetChild(i).GameObject;
            if (!character.CompareTag(PlayNames.CharacterTag) || character.Transform.ChildCount < 2) continue;
            var t = character.Transform;
            var faces = character.GetComponent<Expressions>();
            var standing = Mouth(room.Engine, t.GetChild(t.ChildCount - 2).GameObject, StandingMouth, 0);
            var seated = Mouth(room.Engine, t.GetChild(t.ChildCount - 1).GameObject, SeatedMouth, -0.08f);
            // The eating face wins over a blink or a laugh drawn under it.
            if (faces != null) (faces.eating[0], faces.eating[1]) = (standing, seated);
        }
        return holder;
    }

    /// <summary>The mouth on <paramref name="look"/>; its eating face, if the look has one.</summary>
    private static GameObject? Mouth(Engine e, GameObject look, float height, float across)
    {
        var size = look.GetComponent<UIRect>()?.Size ?? Vector2.Zero;
        var mouth = e.CreateObject("mouth", look.Transform);
        mouth.Tag = PlayNames.SurfaceTag;
        mouth.Transform.LocalPosition = new Vector3(size.X * across, size.Y * height, 0);
        var box = mouth.AddComponent<BoxCollider>();
        box.Size = new Vector2(MouthWidth, MouthHeight);
        box.IsTrigger = true;
        var eater = mouth.AddComponent<Eater>();
        var sprite = look.Name + EatingFaceSuffix;
        if (!e.Assets.HasSprite(sprite)) return null;
        var face = SceneKit.Standing(e, EatingFaceName, look.Transform, sprite, 0, 0, size.X, size.Y).GameObject;
        face.SetActive(false);
        eater.eatingFace = face;
        return face;
    }
}

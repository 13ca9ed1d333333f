using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.LivingKitchen;

/// <summary>
/// The cradle: a tap rocks it (the controller's frames on its picture, <see cref="Name"/>). The baby, or anyone as
/// small (<see cref="CradleBed"/>), let go over it lies down in it, head under the hood, behind the basket's front ("Name_front", the
/// basket drawn again over the sleeper), and rocks with it; a finger lifts them out as from anywhere else.
/// </summary>
public sealed record Cradle : Fixture
{
    public const string SleepersSuffix = "_sleepers", FrontSuffix = "_front", BedSuffix = "_bed";
    public const string Sprite = "cradle", FrontSprite = "cradle_front", RockLeftSprite = "cradle_rock_left", RockRightSprite = "cradle_rock_right";
    public const float Width = 300, Height = 252;
    // On the 380x320 drawing: it rocks about (190, 300), its basket's rim is at y 110, inside from x 30 to 350.
    private const float ArtScale = Width / 380;
    /// <summary>The point it rocks about, above its bottom edge.</summary>
    public const float Pivot = 20 * ArtScale;
    /// <summary>The top of the basket's rim and its inner half-width, from the pivot.</summary>
    public const float Rim = 190 * ArtScale, HalfInside = 160 * ArtScale;
    /// <summary>The sleeper's body line, above the rim (the drawings tilt it by <see cref="CradleBed.RockDegrees"/> about <see cref="Pivot"/>) enough for the whole face to show over it.</summary>
    public const float BodyLine = Rim + 30;

    public required Action Tap { get; init; }

    public sealed record Parts(Image Picture, Transform Rocker, Transform Sleepers);

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var picture = new Tappable { Name = Name, Sprite = Sprite, X = X, Above = Above, Width = Width, Height = Height, Tap = Tap };
        var o = picture.Create(room);
        var at = room.At(X, Above + Pivot);
        // Drawn after the picture: the sleeper in front of its hood, the basket's front over the sleeper's body.
        var rocker = SceneKit.Node(e, Name + "_rocker", room.Furniture.Transform, at.X, at.Y);
        // The bed's box behind the sleeper: a finger on the sleeper finds the sleeper first.
        var zone = SceneKit.Node(e, Name + BedSuffix, rocker.Transform);
        zone.Tag = PlayNames.SurfaceTag;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(HalfInside * 2, 200);
        box.Offset = new Vector2(0, Rim);
        var sleepers = SceneKit.Node(e, Name + SleepersSuffix, rocker.Transform);
        SceneKit.Standing(e, Name + FrontSuffix, rocker.Transform, FrontSprite, 0, -Pivot, Width, Height);
        var bed = zone.AddComponent<CradleBed>();
        (bed.Picture, bed.Rocker, bed.Sleepers) = (o.GetComponent<Image>(), rocker.Transform, sleepers.Transform);
        bed.BodyLine = BodyLine;
        bed.Left = e.Assets.GetSprite(RockLeftSprite);
        bed.Right = e.Assets.GetSprite(RockRightSprite);
        room.Parts.Keep(Name, new Parts(o.GetComponent<Image>()!, rocker.Transform, sleepers.Transform));
        return o;
    }
}

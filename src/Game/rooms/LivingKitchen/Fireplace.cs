using KavoHome.Game.effects;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.LivingKitchen;

/// <summary>
/// A fireplace: its picture is the button (<see cref="Tap"/>) and carries the crackle; the fire "Name_fire" in the
/// hearth carries the sound of lighting it, and the glow "Name_glow" lies in front of it. Both start out; the
/// controller reads the button, the fire and the glow from its <see cref="Parts"/>.
/// </summary>
public sealed record Fireplace : Fixture
{
    public required string Sprite { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required Action Tap { get; init; }
    /// <summary>The fire's frames, shown in turn while it burns.</summary>
    public required string[] FireSprites { get; init; }
    public required float FireWidth { get; init; }
    public required float FireHeight { get; init; }
    /// <summary>The fire's bottom edge above the fireplace's.</summary>
    public float FireAbove { get; init; }
    public required string GlowSprite { get; init; }
    public required float GlowWidth { get; init; }
    public required float GlowHeight { get; init; }
    public string CrackleClip { get; init; } = "fire";

    public sealed record Parts(Button Button, Image Fire, Image Glow);

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var o = new Tappable { Name = Name, Sprite = Sprite, X = X, Above = Above, Width = Width, Height = Height, Tap = Tap }.Create(room);
        var crackle = SceneKit.AddSound(o, CrackleClip, loop: true, volume: 0.6f);

        var fire = SceneKit.Standing(e, Name + "_fire", o.Transform, FireSprites[0], 0, FireAbove, FireWidth, FireHeight);
        var flames = fire.GameObject.AddComponent<FireAnimation>();
        flames.fire1 = fire;
        foreach (var frame in FireSprites) flames.fireSprites.Add(e.Assets.GetSprite(frame));
        var lighting = SceneKit.AddSound(fire.GameObject, CrackleClip, volume: 0.4f);
        var glow = SceneKit.Standing(e, Name + "_glow", o.Transform, GlowSprite, 0, FireAbove + FireHeight / 2 - GlowHeight / 2, GlowWidth, GlowHeight);
        fire.GameObject.SetActive(false);
        glow.GameObject.SetActive(false);
        room.Parts.Keep(Name, new Parts(o.GetComponent<Button>()!, fire, glow));
        return o;
    }
}

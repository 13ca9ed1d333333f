using System.Numerics;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.MomDad;

/// <summary>
/// The toy truck on the floor and its remote control. A tap on the truck shows or hides the remote
/// ("Name_remote", standing at <see cref="RemoteX"/>): a power button and two arrows that drive the truck along
/// the floor while held. The truck's track is centred at <see cref="Fixture.X"/>: it drives between its ends.
/// </summary>
public sealed record ToyTruck : Fixture
{
    // Toy-sized: drawn at 1.5, it stands well under half a child's height beside the family and the beds.
    public const float TruckWidth = 130, TruckHeight = 73, WheelSize = 33, ButtonSize = 110;

    public required float RemoteX { get; init; }
    public float RemoteAbove { get; init; }

    /// <summary>The truck's track and the remote that drives it.</summary>
    public sealed record Parts(GameObject Track, remote Remote);

    protected internal override GameObject Create(RoomContext room)
    {
        var e = room.Engine;
        var at = room.At(X, Above);
        var track = SceneKit.Node(e, Name + "_track", room.Items.Transform, at.X, at.Y);

        var remoteAt = room.At(RemoteX, RemoteAbove);
        var pad = SceneKit.Standing(e, Name + "_remote", room.Items.Transform, "remote_body", remoteAt.X, remoteAt.Y, 200, 360).GameObject;
        var ctl = pad.AddComponent<remote>();

        // The truck's pictures are drawn at their own size inside a node the remote scales by ±1.5.
        var truck = SceneKit.Node(e, "truck", track.Transform);
        truck.Transform.LocalScale = new Vector3(remote.Scale, remote.Scale, 0);
        var body = SceneKit.Standing(e, "truck_body", truck.Transform, "truck_body", 0, 4, TruckWidth, TruckHeight);
        body.RaycastTarget = true;
        body.GameObject.AddComponent<Button>().OnClick.AddListener(ctl.truckbtn);
        ctl.tyr1 = Wheel(e, truck.Transform, "tyr1", -36);
        ctl.tyr2 = Wheel(e, truck.Transform, "tyr2", 39);
        ctl.truck = truck;

        var smoke = SceneKit.Node(e, "truckSmoke", truck.Transform, -TruckWidth / 2, 20);
        var fx = smoke.AddComponent<ParticleEffect>();
        fx.PlayOnEnable = false;
        fx.Emitter = new ParticleEmitter
        {
            RatePerSecond = 10, Lifetime = 0.9f, Speed = 50, Direction = 160, Spread = 25, Gravity = -40,
            StartSize = 22, EndSize = 50, StartColor = new Color(1, 1, 1, 0.8f), EndColor = new Color(1, 1, 1, 0),
            Sprite = e.Assets.GetSprite("steam_puff"), MaxParticles = 20,
        };
        ctl.smoke = fx;
        SceneKit.Sound(e, remote.TruckSoundName, pad.Transform, "truck", loop: true, volume: 0.7f);

        var power = SceneKit.Button(e, "truckPower", pad.Transform, "remote_power", 0, 260, ctl.ONoff, ButtonSize, ButtonSize);
        var anim = power.GameObject.AddComponent<AnimationPlayer>();
        var off = e.Assets.GetSprite("remote_power");
        var on = e.Assets.GetSprite("remote_power_on");
        anim.AddClip(new AnimationClip("remoteOn").Sprite("", (0, on)));
        anim.AddClip(new AnimationClip("remoteOff").Sprite("", (0, off)));
        anim.AddTransition(remote.PowerTrigger, "remoteOn", "remoteOff");
        anim.AddTransition(remote.PowerTrigger, "remoteOff", "remoteOn");
        anim.AddTransition(remote.PowerTrigger, "remoteOn");
        ctl.ofbtn = power.GameObject;
        ctl.left = Arrow(e, pad.Transform, "truckLeft", -52, ctl.leftbtndown, ctl.leftbtnup, mirrored: true);
        ctl.right = Arrow(e, pad.Transform, "truckRight", 52, ctl.rightbtndown, ctl.rightbtnup, mirrored: false);
        ctl.left.Enabled = ctl.right.Enabled = false;

        pad.SetActive(false);
        room.Parts.Keep(Name, new Parts(track, ctl));
        return track;
    }

    private static GameObject Wheel(Engine e, Transform truck, string name, float x)
    {
        var w = SceneKit.Image(e, name, truck, "truck_wheel", x, WheelSize / 2, WheelSize, WheelSize);
        w.RaycastTarget = false;
        return w.GameObject;
    }

    private static Image Arrow(Engine e, Transform pad, string name, float x, Action down, Action up, bool mirrored)
    {
        var image = SceneKit.Image(e, name, pad, "remote_arrow", x, 120, ButtonSize * 0.85f, ButtonSize * 0.85f);
        image.RaycastTarget = true;
        if (mirrored) image.Transform.LocalScale = new Vector3(-1, 1, 1);
        var button = image.GameObject.AddComponent<Button>();
        var hold = image.GameObject.AddComponent<HoldButton>();
        hold.Down = down;
        hold.Up = up;
        button.OnClick.AddListener(hold.Tapped);
        return image;
    }
}

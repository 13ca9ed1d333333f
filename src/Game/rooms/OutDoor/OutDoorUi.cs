using System.Numerics;
using KavoHome.Game.ads;
using KavoHome.Game.play;
using KavoHome.Game.progress;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.OutDoor;

/// <summary>
/// The street in front of the house, the end of the corridor nearest the menu: its music, the banner shortly after
/// it starts, the vehicle that drives across on a tap, the front door, and the ways into the house and to the menu.
/// </summary>
public sealed partial class OutDoorUi : Component, IReadsParts
{
    public const float TrainSpeed = 5f, WrapAtX = 15f, ReenterAtX = -23f, RideSeconds = 7.4f;
    /// <summary>World units the door shifts sideways as it swings.</summary>
    public const float DoorShift = 0.3f;

    public bool DoorOpen;
    /// <summary>The front-door button's picture; the door handler changes its sprite and transform.</summary>
    public Image? DoorToliving;
    public Sprite? Open, Close;
    public bool carActive;
    public GameObject? train;
    /// <summary>The hint shown while the door is closed.</summary>
    public GameObject? Indicator;
    public GameObject? snd;

    /// <summary>The hall seen through the doorway: a way into the house while the door is open.</summary>
    public Button? hall;
    public AudioSource? doorSound;
    /// <summary>The horn as the vehicle sets off, its engine while it drives (looping), its brakes as it stops.</summary>
    public AudioSource? trainHorn, trainEngine, trainBrake;
    /// <summary>Wheels turned as the vehicle rolls.</summary>
    public List<Image> trainWheels = new();

    public void ReadParts(RoomParts parts)
    {
        snd = parts.Object(RoomBuilder.MusicName);
        var door = parts.Of<FrontDoor.Parts>(RoomNames.OutDoor.FrontDoor);
        (DoorToliving, hall, Indicator, doorSound) = (door.Door, door.Hall, door.Hint, door.Sound);
        (Open, Close) = (door.Open, door.Closed);
        var vehicle = parts.Of<Vehicle.Parts>(RoomNames.OutDoor.Vehicle);
        train = vehicle.Body;
        trainWheels.AddRange(vehicle.Wheels);
        (trainHorn, trainEngine, trainBrake) = (vehicle.Horn, vehicle.Engine, vehicle.Brake);
    }

    protected override void Start()
    {
        DoorOpen = false;
        if (hall != null) hall.Interactable = false;
        RoomShell.ApplyMusic(Engine, snd);
        Invoke(nameof(enablebanner), 1f);
        Invoke(nameof(enablebanner), 2f);
    }

    protected override void Update()
    {
        if (!carActive || train == null) return;
        var t = train.Transform;
        float step = Time.DeltaTime * TrainSpeed;
        float turn = t.Rotation * MathF.PI / 180f;
        var p = t.Position;
        p = new Vector3(p.X + MathF.Cos(turn) * step, p.Y + MathF.Sin(turn) * step, p.Z);
        if (p.X >= WrapAtX) p = new Vector3(ReenterAtX, p.Y, p.Z);
        t.Position = p;
        RollWheels(step);
    }

    public void TrainMovement()
    {
        if (carActive) Log.Info("2");
        else Invoke(nameof(StoptheCar), RideSeconds);
        carActive = !carActive;
        CarChanged();
    }

    public void StoptheCar()
    {
        AchievementUpdater.Instance?.Add(TrophyKeys.Car, 50);
        carActive = !carActive;
        CarChanged();
    }

    public void DoorToLiving()
    {
        if (DoorToliving == null) return;
        var t = DoorToliving.Transform;
        var p = t.Position;
        var s = t.LocalScale;
        if (DoorOpen)
        {
            t.Position = new Vector3(p.X + DoorShift, p.Y, 0);
            DoorToliving.Sprite = Close;
            t.LocalScale = new Vector3(s.X + 0.4f, s.Y - 0.2f, s.Z);
            Indicator?.SetActive(true);
        }
        else
        {
            t.Position = new Vector3(p.X - DoorShift, p.Y, 0);
            t.LocalScale = new Vector3(s.X - 0.4f, s.Y + 0.2f, s.Z);
            DoorToliving.Sprite = Open;
            Indicator?.SetActive(false);
        }
        DoorOpen = !DoorOpen;
        if (hall != null) hall.Interactable = DoorOpen;
        doorSound?.Play();
    }

    public void enablebanner() => AssignAdIds_Kavo.instance?.ShowBanner();

    public void MovetoLivingRoom() => RoomShell.MoveTo(Engine, GameScenes.LivingKitchen);

    public void MainMenu() => Engine.Scenes.LoadScene(GameScenes.MenuIndex);

    /// <summary>Sound for the new state; a vehicle that stops where the street's picture ends is brought back onto it.</summary>
    private void CarChanged()
    {
        if (carActive)
        {
            trainHorn?.Play();
            trainEngine?.Play();
            return;
        }
        trainEngine?.Stop();
        trainBrake?.Play();
        KeepOnTheStreet();
    }

    /// <summary>
    /// The wrap is in world units while the street scrolls under the vehicle, so a drive during which the child
    /// scrolled can end off the picture at either end, where no finger could reach it; it parks at that end instead.
    /// </summary>
    private void KeepOnTheStreet()
    {
        var street = train?.GetComponentInParent<RoomBounds>()?.GetComponent<UIRect>();
        var body = train?.GetComponent<UIRect>();
        if (street == null || body == null) return;
        var (roomMin, roomMax) = Across(street);
        var (min, max) = Across(body);
        if (max - min >= roomMax - roomMin) return;
        float shift = min < roomMin ? roomMin - min : max > roomMax ? roomMax - max : 0;
        if (shift == 0) return;
        var p = train!.Transform.Position;
        train.Transform.Position = new Vector3(p.X + shift, p.Y, p.Z);
    }

    /// <summary>Where a picture reaches sideways in world units now (its laid-out box may be a frame old).</summary>
    private static (float Min, float Max) Across(UIRect r)
    {
        float left = -r.Pivot.X * r.Size.X;
        var a = r.Transform.TransformPoint(new Vector2(left, 0));
        var b = r.Transform.TransformPoint(new Vector2(left + r.Size.X, 0));
        return (MathF.Min(a.X, b.X), MathF.Max(a.X, b.X));
    }

    private void RollWheels(float distance)
    {
        for (int i = 0; i < trainWheels.Count; i++)
        {
            var wheel = trainWheels[i];
            // From the picture's size, not its box on screen, which grows as it turns.
            float radius = wheel.Rect.Size.X * MathF.Abs(wheel.Transform.LossyScale.X) / 2;
            if (radius > 0) wheel.Transform.LocalRotation -= distance / radius * 180f / MathF.PI;
        }
    }
}

using System.Numerics;
using KavoHome.Game.ads;
using KavoHome.Game.play;
using KavoHome.Game.progress;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms.BathRoom;

/// <summary>
/// The bathroom: sink, shower, tub, the washing machine with its door and drum, the water gun, and the corner
/// that opens for hearts. While that part's cover is up the stage stays at the other end of the room, where the free play is.
/// </summary>
public sealed partial class BathRoomUi : Component, IReadsParts
{
    public const int UnlockPrice = 110;
    public const float MachinePoints = 50, WaterGunPoints = 50;
    /// <summary>How far the machine door swings out to the left when it opens (world units).</summary>
    public const float MachineDoorShift = 0.7f;

    private static BathRoomUi? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<BathRoomUi?> instancePerLaunch = new(null);
    public static BathRoomUi? Instance => instance;

    public GameObject? snd;

    public GameObject? sinkParticles;
    public bool sink;
    public GameObject? showerParticles;
    public bool showerActive;
    public ParticleEffect? tubParticles;
    public bool tub;

    public Button? machineDoorBtn;
    public Sprite? machineOpen, machineClose;
    public GameObject? objs;
    public bool isOpen;
    public GameObject? machinerun;
    public GameObject? clothes;
    public bool isRunning;

    public GameObject? LockedPanel, NoHearts, lockPopUp;
    /// <summary>Played when the corner opens.</summary>
    public AudioSource? unlockSound;

    public void ReadParts(RoomParts parts)
    {
        snd = parts.Object(RoomBuilder.MusicName);
        showerParticles = parts.Of<WaterTap.Parts>(RoomNames.BathRoom.Shower).Water;
        sinkParticles = parts.Of<WaterTap.Parts>(RoomNames.BathRoom.Sink).Water;
        tubParticles = parts.Of<Tub.Parts>(RoomNames.BathRoom.Tub).Splash;
        var machine = parts.Of<WashingMachine.Parts>(RoomNames.BathRoom.WashingMachine);
        (machineDoorBtn, machineOpen, machineClose) = (machine.Door, machine.DoorOpen, machine.DoorClosed);
        (objs, clothes, machinerun) = (machine.Laundry, machine.Clothes, machine.Drum);
        var cover = parts.Of<LockedArea.Parts>(RoomNames.BathRoom.Cover);
        (LockedPanel, lockPopUp, NoHearts) = (cover.Cover, cover.Offer, cover.NoHearts);
        unlockSound = parts.Of<SoundSpot.Parts>(RoomNames.UnlockSound).Sound;
    }

    protected override void Start()
    {
        AssignAdIds_Kavo.instance?.ShowBanner();
        RoomShell.ApplyMusic(Engine, snd);
        instance = this;
        sink = isOpen = isRunning = showerActive = false;
        HeartLock.Show(Engine, GameKeys.BathRoom, LockedPanel, lockPopUp, NoHearts, offerShown: LockSign.CanPay(Engine, UnlockPrice));
    }

    protected override void Update()
    {
        if (LockedPanel is { ActiveInHierarchy: true } && DragAndDrop.Instance is { IsDestroyed: false, CurrentScroll: { IsDestroyed: false } stage })
            HeartLock.HoldClearOfCover(stage, LockedPanel);
    }

    public void sinkfunc()
    {
        Water(sinkParticles, !sink);
        sink = !sink;
    }

    // As the shower was made: a true flag turns it on, so with the flag false at the start the first tap turns it off.
    public void shower()
    {
        Water(showerParticles, showerActive);
        showerActive = !showerActive;
    }

    private static void Water(GameObject? water, bool on)
    {
        if (water == null) return;
        var sound = water.GetComponent<AudioSource>();
        water.SetActive(on);
        if (on) sound?.Play();
        else sound?.Stop();
    }

    public void tubParticle()
    {
        tubParticles?.GameObject.SetActive(true);
        Engine.Ui.CurrentSelection?.GetComponent<AudioSource>()?.Play();
        tubParticles?.Play();
        tub = !tub;
    }

    public void WashingMachine()
    {
        if (machineDoorBtn == null) { isOpen = !isOpen; return; }
        var t = machineDoorBtn.Transform;
        var p = t.Position;
        var image = machineDoorBtn.GetComponent<Image>();
        if (isOpen)
        {
            if (image != null) image.Sprite = machineClose;
            objs?.SetActive(false);
            t.Position = new Vector3(p.X + MachineDoorShift, p.Y, p.Z);
        }
        else
        {
            objs?.SetActive(true);
            machineDoorBtn.GetComponent<AudioSource>()?.Play();
            if (image != null) image.Sprite = machineOpen;
            t.Position = new Vector3(p.X - MachineDoorShift, p.Y, p.Z);
        }
        image?.SetNativeSize();
        isOpen = !isOpen;
    }

    public void machineRun()
    {
        var drum = machinerun?.GetComponent<AudioSource>();
        if (isRunning)
        {
            clothes?.SetActive(false);
            drum?.Stop();
        }
        else if (!isOpen)
        {
            clothes?.SetActive(true);
            AchievementUpdater.Instance?.Add(TrophyKeys.WashingMachine, MachinePoints);
            drum?.Play();
        }
        isRunning = !isRunning;
    }

    public void watergun()
    {
        Engine.Ui.CurrentSelection?.GetComponent<Squirt>()?.Fire();
        AchievementUpdater.Instance?.Add(TrophyKeys.WaterGun, WaterGunPoints);
    }

    public void UnlockThisRoom()
    {
        // The message takes the offer's place: the offer is hidden while it shows.
        if (HeartLock.TryOpen(Engine, GameKeys.BathRoom, UnlockPrice, LockedPanel, lockPopUp, NoHearts, offerWhenShort: false)) unlockSound?.Play();
    }

    public void CencelNoHearts() => HeartLock.Cancel(lockPopUp, NoHearts);

    public void MoveToBabyRoom() => RoomShell.MoveTo(Engine, GameScenes.BabyRoom);
    public void BackToMomDad() => RoomShell.MoveTo(Engine, GameScenes.MomDadRoom);
}

using KavoHome.Game.ads;
using KavoHome.Game.progress;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.MomDad;

/// <summary>
/// The parents' bedroom: the stopwatch, the rocking chair, the picture, two lamps and the wardrobe whose two
/// doors open onto shelves a child can put things on. One handler serves every button of a kind: it acts on the
/// button just tapped.
/// </summary>
public sealed partial class MomDadui : Component, IReadsParts
{
    public const string LeftOpenClip = "leftdoorOpenAnim", LeftCloseClip = "leftdoorCloseAnim";
    public const string RightOpenClip = "rightanimOpen", RightCloseClip = "rightanimClose";
    public const float ClockPoints = 50, ChairPoints = 50;
    /// <summary>How many of <see cref="SafeColliders"/>, from the first, lie behind the left door.</summary>
    public const int LeftShelves = 2;

    public GameObject? snd;

    public List<Sprite> FrameSprite = new();

    public GameObject? Light, RightLight;
    public bool leftLight, rightLight;

    public Button? LeftDoor, RightDoor;
    public bool leftDoor, rightDoor;
    [MayBeEmpty("taken from the doors when the room starts")]
    public AnimationPlayer? LeftAnim, RightAnim;
    public AudioSource? SafeDoorSound;
    public List<GameObject> SafeColliders = new();

    /// <summary>Taps on the chair since it last stopped.</summary>
    public int count;

    public void ReadParts(RoomParts parts)
    {
        snd = parts.Object(RoomBuilder.MusicName);
        FrameSprite.AddRange(FrameLooks.Load(Engine));
        Light = parts.Of<Lamp.Parts>(RoomNames.LeftLamp).Light;
        RightLight = parts.Of<Lamp.Parts>(RoomNames.RightLamp).Light;
        var wardrobe = parts.Of<Wardrobe.Parts>(RoomNames.MomDad.Wardrobe);
        (LeftDoor, RightDoor) = (wardrobe.LeftDoor, wardrobe.RightDoor);
        SafeColliders.AddRange(wardrobe.Shelves);
        SafeDoorSound = parts.Of<SoundSpot.Parts>(RoomNames.MomDad.WardrobeSound).Sound;
    }

    protected override void Start()
    {
        AssignAdIds_Kavo.instance?.ShowBanner();
        RoomShell.ApplyMusic(Engine, snd);
        rightDoor = leftDoor = false;
        LeftAnim = LeftDoor?.GetComponent<AnimationPlayer>();
        RightAnim = RightDoor?.GetComponent<AnimationPlayer>();
    }

    public void stopWatch()
    {
        var watch = Tapped();
        watch?.GetComponent<AnimationPlayer>()?.Play();
        watch?.GetComponent<AudioSource>()?.Play();
        AchievementUpdater.Instance?.Add(TrophyKeys.Clock, ClockPoints);
    }

    public void ChaitAnimation()
    {
        var chair = Tapped();
        bool wasStill = count == 0;
        count++;
        if (wasStill)
        {
            chair?.GetComponent<AnimationPlayer>()?.Play();
            chair?.GetComponent<AudioSource>()?.Play();
        }
        if (count == 2)
        {
            count = 0;
            chair?.GetComponent<AnimationPlayer>()?.Stop();
            chair?.GetComponent<AudioSource>()?.Stop();
        }
        AchievementUpdater.Instance?.Add(TrophyKeys.Chair, ChairPoints);
    }

    public void frame()
    {
        if (FrameSprite.Count == 0 || Tapped()?.GetComponent<Image>() is not { } image) return;
        image.Sprite = FrameLooks.Next(Engine, FrameSprite, image.Sprite);
    }

    public void leftlight()
    {
        Light?.SetActive(leftLight);
        leftLight = !leftLight;
        Tapped()?.GetComponent<AudioSource>()?.Play();
    }

    public void Rightlight()
    {
        RightLight?.SetActive(rightLight);
        rightLight = !rightLight;
        Tapped()?.GetComponent<AudioSource>()?.Play();
    }

    public void LeftDoorf()
    {
        SwingDoor(LeftAnim, LeftDoor, leftDoor, LeftCloseClip, LeftOpenClip, 0, LeftShelves);
        leftDoor = !leftDoor;
    }

    public void RightDoorf()
    {
        SwingDoor(RightAnim, RightDoor, rightDoor, RightCloseClip, RightOpenClip, LeftShelves, SafeColliders.Count, LivingKitchen.LivingRoomUI.LowCupboardClip);
        rightDoor = !rightDoor;
    }

    /// <summary>One wardrobe door: its clip, its own box (only while shut), the shelves behind it (solid only while open).</summary>
    /// <remarks>The right door creaks lower than the left (<paramref name="ownClip"/>): two doors side by side, two voices.</remarks>
    private void SwingDoor(AnimationPlayer? anim, Button? door, bool wasOpen, string closeClip, string openClip, int from, int to, string? ownClip = null)
    {
        if (anim != null)
        {
            anim.SetClip(wasOpen ? closeClip : openClip);
            anim.Play();
        }
        bool nowClosed = wasOpen;
        if (door?.GetComponent<BoxCollider>() is { } own) own.Enabled = nowClosed;
        for (int i = from; i < to && i < SafeColliders.Count; i++)
            if (SafeColliders[i]?.GetComponent<BoxCollider>() is { } shelf) shelf.IsTrigger = nowClosed;
        if (SafeDoorSound == null) return;
        _plainDoor ??= SafeDoorSound.Clip;
        SafeDoorSound.Clip = ownClip != null && Engine.Assets.TryGetClip(ownClip, out var voice) ? voice : _plainDoor;
        SafeDoorSound.Play();
    }

    /// <summary>The wardrobe source's own clip, the left door's.</summary>
    private AudioClip? _plainDoor;

    private GameObject? Tapped() => Engine.Ui.CurrentSelection;

    public void MoveToWashRoom() => RoomShell.MoveTo(Engine, GameScenes.BathRoom);
    public void BacktoLivingRoom() => RoomShell.MoveTo(Engine, GameScenes.LivingKitchen);
}

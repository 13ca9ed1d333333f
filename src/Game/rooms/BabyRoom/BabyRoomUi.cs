using System.Collections;
using System.Numerics;
using KavoHome.Game.ads;
using KavoHome.Game.play;
using KavoHome.Game.progress;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.BabyRoom;

/// <summary>The baby room: the far end of the corridor, with a toy cupboard, a radio, and a tape recorder in a corner that opens for hearts.</summary>
public sealed partial class BabyRoomUi : Component, IReadsParts
{
    public const string RadioName = "music_p", RadioAchievement = TrophyKeys.Radio;
    public const string LeftOpen = "LeftDoorOpen", LeftClose = "LeftDoorClose", RightOpen = "RightDoorAnim", RightClose = "RightDoorClose";
    public const string LockKey = GameKeys.BabyPart;
    public const int LockPrice = 10;
    public const int ShowerNotes = 50;
    public const float NoteLife = 0.5f;
    /// <summary>Notes rise 3 units a second; the room is ten units tall.</summary>
    public const float NoteRise = 3 * 1080f / 10;

    private static BabyRoomUi? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<BabyRoomUi?> instancePerLaunch = new(null);
    public static BabyRoomUi? Instance => instance;

    public GameObject? snd;
    public GameObject? LeftDoor, RightDoor;
    [MayBeEmpty("taken from the doors when the room starts")] public AnimationPlayer? LeftAnim, RightAnim;
    public bool leftDoor, rightDoor;
    public AudioSource? SafeDoorSound;
    public List<GameObject> SafeColliders = new();
    public GameObject? toy;
    public int tapecounter;
    public List<GameObject> musicNotes = new();
    public GameObject? TapBtn;
    [MayBeEmpty("the note made last")] public GameObject? temp;
    /// <summary>The corner's cover hides itself at the start once its key is set (it is named after the key).</summary>
    public GameObject? LockedPanel, NoHearts, lockPopUp;
    /// <summary>Played when the locked corner opens.</summary>
    public AudioSource? unlockSound;
    private Sequence? shower;
    /// <summary>The notes made so far, shown and hidden again (by their scale: switching objects on and off costs
    /// garbage too): the shower shows one a half second, and a copy made and destroyed each time would be garbage
    /// every half second of the room's play.</summary>
    [NonSerialized] private readonly List<(GameObject Template, GameObject Copy)> _notes = new(8);
    private static readonly WaitForSeconds NoteWait = new(NoteLife);
    private bool coverWasUp;

    public void ReadParts(RoomParts parts)
    {
        snd = parts.Object(RoomBuilder.MusicName);
        var cupboard = parts.Of<ToyCupboard.Parts>(RoomNames.BabyRoom.ToyCupboard);
        (LeftDoor, RightDoor, SafeDoorSound) = (cupboard.LeftDoor, cupboard.RightDoor, cupboard.DoorSound);
        SafeColliders.AddRange(cupboard.Shelves);
        toy = parts.Object(RoomNames.BabyRoom.ToyTop);
        var recorder = parts.Of<TapeRecorder.Parts>(RoomNames.BabyRoom.TapeRecorder);
        TapBtn = recorder.Top;
        musicNotes.AddRange(recorder.Notes);
        unlockSound = parts.Of<SoundSpot.Parts>(RoomNames.UnlockSound).Sound;
        var cover = parts.Of<LockedArea.Parts>(LockKey);
        (LockedPanel, lockPopUp, NoHearts) = (cover.Cover, cover.Offer, cover.NoHearts);
    }

    protected override void Start()
    {
        AssignAdIds_Kavo.instance?.ShowBanner();
        RoomShell.ApplyMusic(Engine, snd);
        instance = this;
        rightDoor = leftDoor = false;
        LeftAnim = LeftDoor?.GetComponent<AnimationPlayer>();
        RightAnim = RightDoor?.GetComponent<AnimationPlayer>();
        coverWasUp = true; // so the first frame writes the flag, whichever way the cover starts
    }

    protected override void Update()
    {
        if (temp is { IsDestroyed: false }) temp.Transform.LocalPosition += new Vector3(0, Engine.Time.DeltaTime * NoteRise, 0);
    }

    // After the drag-and-drop controller, which gives scrolling back on every frame nothing is carried.
    protected override void LateUpdate() => KeepScrollWithCover();

    /// <summary>
    /// The stage stands still at the end of the room away from the cover while the cover is up. Scrolling comes back on the frame
    /// the cover goes; in between the drag-and-drop controller is left to switch it off while a thing is carried.
    /// </summary>
    private void KeepScrollWithCover()
    {
        bool up = LockedPanel is { IsDestroyed: false, ActiveInHierarchy: true };
        var scroll = DragAndDrop.Instance?.CurrentScroll;
        if (scroll == null) return;
        if (up) HeartLock.HoldClearOfCover(scroll, LockedPanel!);
        else if (coverWasUp) scroll.Horizontal = true;
        coverWasUp = up;
    }

    public void LeftDoorf()
    {
        Swing(LeftDoor, LeftAnim, leftDoor, LeftClose, LeftOpen, 0, 2);
        leftDoor = !leftDoor;
    }

    public void RightDoorf()
    {
        Swing(RightDoor, RightAnim, rightDoor, RightClose, RightOpen, 2, SafeColliders.Count);
        rightDoor = !rightDoor;
    }

    /// <summary>Opens or shuts one door; the shelves behind it hold things only while it is open.</summary>
    private void Swing(GameObject? door, AnimationPlayer? anim, bool wasOpen, string close, string open, int from, int to)
    {
        anim?.Play(wasOpen ? close : open);
        bool nowClosed = wasOpen;
        if (door?.GetComponent<BoxCollider>() is { } box) box.Enabled = nowClosed;
        for (int i = from; i < to && i < SafeColliders.Count; i++)
            if (SafeColliders[i].GetComponent<BoxCollider>() is { } inside) inside.IsTrigger = nowClosed;
        SafeDoorSound?.Play();
    }

    public void ToyAnim() => toy?.GetComponent<AnimationPlayer>()?.Play();

    /// <summary>The radio: one tap on, the next off; switching it off scores.</summary>
    public void tap()
    {
        var radio = Engine.Find(RadioName);
        bool wasOff = tapecounter == 0;
        tapecounter++;
        if (wasOff)
        {
            radio?.GetComponent<ParticleEffect>()?.Play();
            radio?.GetComponent<AudioSource>()?.Play();
        }
        if (tapecounter == 2)
        {
            AchievementUpdater.Instance?.Add(TrophyKeys.Radio, 50);
            tapecounter = 0;
            radio?.GetComponent<ParticleEffect>()?.Stop();
            radio?.GetComponent<AudioSource>()?.Stop();
        }
    }

    /// <summary>A shower of notes out of the tape recorder; a new tap starts it afresh rather than doubling it.</summary>
    public void TapRecorder()
    {
        StopSequence(shower);
        HideNote();
        shower = StartSequence(Shower(Engine.Ui.CurrentSelection ?? TapBtn));
    }

    private IEnumerator Shower(GameObject? parent)
    {
        if (musicNotes.Count == 0 || TapBtn == null || parent == null)
        {
            Log.Warning("tape recorder: no notes or no button to play them from");
            yield break;
        }
        for (int i = 0; i < ShowerNotes; i++)
        {
            var note = musicNotes[Engine.Random.Next(0, musicNotes.Count)];
            temp = RestingCopy(note);
            if (temp.Transform.Parent != parent.Transform) temp.Transform.SetParent(parent.Transform, true);
            temp.Transform.Position = TapBtn.Transform.Position;
            temp.Transform.LocalRotation = 0;
            temp.Transform.LocalScale = Vector3.One;
            yield return NoteWait;
            // Its half second is up.
            HideNote();
        }
    }

    /// <summary>A hidden copy of <paramref name="template"/> to show next, made the first time one is wanted.</summary>
    private GameObject RestingCopy(GameObject template)
    {
        foreach (var (t, copy) in _notes)
            if (t == template && !copy.IsDestroyed && copy.Transform.LocalScale.X == 0) return copy;
        var made = Engine.Instantiate(template, TapBtn!.Transform.Position);
        made.SetActive(true);
        _notes.Add((template, made));
        return made;
    }

    private void HideNote()
    {
        if (temp is { IsDestroyed: false }) temp.Transform.LocalScale = Vector3.Zero;
    }

    public void UnlockThisRoom()
    {
        // As in the bathroom, the message takes the offer's place.
        if (HeartLock.TryOpen(Engine, LockKey, LockPrice, LockedPanel, lockPopUp, NoHearts, offerWhenShort: false)) unlockSound?.Play();
    }

    public void CencelNoHearts() => HeartLock.Cancel(lockPopUp, NoHearts);

    /// <summary>Despite its name, the way back to the bathroom.</summary>
    public void BackToBabyRoom() => RoomShell.MoveTo(Engine, GameScenes.BathRoom);
}

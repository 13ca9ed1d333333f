/*
 * Turns taps on the room's buttons into new pictures, sounds, moved doors and switched colliders.
 * ReadParts gathers the objects and sprites, and Start then publishes the instance and hands over
 * the music object, so the handlers depend on both having run. A door handler finds the button
 * through Tapped, passes it with the state before the tap to a shared method, and flips its own
 * flag afterwards. Those flags alone tell whether a door is open, so picture, position and
 * colliders must change together with them. The curtain and the cradle run as timed sequences
 * instead.
 */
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

namespace KavoHome.Game.rooms.LivingKitchen;

/// <summary>
/// The living room with its kitchen: the fixtures that answer a tap (curtain, fire, lamps, picture, cradle,
/// thirteen cabinets, fridge, oven, drawers) and the doors to the neighbouring rooms. One handler serves every
/// button of a kind: it acts on the button just tapped.
/// </summary>
public sealed partial class LivingRoomUI : Component, IReadsParts
{
    /// <summary>
    /// With four curtain pictures and the first one already showing, three waits remain, so a run
    /// takes 0.3 seconds.
    /// </summary>
    public const float CurtainFrameSeconds = 0.1f;
    public const float CradleFrameSeconds = 0.3f;
    public const float FirePoints = 10f;
    /// <summary>
    /// Added to a cabinet door's Y scale when it opens: a door at 1 becomes 1.3.
    /// </summary>
    public const float OpenDoorStretch = 0.3f;
    /// <summary>
    /// Applied to the fridge door's X and Y scale in both states, unlike the cabinets, which
    /// stretch only while open.
    /// </summary>
    public const float FridgeScale = 0.7f;
    public const float FridgeOffset = 1f, OvenOffset = 0.6f;

    /// <summary>
    /// Reads and writes go through the PerLaunch holder, which begins at null, so Instance gives
    /// null until Start has run.
    /// </summary>
    private static LivingRoomUI? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<LivingRoomUI?> instancePerLaunch = new(null);
    public static LivingRoomUI? Instance => instance;

    public GameObject? snd;

    public bool CurtainOpen;
    public Button? CurtainButton;
    public List<Sprite> curtianSprites = new();

    /// <summary>
    /// Chooses what the next tap on the fire does; Fire flips it last, after the pictures and
    /// sounds have been switched.
    /// </summary>
    public bool isBurning;
    public Image? fireImage;
    public Button? firebtn;
    public Image? FireLight;

    public GameObject? Light, RightLight;
    public bool leftLight, rightLight;

    public List<Sprite> FrameSprite = new();

    public List<Sprite> cradleSprites = new();
    public Image? cradleImage;

    public Sprite? CabinOpen, CabinClose;
    /// <summary>
    /// True means open. Each flag belongs to one CabinDoor handler, and genCabin only receives its
    /// value, so a direct call to genCabin leaves the flag as it was.
    /// </summary>
    public bool Cabin1, Cabin2, Cabin3, Cabin4, Cabin5, Cabin6, Cabin7, Cabin8, Cabin9, Cabin10, Cabin11, Cabin12, Cabin13;

    public Sprite? FridgeOpen, FridgeClose;
    /// <summary>
    /// The shelves' boxes are switched on and off with the door, whereas the oven's rack keeps its
    /// box and only changes between trigger and solid.
    /// </summary>
    public List<GameObject> fridgeColliders = new();
    public bool fridge;

    public Sprite? OvenOpen, OvenClose;
    public List<GameObject> OvenColliders = new();
    public GameObject? ovenParticles;
    /// <summary>The oven door is open.</summary>
    public bool oven;

    public Sprite? DrawerOpen, DrawerClose;
    public bool Drawer1, Drawer2;

    public AudioSource? DoorSound;
    /// <summary>The switch's click for the lamps, and the fridge's own door sound.</summary>
    public AudioSource? lampSound, fridgeSound;

    /// <summary>
    /// The sprite and collider lists are appended to, not replaced, so a second call on the same
    /// instance would double the frames and make the curtain and cradle sequences longer.
    /// </summary>
    public void ReadParts(RoomParts parts)
    {
        snd = parts.Object(RoomBuilder.MusicName);
        var a = Engine.Assets;
        // Loads curtain_1 to curtain_4 in order. Curtain plays them forwards to open and backwards
        // to close, so the order is what gives the direction.
        curtianSprites.AddRange(Enumerable.Range(1, 4).Select(i => a.GetSprite($"curtain_{i}")));
        FrameSprite.AddRange(FrameLooks.Load(Engine));
        // The namespace is spelled out because plain Cradle means the coroutine in this class. The
        // resting picture must stay at index 0, where the cradle's swing turns round.
        cradleSprites.AddRange(new[] { LivingKitchen.Cradle.Sprite, LivingKitchen.Cradle.RockLeftSprite, LivingKitchen.Cradle.RockRightSprite }.Select(a.GetSprite));
        (CabinOpen, CabinClose) = (a.GetSprite("cabinet_open"), a.GetSprite("cabinet_closed"));
        (FridgeOpen, FridgeClose) = (a.GetSprite("fridge_open"), a.GetSprite("fridge_closed"));
        (OvenOpen, OvenClose) = (a.GetSprite("oven_open"), a.GetSprite("oven_closed"));
        (DrawerOpen, DrawerClose) = (a.GetSprite("drawer_open"), a.GetSprite("drawer_closed"));

        DoorSound = parts.Of<SoundSpot.Parts>(DoorScript.DoorSoundName).Sound;
        lampSound = parts.Of<SoundSpot.Parts>(RoomNames.LivingKitchen.LampSound).Sound;
        fridgeSound = parts.Of<SoundSpot.Parts>(RoomNames.LivingKitchen.FridgeSound).Sound;
        var fire = parts.Of<Fireplace.Parts>(RoomNames.LivingKitchen.Fireplace);
        (firebtn, fireImage, FireLight) = (fire.Button, fire.Fire, fire.Glow);
        CurtainButton = parts.Of<Tappable.Parts>(RoomNames.LivingKitchen.Curtain).Button;
        // No flag is read from this lamp: leftLight keeps its default of false, so the first tap
        // calls SetActive(true).
        Light = parts.Of<Lamp.Parts>(RoomNames.LeftLamp).Light;
        RightLight = parts.Of<Lamp.Parts>(RoomNames.RightLamp).Light;
        // The floor lamp is lit when the room starts (its layout line says so).
        rightLight = RightLight.ActiveSelf;
        cradleImage = parts.Of<Tappable.Parts>(RoomNames.LivingKitchen.Cradle).Image;
        // This local hides the bool field of the same name, so inside this method "oven" means the
        // fixture's parts and not whether the door is open.
        var oven = parts.Of<Oven.Parts>(RoomNames.LivingKitchen.Oven);
        OvenColliders.Add(oven.Rack);
        ovenParticles = oven.Baking;
        fridgeColliders.AddRange(parts.Of<Fridge.Parts>(RoomNames.LivingKitchen.Fridge).Shelves);
    }

    /// <summary>
    /// ReadParts has to come first, since snd is filled there. The lamp flags are left out of the
    /// resets below, because clearing rightLight would lose the state read from the lamp.
    /// </summary>
    protected override void Start()
    {
        AssignAdIds_Kavo.instance?.ShowBanner();
        RoomShell.ApplyMusic(Engine, snd);
        instance = this;
        CurtainOpen = false;
        isBurning = false;
        Cabin1 = false;
    }

    public void MoveToMomDadRoom() => RoomShell.MoveTo(Engine, GameScenes.MomDadRoom);
    public void BackToOutDoor() => RoomShell.MoveTo(Engine, GameScenes.OutDoor);

    // ---- curtain, cradle: frame sequences with no guard, so a tap during one starts a second beside it ----

    public void curtainf() => StartSequence(Curtain());

    private IEnumerator Curtain()
    {
        var image = CurtainButton?.GetComponent<Image>();
        int n = curtianSprites.Count;
        // The direction is settled once, before the first wait, so it holds for the whole run even
        // if CurtainOpen changes meanwhile.
        bool opening = !CurtainOpen;
        for (int k = 0; k < n; k++)
        {
            // Closing mirrors the index: with four pictures, k = 0 gives index 3 and k = 3 gives
            // index 0.
            var look = curtianSprites[opening ? k : n - 1 - k];
            // The frame already showing is not waited on: the tap's answer is the next frame, at once.
            if (image != null && k == 0 && image.Sprite == look) continue;
            if (image != null) image.Sprite = look;
            yield return new WaitForSeconds(CurtainFrameSeconds);
        }
        // The flag flips and the sound plays only after the last frame's wait, so CurtainOpen
        // still holds the old state while the curtain moves.
        CurtainOpen = !CurtainOpen;
        CurtainButton?.GetComponent<AudioSource>()?.Play();
    }

    public void Cradlef() => StartSequence(Cradle());

    private IEnumerator Cradle()
    {
        int n = cradleSprites.Count;
        cradleImage?.GetComponent<AudioSource>()?.Play();
        // Counts down and then up again: with three pictures the order is 2, 1, 0, 0, 1, 2. The
        // resting picture is held for two steps, and six waits of 0.3 seconds make 1.8 seconds.
        for (int k = n - 1; k >= 0; k--)
        {
            if (cradleImage != null) cradleImage.Sprite = cradleSprites[k];
            yield return new WaitForSeconds(CradleFrameSeconds);
        }
        for (int k = 0; k < n; k++)
        {
            if (cradleImage != null) cradleImage.Sprite = cradleSprites[k];
            yield return new WaitForSeconds(CradleFrameSeconds);
        }
    }

    // ---- fire, lamps, picture ----

    public void Fire()
    {
        // The achievement points are added when the fire is put out, not when it is lit, so one
        // full cycle of two taps earns 10.
        if (isBurning)
        {
            AchievementUpdater.Instance?.Add(TrophyKeys.Fire, FirePoints);
            fireImage?.GameObject.SetActive(false);
            firebtn?.GetComponent<AudioSource>()?.Stop();
            FireLight?.GameObject.SetActive(false);
        }
        else
        {
            fireImage?.GameObject.SetActive(true);
            FireLight?.GameObject.SetActive(true);
            fireImage?.GetComponent<AudioSource>()?.Play();
            firebtn?.GetComponent<AudioSource>()?.Play();
        }
        isBurning = !isBurning;
    }

    /// <summary>
    /// The lamp object is set from the flag and not from its own active state, so code that
    /// switches the lamp elsewhere must keep leftLight in step.
    /// </summary>
    public void leftlight()
    {
        Light?.SetActive(!leftLight);
        leftLight = !leftLight;
        lampSound?.Play();
    }

    public void Rightlight()
    {
        RightLight?.SetActive(!rightLight);
        rightLight = !rightLight;
        lampSound?.Play();
    }

    /// <summary>
    /// No flag is kept here: the sprite now on the tapped picture is handed to FrameLooks.Next to
    /// choose the following one. With no sprites, no selection or no Image, the tap does nothing.
    /// </summary>
    public void frame()
    {
        if (FrameSprite.Count == 0 || Tapped()?.GetComponent<Image>() is not { } image) return;
        image.Sprite = FrameLooks.Next(Engine, FrameSprite, image.Sprite);
    }

    // ---- cabinets ----

    public void CabinDoor() { genCabin(Tapped(), Cabin1, 0.8f); Cabin1 = !Cabin1; }
    /// <summary>
    /// As with every cabinet, the state before the tap goes in and the flag flips afterwards;
    /// flipping first would make genCabin do the opposite. The last number is how far this door
    /// shifts sideways, in the units of Transform.Position.
    /// </summary>
    public void CabinDoor2() { genCabin(Tapped(), Cabin2, 0.5f); Cabin2 = !Cabin2; }
    public void CabinDoor3() { genCabin(Tapped(), Cabin3, 0.6f); Cabin3 = !Cabin3; }
    public void CabinDoor4() { genCabin(Tapped(), Cabin4, 0.6f); Cabin4 = !Cabin4; }
    public void CabinDoor5() { genCabin(Tapped(), Cabin5, 0.6f); Cabin5 = !Cabin5; }
    public void CabinDoor6() { genCabin(Tapped(), Cabin6, 0.6f); Cabin6 = !Cabin6; }
    public void CabinDoor7() { genCabin(Tapped(), Cabin7, 0.7f); Cabin7 = !Cabin7; }
    public void CabinDoor8() { genCabin(Tapped(), Cabin8, 0.7f); Cabin8 = !Cabin8; }
    public void CabinDoor9() { genCabin(Tapped(), Cabin9, 0.65f); Cabin9 = !Cabin9; }
    public void CabinDoor10() { genCabin(Tapped(), Cabin10, 0.65f); Cabin10 = !Cabin10; }
    public void CabinDoor11() { genCabin(Tapped(), Cabin11, 0.65f); Cabin11 = !Cabin11; }
    public void CabinDoor12() { genCabin(Tapped(), Cabin12, 0.65f); Cabin12 = !Cabin12; }
    public void CabinDoor13() { genCabin(Tapped(), Cabin13, 0.65f); Cabin13 = !Cabin13; }

    /// <summary>Opens (when <paramref name="isOpen"/> is false) or shuts a cabinet door; its inside is the first child of the door's parent.</summary>
    public void genCabin(GameObject? go, bool isOpen, float offset)
    {
        // Comes before the null check, so a call without a door is still heard, with the shared
        // clip.
        PlayDoorOf(go);
        if (go == null) return;
        var t = go.Transform;
        var p = t.Position;
        SetSprite(go, isOpen ? CabinClose : CabinOpen);
        if (isOpen)
        {
            // Sets the scale outright instead of taking the stretch off, which expects a shut door
            // to have a scale of 1 on all axes.
            t.LocalScale = Vector3.One;
            // Undoes the shift made on opening, so both calls need the same offset: with 0.8, a
            // door at X 2 opens to 2.8 and shuts back at 2.
            t.Position = new Vector3(p.X - offset, p.Y, 0);
        }
        else
        {
            var s = t.LocalScale;
            t.LocalScale = new Vector3(s.X, s.Y + OpenDoorStretch, s.Z);
            t.Position = new Vector3(p.X + offset, p.Y, 0);
        }
        bool nowClosed = isOpen;
        // The door's own box is on only while it is shut. The inside's box does the reverse job: a
        // trigger behind a shut door, solid once it is open.
        SetEnabled(go, nowClosed);
        if (t.Parent is { ChildCount: > 0 } parent)
        {
            SetTrigger(parent.GetChild(0).GameObject, nowClosed);
            Cabinet.ShowContents(parent, !nowClosed);
        }
    }

    // ---- fridge, oven, drawers ----

    public void fridgef() { genFridge(Tapped(), fridge, FridgeOffset); fridge = !fridge; }

    /// <summary>
    /// Here isOpen is again the state before the tap. Opening moves the door left by the offset and
    /// shutting moves it right, the opposite way from the cabinets.
    /// </summary>
    public void genFridge(GameObject? go, bool isOpen, float offset)
    {
        fridgeSound?.Play();
        bool nowOpen = !isOpen;
        if (go != null)
        {
            var t = go.Transform;
            var p = t.Position;
            var image = go.GetComponent<Image>();
            var sz = t.LocalScale.Z;
            if (image != null)
            {
                image.Sprite = isOpen ? FridgeClose : FridgeOpen;
                image.PreserveAspect = !isOpen;
            }
            t.LocalScale = new Vector3(FridgeScale, FridgeScale, sz);
            t.Position = new Vector3(isOpen ? p.X + offset : p.X - offset, p.Y, 0);
            // Must follow the sprite swap, so that the size is taken from the picture now showing
            // and not from the previous one.
            image?.SetNativeSize();
            // Unlike the cabinet, oven and drawer doors, the fridge door has its box on while open
            // and off while shut.
            SetEnabled(go, nowOpen);
        }
        // The inside follows the door even when no door button was tapped (called from code).
        foreach (var inside in fridgeColliders)
        {
            if (inside == null) continue;
            SetEnabled(inside, nowOpen);
            Log.Info(inside.ToString());
        }
    }

    public void Ovenf() { genOven(Tapped(), oven, OvenOffset); oven = !oven; }

    public void genOven(GameObject? go, bool isOpen, float offset)
    {
        PlayDoorOf(go);
        // Baking shows only when the door shuts on a counter that is not 0; a missing ovenCollider
        // counts as empty. Opening turns it off whatever is inside.
        if (isOpen) ovenParticles?.SetActive(ovenCollider.Instance is { itemCounter: not 0 });
        else ovenParticles?.SetActive(false);
        bool nowClosed = isOpen;
        ovenCollider.Instance?.HoldWhileShut(nowClosed);
        // The rack turns into a trigger when the door shuts and solid when it opens. This runs
        // before the null check, so the inside is updated even without a tapped door.
        foreach (var inside in OvenColliders)
            if (inside != null) SetTrigger(inside, nowClosed);
        if (go == null) return;
        var t = go.Transform;
        var p = t.Position;
        SetSprite(go, isOpen ? OvenClose : OvenOpen);
        // The door drops on opening and rises on shutting: with an offset of 0.6, Y 2 becomes 1.4
        // and then 2 again.
        t.Position = new Vector3(p.X, isOpen ? p.Y + offset : p.Y - offset, 0);
        SetEnabled(go, nowClosed);
    }

    public void Drawer1f() { GenDrawer(Tapped(), Drawer1); Drawer1 = !Drawer1; }
    public void Drawer2f() { GenDrawer(Tapped(), Drawer2); Drawer2 = !Drawer2; }

    public void GenDrawer(GameObject? go, bool isOpen)
    {
        PlayDoorOf(go);
        if (go == null) return;
        SetSprite(go, isOpen ? DrawerClose : DrawerOpen);
        // The old state serves as the new "is shut" value: a drawer that was open is now shut, so
        // its box goes on.
        SetEnabled(go, isOpen);
        Drawer.ShowContents(go, !isOpen);
    }

    // ---- helpers ----

    public const string DrawerClip = "drawer", LowDrawerClip = "drawer_low", OvenClip = "oven", CupboardClipA = "cupboard_a", CupboardClipB = "cupboard_b", LowCupboardClip = "cupboard_low", DoorClip = "door";

    /// <summary>
    /// The voice of a kitchen door by the fixture's name: a child tapping along the row hears each door as its own,
    /// wall cupboards and the big doors below each taking turns between two creaks, drawers a rub, the oven a clunk.
    /// </summary>
    public static string? DoorClipOf(string name) => name switch
    {
        "drawer1" => DrawerClip,
        "drawer2" => LowDrawerClip,
        RoomNames.LivingKitchen.Oven or RoomNames.LivingKitchen.SmallOven => OvenClip,
        _ when name.StartsWith("cabinUp", StringComparison.Ordinal) && int.TryParse(name.AsSpan(7), out int n) => n % 2 == 1 ? CupboardClipA : CupboardClipB,
        _ when name.StartsWith("cabinLow", StringComparison.Ordinal) && int.TryParse(name.AsSpan(8), out int n) => n % 2 == 1 ? DoorClip : LowCupboardClip,
        _ => null,
    };

    /// <summary>The shared door source's own clip, for the doors that have no voice of their own.</summary>
    private AudioClip? _plainDoor;

    /// <summary>
    /// Picks the clip by the door's name: "cabinUp3" is odd and gets cupboard_a, "cabinLow4" is
    /// even and gets cupboard_low. A null door, a name without a voice or a clip that is not found
    /// falls back to the shared one.
    /// </summary>
    private void PlayDoorOf(GameObject? go)
    {
        if (DoorSound == null) return;
        // Kept before the first overwrite below; otherwise a door without its own voice would
        // repeat whichever clip was played last.
        _plainDoor ??= DoorSound.Clip;
        DoorSound.Clip = go != null && DoorClipOf(go.Name) is { } name && Engine.Assets.TryGetClip(name, out var own) ? own : _plainDoor;
        DoorSound.Play();
    }

    /// <summary>
    /// Reads the interface's selection at the moment of the call, so handlers must ask while the
    /// tap is being handled. It can be null, for instance when a handler is called from code.
    /// </summary>
    private GameObject? Tapped() => Engine.Ui.CurrentSelection;

    private static void SetSprite(GameObject go, Sprite? sprite)
    {
        if (go.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }

    private static void SetEnabled(GameObject go, bool enabled)
    {
        if (go.GetComponent<BoxCollider>() is { } box) box.Enabled = enabled;
    }

    /// <summary>
    /// A trigger reports contact without blocking, so true lets things pass through and false gives
    /// them something to rest on. Objects without a BoxCollider are left alone.
    /// </summary>
    private static void SetTrigger(GameObject go, bool trigger)
    {
        if (go.GetComponent<BoxCollider>() is { } box) box.IsTrigger = trigger;
    }
}

/*
 * Runs the kitchen side of the living room: the small oven's door and two covered areas that open
 * for hearts. ReadParts collects the sprites, button, collider, sounds and cover panels from the
 * built room, and has to run before Start, whose call to Living hands those panels to HeartLock.
 * After that the public methods work on the same fields: SmallOven flips the door, while the
 * unlock and cancel methods pass an area's own panels to HeartLock. Panel fields without a number
 * belong to the living corner, those ending in 2 to the lawn.
 */
using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.rooms.fixtures;
using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.rooms.LivingKitchen;

/// <summary>The kitchen side of the living room: where the stage starts, the small oven and the two areas that open for hearts.</summary>
public sealed class kitchen : Component, IReadsParts
{
    public const float StartScroll = 0.4f;
    public const float SmallOvenShift = 0.9f;
    public const int LivingPrice = 40, LawnPrice = 75;

    public bool OvenOpen;
    public Sprite? ovenOpen, ovenClose;
    public Button? smallOvenBtn;
    public GameObject? smallOvenCol;

    public GameObject? LockedPanel, lockPopUp, NoHearts;
    public GameObject? LockedPanel2, lockPopUp2, NoHearts2;
    /// <summary>Played when an area opens.</summary>
    public AudioSource? unlockSound;
    public AudioSource? doorSound;

    private static kitchen? instance { get => instancePerLaunch.Value; set => instancePerLaunch.Value = value; }
    private static readonly PerLaunch<kitchen?> instancePerLaunch = new(null);
    public static kitchen? Instance => instance;

    public void ReadParts(RoomParts parts)
    {
        ovenOpen = Engine.Assets.GetSprite("small_oven_open");
        ovenClose = Engine.Assets.GetSprite("small_oven_closed");
        smallOvenBtn = parts.Of<Tappable.Parts>(RoomNames.LivingKitchen.SmallOven).Button;
        smallOvenCol = parts.Object(RoomNames.LivingKitchen.SmallOvenInside);
        doorSound = parts.Of<SoundSpot.Parts>(RoomNames.LivingKitchen.SmallOvenDoor).Sound;
        unlockSound = parts.Of<SoundSpot.Parts>(RoomNames.UnlockSound).Sound;
        var living = parts.Of<LockedArea.Parts>(RoomNames.LivingKitchen.LivingCover);
        (LockedPanel, lockPopUp, NoHearts) = (living.Cover, living.Offer, living.NoHearts);
        var lawn = parts.Of<LockedArea.Parts>(RoomNames.LivingKitchen.LawnCover);
        (LockedPanel2, lockPopUp2, NoHearts2) = (lawn.Cover, lawn.Offer, lawn.NoHearts);
    }

    protected override void Start()
    {
        instance = this;
        // Only the flag is set; the button's picture and place and the collider stay as built, so
        // the room has to be built with this oven shut.
        OvenOpen = false;
        if (DragAndDrop.Instance is { IsDestroyed: false, CurrentScroll: { IsDestroyed: false } stage })
            stage.HorizontalNormalizedPosition = StartScroll;
        Living();
    }

    public void Living()
    {
        // A child who comes in with hearts enough finds an offer up, one at a time, the cheaper corner first; with too
        // few, the offers wait for a tap on a cover or its sign.
        HeartLock.Show(Engine, GameKeys.LivingPart, LockedPanel, lockPopUp, NoHearts, offerShown: LockSign.CanPay(Engine, LivingPrice));
        // Read after the first Show, which may have put that offer up. With 80 hearts both prices
        // (40 and 75) are covered, yet while the living offer is up the lawn's is asked for with
        // offerShown false.
        bool livingUp = lockPopUp is { ActiveSelf: true };
        HeartLock.Show(Engine, GameKeys.LawnPart, LockedPanel2, lockPopUp2, NoHearts2, offerShown: !livingUp && LockSign.CanPay(Engine, LawnPrice));
    }

    /// <summary>
    /// Each call toggles the door. OvenOpen keeps the old state until the last line, so the choices
    /// before it mean "was open": from x 5.0 opening moves the button to 4.1, and shutting brings
    /// it back to 5.0.
    /// </summary>
    public void SmallOven()
    {
        if (smallOvenBtn != null)
        {
            var t = smallOvenBtn.Transform;
            var p = t.Position;
            if (smallOvenBtn.GetComponent<Image>() is { } image) image.Sprite = OvenOpen ? ovenClose : ovenOpen;
            t.Position = new Vector3(p.X + (OvenOpen ? SmallOvenShift : -SmallOvenShift), p.Y, p.Z);
        }
        doorSound?.Play();
        var box = smallOvenCol?.GetComponent<BoxCollider>();
        // Shut, what is put there passes; open, it stands inside.
        if (box != null) box.IsTrigger = OvenOpen;
        OvenOpen = !OvenOpen;
    }

    public void UnlockThisRoom()
    {
        // The sound hangs on TryOpen's result, so a try that opens nothing stays silent.
        if (HeartLock.TryOpen(Engine, GameKeys.LivingPart, LivingPrice, LockedPanel, lockPopUp, NoHearts)) unlockSound?.Play();
    }

    public void CencelNoHearts() => HeartLock.Cancel(lockPopUp, NoHearts);

    public void UnlockThisRoom2()
    {
        if (HeartLock.TryOpen(Engine, GameKeys.LawnPart, LawnPrice, LockedPanel2, lockPopUp2, NoHearts2)) unlockSound?.Play();
    }

    public void CencelNoHearts2() => HeartLock.Cancel(lockPopUp2, NoHearts2);
}

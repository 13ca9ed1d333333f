using KavoHome.Game.progress;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.play;

/// <summary>
/// A bed: a character carried into it is tucked in (hidden, its face shown on the sheet) until the wake
/// button puts it back beside the sheet.
/// </summary>
public sealed class bedCollider : Component
{
    public const float BedPoints = 50f;
    public const string YawnSuffix = "_yawn";
    /// <summary>How long a person just tucked in yawns before the sleeping face.</summary>
    public const float YawnSeconds = 1.2f;

    public GameObject? BedSheet;
    public Image? characterFace;
    public List<Sprite> faces = new();
    /// <summary>The yawn drawn over each of <see cref="faces"/>, in the same order.</summary>
    public List<Sprite> yawns = new();
    [MayBeEmpty("a bed without a yawn")] public Image? yawn;
    private float _yawnLeft;
    public GameObject? colider;
    public GameObject? front;
    public GameObject? btn;
    public GameObject? sleep_p;
    public GameObject? sleep_p1;
    [MayBeEmpty("the sleeper, once someone is put to bed")] public GameObject? SleepedCharacter;

    protected override void Update()
    {
        bool occupied = BedSheet != null && BedSheet.ActiveInHierarchy;
        var box = colider?.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = !occupied;
        btn?.SetActive(occupied);
        if (_yawnLeft > 0 && (_yawnLeft -= Engine.Time.DeltaTime) <= 0) yawn?.GameObject.SetActive(false);
    }

    /// <summary>The sleeper's yawn is over the face now.</summary>
    public bool Yawning => yawn != null && yawn.GameObject.ActiveInHierarchy;

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.GameObject;
        // One sleeper at a time: the bed's own trigger is off while it is taken, but characters left lying on
        // the mattress all enter together when it comes back on, and each would hide the one before for good.
        if (o.CompareTag(PlayNames.CharacterTag) && !Occupied)
        {
            AchievementUpdater.Instance?.Add(TrophyKeys.Bed, BedPoints);
            BedSheet?.SetActive(true);
            SleepedCharacter = o;
            o.SetActive(false);
            if (characterFace != null)
                for (int i = 0; i < faces.Count; i++)
                {
                    if (faces[i] == null || faces[i].Name != o.Name) continue;
                    characterFace.Sprite = faces[i];
                    if (yawn != null && i < yawns.Count)
                    {
                        yawn.Sprite = yawns[i];
                        yawn.GameObject.SetActive(true);
                        _yawnLeft = YawnSeconds;
                    }
                    break;
                }
            if (characterFace != null) Outfit.Sleep(o, characterFace.Transform);
        }
        switch (Name)
        {
            case "surfaceCol1": sleep_p?.SetActive(true); break;
            case "surfaceCol2": sleep_p1?.SetActive(true); break;
            case "bed_col": sleep_p?.SetActive(true); break;
        }
    }

    private bool Occupied =>
        BedSheet != null && BedSheet.ActiveSelf && SleepedCharacter != null && !SleepedCharacter.IsDestroyed && !SleepedCharacter.ActiveSelf;

    public void AwakeCharacter()
    {
        var c = SleepedCharacter;
        if (c == null || c.IsDestroyed) return;
        if (BedSheet != null) c.Transform.Position = BedSheet.Transform.Position;
        c.SetActive(true);
        Outfit.Wake(c);
        if (front != null) c.Transform.SetParent(front.Transform, true);
        BedSheet?.SetActive(false);
        // Stars over an empty bed read as someone still asleep in it; a bed whose two halves share the stars keeps
        // them while the other half still has a sleeper.
        var beds = new List<bedCollider>();
        Engine.FindObjectsOfType(beds);
        foreach (var stars in new[] { sleep_p, sleep_p1 })
            if (stars != null && !beds.Any(b => b != this && b.Occupied && (b.sleep_p == stars || b.sleep_p1 == stars)))
                stars.SetActive(false);
    }
}

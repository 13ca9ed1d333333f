using System.Collections;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.play;

/// <summary>
/// Food that can be eaten: while it is in a mouth, a bite of 5 % of its width goes from the right every tenth of a
/// second, and past 70 % it is gone. Out of the mouth the bites stop where they are.
/// </summary>
public sealed class destroy_eatables : Component
{
    public const string SequenceName = "destroy";
    public const float BiteStep = 0.05f;
    public const float BiteSeconds = 0.1f;
    public const float EatenAbove = 0.7f;

    private static readonly WaitForSeconds BiteWait = new(BiteSeconds);

    /// <summary>How many mouths it is in now; while in one and out of the finger, it stays there to be eaten.</summary>
    [NonSerialized] public int MouthsIn;
    /// <summary>The last mouth it came into while it is in one; null when it is in none.</summary>
    [NonSerialized, MayBeEmpty("in no mouth")] public eater.Collision? AtMouth;

    /// <summary>How much of the picture is bitten off from its right edge: 0 = whole, 1 = nothing left.</summary>
    public float ClipAmount
    {
        get => GetComponent<Image>() is { } image ? 1 - image.FillAmount : 0;
        set { if (GetComponent<Image>() is { } image) image.FillAmount = 1 - value; }
    }

    // Started by an eater that enabled it, this makes a second chain beside the eater's: the first bite of a
    // new food goes twice as fast, as the room was made to play.
    protected override void Start()
    {
        if (GameManager.Instance.eat) StartSequence(SequenceName);
        else StopSequence(SequenceName);
    }

    public IEnumerator destroy()
    {
        ClipAmount += BiteStep;
        yield return BiteWait;
        StartSequence(SequenceName);
        if (ClipAmount > EatenAbove) Destroy(GameObject);
    }
}

namespace KavoHome.Game.shell;

/// <summary>
/// Every game-side preference key. Flags are ints and count as set only when they equal 1; every read on the
/// game side defaults to 0 unless noted.
/// </summary>
public static class GameKeys
{
    /// <summary>1 = the privacy policy was accepted; the splash goes on to the menu only then.</summary>
    public const string PrivacyPolicy = "PrivacyPolicy";
    /// <summary>1 = music on in the rooms, 0 = off; any other value leaves each room's music object as authored.</summary>
    public const string Sound = "snd";
    public const string TotalHearts = "TotalHearts";
    public const string LivingPart = "LivingPart";
    public const string LawnPart = "lawnPart";
    public const string BathRoom = "BathRoom";
    /// <summary>1 = the baby room's corner is paid; also the name of its cover, which hides itself by it.</summary>
    public const string BabyPart = "BabyPart";
    public const string CycleComplete = "CycleComplete";
    /// <summary>1 = the menu's data-protection notice was closed.</summary>
    public const string PrivacyNotice = "privacy";
    /// <summary>Non-zero: the back key in the menu shows the exit panel instead of the rate panel.</summary>
    public const string RateUs = "rateus";

    /// <summary>1 = the player went to the store to rate; the rate popup never shows again.</summary>
    public const string AppRate = "AppRate";
    /// <summary>The number of the current counted start of the rate popup's scene (default 1).</summary>
    public const string RatePopupCount = "ratePopupCount";
    /// <summary>1 = the rooms' counter rate panel never shows again.</summary>
    public const string RateUsPanel = "RateUs";

    /// <summary>The family's music choice in the grown-ups' corner: 1 on, 0 off, missing = not chosen.</summary>
    public const string FamilyMusic = "familyMusic";
    /// <summary>The family's sounds choice: 1 on (default), 0 off.</summary>
    public const string FamilySounds = "familySounds";
    /// <summary>1 = the house remembers across launches, 0 = it does not; missing = the "houseRemembers" setting.</summary>
    public const string HouseRemembers = "houseRemembers";
    /// <summary>1 = play without internet: no no-internet popup, no ads.</summary>
    public const string PlayOffline = "playOffline";

    /// <summary>Achievement K's progress points (float).</summary>
    public static string AchievementProgress(string key) => key;
    /// <summary>1 = the unlock notice of achievement K was shown.</summary>
    public static string AchievementUnlocked(string key) => key + "unlock";
    /// <summary>1 = the reward of the achievement with this name was claimed.</summary>
    public static string AchievementClaimed(string name) => "is" + name;

    public static bool IsSet(int value) => value == 1;

    /// <summary>
    /// Int keys that count (hearts, the ad test panel's score): what a launch did to them while its store could not
    /// be read is added to the stored value, rather than replacing it.
    /// </summary>
    public static bool CountsUp(string key) => key is TotalHearts or "Score";
}

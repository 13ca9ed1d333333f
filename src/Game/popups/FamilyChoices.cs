using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.popups;

/// <summary>What the family chose in the grown-ups' corner, kept in the preference store and applied at once.</summary>
public static class FamilyChoices
{
    /// <summary>1 on, 0 off, -1 not chosen (the menu's own rule then switches music on at each visit).</summary>
    public static int Music(Engine e) => e.Services.Prefs.GetInt(GameKeys.FamilyMusic, -1) switch { 0 => 0, 1 => 1, _ => -1 };
    public static bool SoundsOn(Engine e) => e.Services.Prefs.GetInt(GameKeys.FamilySounds, 1) != 0;
    public static bool PlaysOffline(Engine e) => GameKeys.IsSet(e.Services.Prefs.GetInt(GameKeys.PlayOffline, 0));

    public static void SetMusic(Engine e, bool on)
    {
        e.Services.Prefs.SetInt(GameKeys.FamilyMusic, on ? 1 : 0);
        // The rooms read the same flag when they start.
        e.Services.Prefs.SetInt(GameKeys.Sound, on ? 1 : 0);
        ApplyAudio(e);
    }

    public static void SetSounds(Engine e, bool on)
    {
        e.Services.Prefs.SetInt(GameKeys.FamilySounds, on ? 1 : 0);
        ApplyAudio(e);
    }

    public static void SetPlayOffline(Engine e, bool on)
    {
        e.Services.Prefs.SetInt(GameKeys.PlayOffline, on ? 1 : 0);
        if (on) AssignAdIds_Kavo.instance?.HideBanner();
        else AssignAdIds_Kavo.instance?.ShowBanner();
    }

    /// <summary>Music and sounds as chosen, for every source playing now and later; run at launch and at each change.</summary>
    public static void ApplyAudio(Engine e)
    {
        e.Audio.MusicVolume = Music(e) == 0 ? 0 : 1;
        e.Audio.EffectsVolume = SoundsOn(e) ? 1 : 0;
    }

    /// <summary>The data notice, by whether the game is tagged for children (it is by default).</summary>
    public static string DataNotice(bool forChildren) => forChildren
        ? "Kavo Home is made for children, so its ads are not personalised: they do not use what the game knows about you.\nThe game counts how it is played, without names or device numbers. The privacy policy tells you more."
        : "We use your device's data to show ads that fit and to count how the game is played.\nYou can change this at any time in the privacy policy.";

    /// <summary>The consent text on the first start.</summary>
    public static string ConsentText(bool forChildren) => forChildren
        ? "Kavo Home shows ads that are not personalised and counts how the game is played, to keep it free.\nPlease read our privacy policy and tap the tick to agree."
        : "Kavo Home shows ads and counts how the game is played, to keep it free.\nPlease read our privacy policy and tap the tick to agree.";

    public static bool TaggedForChildren(Engine e) => e.Services.Settings.Get(AdUnitSettings.ForFamily);
}

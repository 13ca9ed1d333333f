using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms;

/// <summary>
/// A lock on one item, kept under its own preference key: a locked item stays hidden until it is won (the gift
/// box or a watched video unlocks it); once unlocked it shows and its lock marker goes.
/// </summary>
public sealed class itemchk : Component
{
    public string savestring = "";
    /// <summary>Hidden once the item is unlocked: its lock marker or cover.</summary>
    public GameObject? gb;

    protected override void Start()
    {
        if (ItemUnlocked()) gb?.SetActive(false);
        else GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (gb != null && gb.ActiveSelf && ItemUnlocked()) gb.SetActive(false);
    }

    public bool ItemUnlocked() => !string.IsNullOrEmpty(savestring) && GameKeys.IsSet(Engine.Services.Prefs.GetInt(savestring, 0));

    public void unlock()
    {
        if (string.IsNullOrEmpty(savestring))
        {
            Log.Warning($"itemchk on {GameObject} has no savestring; give the item its own lock key");
            return;
        }
        Engine.Services.Prefs.SetInt(savestring, 1);
    }
}

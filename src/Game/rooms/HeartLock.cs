using System.Numerics;
using KavoHome.Game.progress;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms;

/// <summary>
/// A part of a room that opens for hearts: a cover over it, an offer to open it, and a message when the hearts
/// are too few. Any room controller keeps these objects in its own fields and calls here.
/// </summary>
public static class HeartLock
{
    /// <summary>
    /// When the room starts: a paid area shows no cover again; an unpaid one shows its cover, and its offer unless
    /// the offer waits for a tap on the cover's sign.
    /// </summary>
    public static void Show(Engine engine, string key, GameObject? cover, GameObject? offer, GameObject? message, bool offerShown = true)
    {
        if (GameKeys.IsSet(engine.Services.Prefs.GetInt(key, 0)))
        {
            cover?.SetActive(false);
            return;
        }
        cover?.SetActive(true);
        offer?.SetActive(offerShown);
        message?.SetActive(false);
    }

    /// <summary>
    /// Pays <paramref name="price"/> hearts and takes the cover off when the stored total covers it; otherwise
    /// shows the message (and the offer as <paramref name="offerWhenShort"/> says) and pays nothing.
    /// </summary>
    public static bool TryOpen(Engine engine, string key, int price, GameObject? cover, GameObject? offer, GameObject? message, bool offerWhenShort = true)
    {
        var prefs = engine.Services.Prefs;
        if (EconomySystem.Stored(engine) >= price)
        {
            EconomySystem.Change(engine, -price);
            cover?.SetActive(false);
            prefs.SetInt(key, 1);
            return true;
        }
        message?.SetActive(true);
        offer?.SetActive(offerWhenShort);
        prefs.SetInt(key, 0);
        return false;
    }

    /// <summary>
    /// A cover that keeps the stage from scrolling also keeps it at the other end of the room, where what is free
    /// to play lies: the room's layout keeps all of it within the narrowest window's width of that end, and the
    /// cover's sign at the screen's edge brings its offer (the room would otherwise start in its middle, with part
    /// of the free play out of reach).
    /// </summary>
    public static void HoldClearOfCover(ScrollView stage, GameObject cover)
    {
        stage.Horizontal = false;
        if (stage.Content is not { } content) return;
        var at = cover.Transform.Position;
        float end = content.InverseTransformPoint(new Vector2(at.X, at.Y)).X < 0 ? 1 : 0;
        if (Math.Abs(stage.HorizontalNormalizedPosition - end) > 1e-4f) stage.HorizontalNormalizedPosition = end;
    }

    /// <summary>The message's cancel: back to the offer.</summary>
    public static void Cancel(GameObject? offer, GameObject? message)
    {
        message?.SetActive(false);
        offer?.SetActive(true);
    }
}

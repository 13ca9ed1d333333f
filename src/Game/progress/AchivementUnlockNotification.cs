using System.Collections;
using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>
/// The toast and the unlock notice: each shows for 2 seconds, then lets the updater show the next queued toast
/// and hides itself.
/// </summary>
public sealed class AchivementUnlockNotification : Component
{
    public const float ShowSeconds = 2f;
    private static readonly WaitForSeconds Showing = new(ShowSeconds);

    public Text? descriptionText, alreadyPoints, addingPoints;
    /// <summary>The achievement's own picture beside the texts; hidden when there is none for the key.</summary>
    public Image? icon;
    /// <summary>The picture of an achievement key, incomplete or complete; set by the scene that holds the list.</summary>
    public Func<string, bool, Sprite?>? iconFor;

    public void ShowIcon(string key, bool complete)
    {
        if (icon == null) return;
        var sprite = iconFor?.Invoke(key, complete);
        icon.Sprite = sprite;
        icon.Enabled = sprite != null;
    }

    protected override void OnEnable() => StartSequence(CloseLater(), nameof(CloseLater));

    private IEnumerator CloseLater()
    {
        yield return Showing;
        var updater = AchievementUpdater.Instance;
        if (updater != null)
        {
            updater.playing = false;
            updater.StartShowNotification();
        }
        GameObject.SetActive(false);
    }
}

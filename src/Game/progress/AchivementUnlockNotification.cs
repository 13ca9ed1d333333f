using System.Collections;
using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>
/// The toast and the unlock notice: each shows for 2 seconds, then lets the updater show the next queued toast
/// and hides itself. While <see cref="heldBack"/> says so (the trophy panel is open: a notice would cover its rows)
/// it waits unseen; its 2 seconds count only while it can be seen, and its chime sounds when it first is.
/// </summary>
public sealed class AchivementUnlockNotification : Component
{
    public const float ShowSeconds = 2f;

    public Text? descriptionText, alreadyPoints, addingPoints;
    /// <summary>The achievement's own picture beside the texts; hidden when there is none for the key.</summary>
    public Image? icon;
    /// <summary>The picture of an achievement key, incomplete or complete; set by the scene that holds the list.</summary>
    public Func<string, bool, Sprite?>? iconFor;
    /// <summary>True while the notice must not be seen; null: never held back.</summary>
    public Func<bool>? heldBack;
    /// <summary>Played when the notice comes into view.</summary>
    public AudioSource? chime;

    /// <summary>The points before the score and the points it added, when the notice has texts for them.</summary>
    public void ShowPoints(float before, float added)
    {
        if (alreadyPoints != null) alreadyPoints.Value = AchievementText.Plain(before);
        if (addingPoints != null) addingPoints.Value = "+" + AchievementText.Plain(added);
    }

    public void ShowIcon(string key, bool complete)
    {
        if (icon == null) return;
        var sprite = iconFor?.Invoke(key, complete);
        icon.Sprite = sprite;
        icon.Enabled = sprite != null;
    }

    protected override void OnEnable() => StartSequence(CloseLater(), nameof(CloseLater));

    // Counted in the frames it can be seen: opened over it, the panel hides it and its time waits.
    private IEnumerator CloseLater()
    {
        float left = ShowSeconds;
        bool chimed = false;
        while (true)
        {
            bool held = heldBack != null && heldBack();
            var scale = held ? Vector3.Zero : Vector3.One;
            if (Transform.LocalScale != scale) Transform.LocalScale = scale;
            if (!held && !chimed)
            {
                chimed = true;
                chime?.Play();
                Log.Info($"Achievements: notice in view: {descriptionText?.Value}");
            }
            if (!held && left <= 0) break;
            yield return null;
            if (!held) left -= Engine.Time.DeltaTime;
        }
        var updater = AchievementUpdater.Instance;
        if (updater != null)
        {
            updater.playing = false;
            updater.StartShowNotification();
        }
        GameObject.SetActive(false);
    }
}

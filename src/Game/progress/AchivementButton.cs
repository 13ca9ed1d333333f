using System.Globalization;
using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Game.progress;

/// <summary>The achievement button "AB": its badge shows how many achievements are ready to claim.</summary>
public sealed class AchivementButton : Component
{
    public const string ObjectName = "AB";
    public const string BronzeFreeKey = TrophyKeys.BronzeFree;
    public const float BronzeFreePoints = 7f;
    public static readonly Vector3 ShownScale = new(0.7f, 0.7f, 0f);

    public GameObject? notificationCircle;
    public Text? notificationCircleText;
    [NonSerialized] private int _shownCount = int.MinValue;

    protected override void Start() => notificationCircle?.SetActive(RGF_GlobalConstant.notificationCount != 0);

    protected override void Update()
    {
        int n = RGF_GlobalConstant.notificationCount;
        // The text is rewritten only when the count moves, so a steady frame makes no string.
        if (notificationCircleText != null && n != _shownCount)
        {
            notificationCircleText.Value = n.ToString(CultureInfo.InvariantCulture);
            _shownCount = n;
        }
        notificationCircle?.SetActive(n != 0);
    }

    /// <summary>Hides the button.</summary>
    public void btn() => Transform.LocalScale = Vector3.Zero;

    /// <summary>Shows the button.</summary>
    public void btnscale() => Transform.LocalScale = ShownScale;

    /// <summary>Scores 7 on "BronzeFree".</summary>
    public void LevelUp() => AchievementUpdater.Instance?.Add(TrophyKeys.BronzeFree, BronzeFreePoints);
}

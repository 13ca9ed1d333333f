namespace KavoHome.Game.progress;

/// <summary>Counters shared by the achievement panel, the updater and the button's badge.</summary>
public static class RGF_GlobalConstant
{
    /// <summary>Achievements ready to claim (0 at launch).</summary>
    public static int notificationCount;

    internal static void ResetForNewLaunch() => notificationCount = 0;
}

using KavoHome.Game.shell;

namespace KavoHome.Game.progress;

/// <summary>Counters shared by the achievement panel, the updater and the button's badge.</summary>
public static class RGF_GlobalConstant
{
    /// <summary>Achievements ready to claim (0 at launch).</summary>
    public static int notificationCount { get => notificationCountPerLaunch.Value; set => notificationCountPerLaunch.Value = value; }
    private static readonly PerLaunch<int> notificationCountPerLaunch = new(0);
}

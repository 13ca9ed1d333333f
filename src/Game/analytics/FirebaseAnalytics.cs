using KavoHome.Game.shell;

namespace KavoHome.Game.analytics;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableOther }

/// <summary>The Firebase service's start-up: the dependency check and the collection switch.</summary>
public static class FirebaseAnalytics
{
    private static bool _collectionEnabled { get => _collectionEnabledPerLaunch.Value; set => _collectionEnabledPerLaunch.Value = value; }
    private static readonly PerLaunch<bool> _collectionEnabledPerLaunch = new(false);

    /// <summary>Set from the dependency check's completion, which may run on a pool thread.</summary>
    public static bool CollectionEnabled => _collectionEnabled;

    /// <summary>Replaced by tests; the desktop has no platform libraries to fix, so the check answers at once.</summary>
    public static Func<Task<DependencyStatus>> DependencyCheck { get => DependencyCheckPerLaunch.Value; set => DependencyCheckPerLaunch.Value = value; }
    private static readonly PerLaunch<Func<Task<DependencyStatus>>> DependencyCheckPerLaunch = new(static () => Task.Run(() => DependencyStatus.Available));

    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => DependencyCheck();

    public static void SetAnalyticsCollectionEnabled(bool enabled) => _collectionEnabled = enabled;
}

namespace KavoHome.Game.analytics;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableOther }

/// <summary>The Firebase service's start-up: the dependency check and the collection switch.</summary>
public static class FirebaseAnalytics
{
    private static volatile bool _collectionEnabled;

    /// <summary>Set from the dependency check's completion, which may run on a pool thread.</summary>
    public static bool CollectionEnabled => _collectionEnabled;

    /// <summary>Replaced by tests; the desktop has no platform libraries to fix, so the check answers at once.</summary>
    public static Func<Task<DependencyStatus>> DependencyCheck = static () => Task.Run(() => DependencyStatus.Available);

    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => DependencyCheck();

    public static void SetAnalyticsCollectionEnabled(bool enabled) => _collectionEnabled = enabled;

    internal static void ResetForNewLaunch()
    {
        _collectionEnabled = false;
        DependencyCheck = static () => Task.Run(() => DependencyStatus.Available);
    }
}

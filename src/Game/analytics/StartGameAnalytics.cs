using KavoHome.Platform;

namespace KavoHome.Game.analytics;

/// <summary>Starts GameAnalytics when its scene starts.</summary>
public sealed class StartGameAnalytics : Component
{
    protected override void Start() => GameAnalytics.Initialize();
}

using System.Runtime.CompilerServices;
using KavoHome.Game.progress;

namespace KavoHome.Game.Tests;

/// <summary>What the game checks more strictly under test than in play.</summary>
internal static class TestSwitches
{
    // Before any test makes an engine: a slip in a scoring key fails the test that makes it.
#pragma warning disable CA2255 // the switch must be on before the first test, whichever runs first
    [ModuleInitializer]
    internal static void On() => Environment.SetEnvironmentVariable(AchievementUpdater.StrictKeysSwitch, "1");
#pragma warning restore CA2255
}

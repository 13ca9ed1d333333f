using KavoHome.Game.rooms;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game;

/// <summary>The game's entry points for a host: the scene set in build order, and the set-up of a new launch.</summary>
public static class KavoGame
{
    /// <summary>Build index 0 is the splash, 1 the menu, the rooms from 2 on.</summary>
    public static IReadOnlyList<SceneDefinition> Scenes() => new[]
    {
        new SceneDefinition("splash", SplashScene.Build),
        new SceneDefinition(GameScenes.Menu, MenuScene.Build),
    }.Concat(RoomLayouts.All.Select(room => new SceneDefinition(room.Scene, room.Build))).ToArray();

    /// <summary>The colour a host shows while the game gets ready: the splash comes up over the same sky.</summary>
    public static Color LaunchColor => SplashScene.LaunchColor;

    /// <summary>
    /// Call before the engine loads its first scene: makes it the current engine (a new engine is a new launch, its
    /// class-wide values at their start) and registers what the host has not registered of the game's assets.
    /// </summary>
    public static void PrepareLaunch(Engine engine, string? assetsFolder = null)
    {
        engine.MakeCurrent();
        if (engine.Services.Prefs is Platform.Services.SqlitePreferenceStore store)
        {
            store.CountsUp = shell.GameKeys.CountsUp;
            // The grown-up is told once, on screen, that this launch may not keep what is played.
            if (store.PlaysFromMemory) engine.Services.Toast.Show(Platform.Services.SqlitePreferenceStore.FromMemoryNotice);
        }
        analytics.EventReporting.Bind(engine);
        GameAssets.RegisterDefaults(engine, assetsFolder ?? GameAssets.FindAssetsFolder());
        // Nothing leaves the game without a grown-up: every link out and the share sheet ask first.
        popups.GrownUpGate.Install(engine);
        popups.CrashGuard.Install(engine);
        popups.FamilyChoices.ApplyAudio(engine);
    }

    /// <summary>
    /// Call when the window has closed, before the services are disposed: the analytics reported in the last
    /// moments are still queued on their sinks' workers, which the process would otherwise end mid-write.
    /// </summary>
    public static void EndLaunch(Engine engine) => analytics.AnalyticsLog.For(engine).Close();
}

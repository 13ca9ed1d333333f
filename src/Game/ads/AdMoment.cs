using System.Collections;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.ads;

/// <summary>
/// When a full-screen card may cover the game: never under a finger (a drag would be cut in half) and never while a
/// scene is being replaced; a card asked for by a room move comes only once the new room is up, and not at all when
/// the child has gone back to the menu meanwhile.
/// </summary>
public static class AdMoment
{
    /// <summary>No finger down and no scene change under way.</summary>
    public static bool Clear(Engine engine) => !engine.Input.Held && !engine.Scenes.LoadPending;

    /// <summary>The splash and the menu are never covered by a card the game asked for by itself.</summary>
    public static bool InRoom(Engine engine) => engine.Scenes.ActiveScene.BuildIndex > GameScenes.MenuIndex;

    /// <summary>
    /// Waits for a clear moment and one frame of whatever is then up, then runs <paramref name="show"/>. With
    /// <paramref name="roomsOnly"/>, a moment that comes outside the rooms drops the card with a line.
    /// </summary>
    public static IEnumerator WhenClear(Engine engine, bool roomsOnly, Action show)
    {
        // Whatever is up draws once before anything covers it, and the moment must still be clear after that frame.
        do
        {
            while (!Clear(engine)) yield return Wait.NextFrame;
            yield return Wait.NextFrame;
        }
        while (!Clear(engine));
        if (roomsOnly && !InRoom(engine))
        {
            engine.Log.Info($"Ads: the interstitial a room move asked for is dropped: '{engine.Scenes.ActiveScene.Name}' is not a room");
            yield break;
        }
        show();
    }
}

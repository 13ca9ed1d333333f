using KavoHome.Game.ads;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.rooms;

/// <summary>What every room does when its scene starts and when the player walks on.</summary>
public static class RoomShell
{
    /// <summary>"snd" 0 turns the room's music object off, 1 on; anything else leaves it as the scene has it.</summary>
    public static void ApplyMusic(Engine engine, GameObject? snd)
    {
        if (snd == null) return;
        int value = engine.Services.Prefs.GetInt(GameKeys.Sound, 0);
        if (value == 0) snd.SetActive(false);
        else if (value == 1) snd.SetActive(true);
    }

    /// <summary>A room-to-room move: the pacing counter once, then the load.</summary>
    public static void MoveTo(Engine engine, string scene)
    {
        ads_sequence.Pace(engine);
        engine.Scenes.LoadScene(scene);
    }
}

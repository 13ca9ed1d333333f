using KavoHome.Game.rooms.layout;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;

namespace KavoHome.Game.Tests.Rooms;

/// <summary>
/// Every fixture of a room that answers a tap with a sound has a sound of its own kind, and no two fixtures next to
/// each other in the room sound the same: a child who taps along the wall hears the door, then the radio, then the
/// tap, not the same knock three times.
/// </summary>
public class FixtureSoundTests
{
    private sealed class Recorder : IAudioBackend
    {
        public readonly List<string> Played = new();
        public int Play(AudioClip clip, float volume, bool loop) { Played.Add(clip.Name); return 0; }
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) { }
    }

    /// <summary>Sounds every drop and every button press makes: they are the finger's, not the fixture's.</summary>
    private static readonly HashSet<string> Shared = new() { RoomBuilder.DropClip, RoomBuilder.BucketClip, "click", "click_s" };

    /// <summary>Stars, hearts and presents to unlock sound alike on purpose: they are the game's rewards, not the house's fixtures.</summary>
    private static bool IsFixture(string name) =>
        !name.StartsWith("stars_", StringComparison.Ordinal) && !name.StartsWith("heart", StringComparison.Ordinal)
        && !name.EndsWith("_locked", StringComparison.Ordinal) && !name.EndsWith("Lock", StringComparison.Ordinal) && name != "unlock";

    /// <summary>Each fixture's button, left to right, with the first sound of its own that a tap starts.</summary>
    public static List<(string Fixture, float X, string? Sound)> SoundsOf(string scene)
    {
        var heard = new List<(string, float, string?)>();
        var done = new HashSet<string>();
        while (true)
        {
            var recorder = new Recorder();
            var room = new PlayRoom(scene, coversUp: true, beforeLoad: e => e.Audio.Backend = recorder);
            var e = room.Engine;
            var buttons = new List<Button>();
            e.FindObjectsOfType(buttons);
            var next = buttons.Where(b => !b.IsDestroyed && b.CanClick && b.Transform.IsChildOf(room.Content))
                .OrderBy(b => b.GameObject.ToString(), StringComparer.Ordinal)
                .FirstOrDefault(b => !done.Contains(b.GameObject.ToString()));
            if (next == null) return heard.OrderBy(h => h.Item2).ToList();
            done.Add(next.GameObject.ToString());
            if (!IsFixture(next.Name)) continue;
            float x = room.Local(next.Rect.WorldRect.Center).X;
            room.Show(x);
            room.Settle(0.3f);
            e.Ui.Layout();
            var screen = e.Input.WorldToScreen(next.Rect.WorldRect.Center);
            if (e.Touch.At(screen).Button != next) continue;
            recorder.Played.Clear();
            e.Input.Feed(true, screen);
            room.Game.Step();
            e.Input.Feed(false, screen);
            room.Game.Step(3);
            if (room.Game.Scene != scene) continue;
            heard.Add((next.Name, x, recorder.Played.FirstOrDefault(p => !Shared.Contains(p))));
        }
    }

    [Theory]
    [InlineData(GameScenes.OutDoor)]
    [InlineData(GameScenes.LivingKitchen)]
    [InlineData(GameScenes.MomDadRoom)]
    [InlineData(GameScenes.BathRoom)]
    [InlineData(GameScenes.BabyRoom)]
    public void Neighbouring_fixtures_sound_different(string scene)
    {
        var heard = SoundsOf(scene);
        var table = string.Join("; ", heard.Select(h => $"{h.Fixture}@{h.X:0}={h.Sound ?? "-"}"));
        Assert.True(heard.Count(h => h.Sound != null) >= 1, $"{scene}: {table}");
        var sounding = heard;
        for (int i = 1; i < sounding.Count; i++)
            Assert.True(sounding[i].Sound == null || sounding[i].Sound != sounding[i - 1].Sound,
                $"{scene}: {sounding[i - 1].Fixture} and {sounding[i].Fixture} side by side both play '{sounding[i].Sound}' ({table})");
    }
}

using System.Numerics;
using KavoHome.Game.play;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Physics;

namespace KavoHome.Game.Tests.Play;

/// <summary>
/// A child let loose on a room: taps and carries at random points, the room scrolled now and then, the ways out
/// and the trophies left alone. Afterwards every thing is still in the room (eaten food excepted), no error was
/// logged and the hearts never went below nothing.
/// </summary>
public static class RandomPlay
{
    private static readonly string[] Leave = { "Back", "Forward", "AB" };

    private const float BodyReach = 2f;

    private static bool Near(Aabb column, Vector2 p) =>
        p.X >= column.Min.X - BodyReach && p.X <= column.Max.X + BodyReach && p.Y >= column.Min.Y && p.Y <= column.Max.Y;

    public static void TapAndCarry(PlayRoom room, string scene, int cycles, int seed)
    {
        var rng = new Random(seed);
        var colliders = new List<BoxCollider>();
        room.Content.GameObject.GetComponentsInChildren(colliders, includeInactive: true);
        var things = colliders.Select(c => c.GameObject).Where(o => o.GetComponent<Rigidbody>() != null && !o.CompareTag("surface")).Distinct().ToList();
        var ways = new List<PlayClearance>();
        room.Engine.FindObjectsOfType(ways);
        int taps = 0, carries = 0, buttons = 0;
        for (int cycle = 0; cycle < cycles; cycle++)
        {
            if (rng.Next(20) == 0) room.Stage.HorizontalNormalizedPosition = (float)rng.NextDouble();
            var start = new Vector2((float)(rng.NextDouble() * 17 - 8.5), (float)(rng.NextDouble() * 9.6 - 4.8));
            var touch = room.Engine.Touch.At(room.Engine.Input.WorldToScreen(start));
            if (touch.Button != null && Leave.Contains(touch.Button.Name)) continue;
            if (touch.Button != null) buttons++;
            room.Press(start);
            var pressed = room.Engine.Input.PressedObject;
            var end = start;
            if (rng.Next(2) == 0)
            {
                taps++;
                // A person pressed and let go where they stand in an arrow's band is let go on the way out as well:
                // moved out of the band, as a carry's end is.
                if (pressed != null && pressed.CompareTag(PlayNames.CharacterTag) && ways.Any(w => Near(w.Column, start)))
                {
                    end = new Vector2(-start.X * 0.5f, start.Y);
                    room.Move(end);
                }
            }
            else
            {
                carries++;
                end = new Vector2((float)(rng.NextDouble() * 17 - 8.5), (float)(rng.NextDouble() * 9.6 - 4.8));
                // Someone let go on a way out leaves with the child: ends in the arrows' bands, or near enough for a
                // carried body to reach into them, stay out of this walk.
                if (ways.Any(w => Near(w.Column, end))) end.X = -end.X * 0.5f;
                int frames = rng.Next(1, 30);
                for (int i = 1; i <= frames; i++) room.Move(Vector2.Lerp(start, end, i / (float)frames));
            }
            room.Release();
            room.Game.Step(rng.Next(0, 20));
            Assert.True(room.Game.Prefs.GetInt(GameKeys.TotalHearts) >= 0, $"hearts below 0 after cycle {cycle}");
            Assert.True(scene == room.Game.Scene, $"left for {room.Game.Scene} at cycle {cycle}: pressed {pressed} ({touch.Button?.Name}) at {start}, let go at {end}");
        }
        room.Settle(3);

        Assert.True(buttons > cycles / 20 && taps > cycles / 5 && carries > cycles / 5, $"{buttons} button presses, {taps} taps, {carries} carries");
        foreach (var o in things)
        {
            if (o.IsDestroyed) { Assert.True(o.CompareTag("eating"), $"{o} is gone"); continue; }
            // Worn glasses are kept, hidden, on the face; they are in the room all the same.
            if (!o.ActiveInHierarchy && o.CompareTag("glasses")) continue;
            var centre = room.Local(PlayRoom.Centre(o));
            Assert.InRange(centre.X, -1920, 1920);
            Assert.True(centre.Y >= -560 && centre.Y <= 540, $"{o} is at {centre}");
        }
        Assert.False(room.HasErrors, room.Errors);
        Assert.DoesNotContain(room.Game.Log.Lines, l => l.Text.Contains("Exception", StringComparison.Ordinal));
    }
}

using System.Numerics;
using System.Reflection;
using KavoHome.Game.shell;
using KavoHome.Platform;
using Xunit.Abstractions;

namespace KavoHome.Game.Tests.Play;

/// <summary>
/// Long random play in one room, headless with a fixed clock: what the room holds (objects, components, tweens,
/// sequences, shown pictures, particles) must not grow with the time played.
/// </summary>
public sealed class LongPlayTests
{
    private readonly ITestOutputHelper _out;
    public LongPlayTests(ITestOutputHelper output) => _out = output;

    /// <summary><see cref="Graphics"/> leaves out the chalk on the board, <see cref="Chalk"/>: drawing is meant to fill it, up to its own bound.</summary>
    public readonly record struct Census(long Frame, int Objects, int Components, int Tweens, int Sequences, int Graphics, int Particles, int Chalk = 0)
    {
        public override string ToString() =>
            $"frame {Frame}: {Objects} objects, {Components} components, {Tweens} tweens, {Sequences} sequences, {Graphics} pictures shown, {Particles} particles, {Chalk} chalk";
    }

    private static readonly PropertyInfo SequencesOf = typeof(Engine).GetProperty("Sequences", BindingFlags.NonPublic | BindingFlags.Instance)!;

    public static Census Count(Engine e)
    {
        var components = new List<Component>();
        e.FindObjectsOfType(components, includeInactive: true);
        var graphics = new List<Graphic>();
        e.FindObjectsOfType(graphics);
        var effects = new List<ParticleEffect>();
        e.FindObjectsOfType(effects);
        // The engine keeps its running sequences to itself; the census reads the list (finished ones go at the sweep).
        var runner = SequencesOf.GetValue(e)!;
        int sequences = ((System.Collections.ICollection)runner.GetType().GetField("_running", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(runner)!).Count;
        return new Census(e.Time.FrameCount, components.Select(c => c.GameObject).Distinct().Count(), components.Count, e.Tweens.Count, sequences,
            graphics.Count(g => g.Enabled && g.GameObject.ActiveInHierarchy && !IsChalk(g)), effects.Sum(p => p.ParticleCount),
            graphics.Count(g => g.Enabled && g.GameObject.ActiveInHierarchy && IsChalk(g)));
    }

    private static bool IsChalk(Graphic g) => g is Image { Sprite.Name: KavoHome.Game.rooms.MomDad.ChalkDrawing.DotSprite };

    /// <summary>Random taps and carries for <paramref name="minutes"/> of play at 60 frames a second; a census every minute.</summary>
    public static List<Census> Play(PlayRoom room, string scene, double minutes, int seed)
    {
        var rng = new Random(seed);
        var censuses = new List<Census> { Count(room.Engine) };
        long frames = (long)(minutes * 60 * 60), next = 3600;
        string[] leave = { "Back", "Forward", "AB" };
        while (room.Engine.Time.FrameCount < frames)
        {
            if (rng.Next(20) == 0) room.Stage.HorizontalNormalizedPosition = (float)rng.NextDouble();
            var start = new Vector2((float)(rng.NextDouble() * 17 - 8.5), (float)(rng.NextDouble() * 9.6 - 4.8));
            var touch = room.Engine.Touch.At(room.Engine.Input.WorldToScreen(start));
            if (touch.Button != null && leave.Contains(touch.Button.Name)) { room.Game.Step(); continue; }
            room.Press(start);
            if (rng.Next(2) == 1)
            {
                var end = new Vector2((float)(rng.NextDouble() * 12 - 6), (float)(rng.NextDouble() * 9.6 - 4.8));
                int steps = rng.Next(1, 30);
                for (int i = 1; i <= steps; i++) room.Move(Vector2.Lerp(start, end, i / (float)steps));
            }
            room.Release();
            room.Game.Step(rng.Next(0, 20));
            if (room.Game.Scene != scene) break;
            if (room.Engine.Time.FrameCount >= next) { censuses.Add(Count(room.Engine)); next += 3600; }
        }
        return censuses;
    }

    [Theory]
    [InlineData(GameScenes.LivingKitchen)]
    [InlineData(GameScenes.BabyRoom)]
    [InlineData(GameScenes.BathRoom)]
    [InlineData(GameScenes.MomDadRoom)]
    public void Twenty_six_minutes_of_random_play_leave_the_room_holding_what_it_held(string scene)
    {
        var room = new PlayRoom(scene, coversUp: true);
        var censuses = Play(room, scene, 26, seed: 20270102);
        foreach (var c in censuses) _out.WriteLine(c.ToString());
        Assert.True(censuses.Count >= 20, $"play left {scene} after {censuses[^1].Frame} frames");
        // After the first minutes (things opened, effects started), nothing keeps growing.
        var early = censuses[5];
        var late = censuses[^1];
        Assert.True(late.Objects <= early.Objects * 1.2 + 10, $"objects {early.Objects} -> {late.Objects}");
        Assert.True(late.Components <= early.Components * 1.2 + 10, $"components {early.Components} -> {late.Components}");
        Assert.True(late.Tweens <= Math.Max(early.Tweens, 1) * 3 + 20, $"tweens {early.Tweens} -> {late.Tweens}");
        Assert.True(late.Sequences <= Math.Max(early.Sequences, 1) * 3 + 20, $"sequences {early.Sequences} -> {late.Sequences}");
        Assert.True(late.Graphics <= early.Graphics * 1.2 + 10, $"pictures shown {early.Graphics} -> {late.Graphics}");
        Assert.True(censuses.Max(c => c.Chalk) <= KavoHome.Game.rooms.MomDad.ChalkDrawing.MaxDots, "more chalk than the board holds");
        Assert.False(room.HasErrors, room.Errors);
    }
}

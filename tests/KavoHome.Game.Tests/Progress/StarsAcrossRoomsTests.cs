using KavoHome.Game.play;
using KavoHome.Game.progress;
using KavoHome.Game.rooms;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Progress;

/// <summary>
/// A long random run over every room's stars and gift box and the pieces that follow the finger (pressed, dragged
/// about and let go with the real pointer), then a new launch on the same store.
/// </summary>
public class StarsAcrossRoomsTests
{
    private static readonly string[] Rooms = [GameScenes.OutDoor, GameScenes.LivingKitchen, GameScenes.MomDadRoom, GameScenes.BathRoom, GameScenes.BabyRoom];

    [Fact]
    public void Ten_thousand_presses_across_rooms_keep_the_bar_in_range_and_every_won_toy_stays_won_after_a_restart()
    {
        string path = Path.Combine(Path.GetTempPath(), $"kavo-stars-{Guid.NewGuid():N}.db");
        var store = SqlitePreferenceStore.Open(path, new Log());
        store.SetInt(GameKeys.PrivacyPolicy, 1);
        var game = new GameHost(seed: 7, configure: s => s.Prefs = store);
        var rng = new Random(18);
        var stars = new List<GameObject>();
        var pieces = new List<DragPiece>();
        var piecesPlayed = new HashSet<string>();
        var won = new HashSet<string>();
        for (int press = 0, room = 0; press < 10_000; room++)
        {
            game.Engine.Scenes.LoadScene(Rooms[room % Rooms.Length]);
            game.Step();
            for (int i = 0; i < 400 && press < 10_000; i++, press++)
            {
                game.Engine.FindGameObjectsWithTag(star_gotopos.StarsTag, stars);
                game.Engine.FindObjectsOfType(pieces);
                int pick = rng.Next(stars.Count + 3);
                if (pick < stars.Count) stars[pick].GetComponent<star_gotopos>()!.star_press();
                else if (pick == stars.Count) game.Engine.FindWithTag(star_gotopos.FlyingTag)?.GetComponent<star_gotopos>()!.flyingstar_press();
                else if (pick == stars.Count + 1) game.Engine.FindWithTag(star_gotopos.GiftTag)?.GetComponent<gift_Script>()!.gift_box();
                else if (pieces.Count > 0 && PlayWith(game, pieces[rng.Next(pieces.Count)], rng) is { } played) piecesPlayed.Add(played);
                game.Step(rng.Next(1, 40));
                Assert.InRange(star_gotopos.counter, -1, 5);
            }
            var locks = new List<itemchk>();
            game.Engine.FindObjectsOfType(locks, includeInactive: true);
            foreach (var l in locks) if (l.ItemUnlocked()) won.Add(l.savestring);
        }
        Assert.NotEmpty(won);
        // Every kind of piece had the finger at some point (the room's own children in front of them took the rest).
        Assert.Superset(new HashSet<string> { nameof(Drag), nameof(Drag1), nameof(Drag2) }, piecesPlayed);
        Assert.DoesNotContain(game.Log.Lines, l => l.Level >= LogLevel.Error);

        store.Dispose();

        using var reopened = SqlitePreferenceStore.Open(path, new Log());
        var next = new GameHost(seed: 8, configure: s => s.Prefs = reopened);
        Assert.Equal(-1, star_gotopos.counter);
        foreach (var key in won) Assert.Equal(1, next.Engine.Services.Prefs.GetInt(key, 0));
        File.Delete(path);
    }

    /// <summary>A finger on the piece, wandering for a while, then lifted: while the piece has the press, nothing else is carried.</summary>
    /// <returns>The piece's class when it had the press.</returns>
    private static string? PlayWith(GameHost game, DragPiece piece, Random rng)
    {
        string? had = null;
        var e = game.Engine;
        var box = piece.GetComponent<Platform.Physics.BoxCollider>()!.Bounds;
        var at = box.Center;
        // Scrolled into view first, as a child does to reach it.
        var stage = DragAndDrop.Instance!.CurrentScroll!;
        PlayRoom.Show(stage, stage.Content!.InverseTransformPoint(at).X);
        at = piece.GetComponent<Platform.Physics.BoxCollider>()!.Bounds.Center;
        float height = piece.Transform.Position.Y;
        e.Input.Feed(true, e.Input.WorldToScreen(at));
        game.Step();
        for (int f = rng.Next(1, 30); f > 0; f--)
        {
            at += new System.Numerics.Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f);
            e.Input.Feed(true, e.Input.WorldToScreen(at));
            game.Step();
            // A child drawn in front of the piece takes the press instead; otherwise the press is the piece's alone.
            if (e.Input.PressedObject != piece.GameObject) continue;
            had = piece.GetType().Name;
            Assert.False(DragAndDrop.Instance!.draggingItem, $"{piece.GameObject} in the finger, and the room's finger carries something too");
            if (piece is Drag1) Assert.Equal(height, piece.Transform.Position.Y, 3);
        }
        e.Input.Feed(false, e.Input.ScreenPosition);
        game.Step();
        return had;
    }
}

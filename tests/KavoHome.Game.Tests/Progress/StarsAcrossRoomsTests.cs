using KavoHome.Game.progress;
using KavoHome.Game.rooms;
using KavoHome.Game.shell;
using KavoHome.Game.Tests.Play;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Progress;

/// <summary>A long random run over every room's stars and gift box, then a new launch on the same store.</summary>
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
        var won = new HashSet<string>();
        for (int press = 0, room = 0; press < 10_000; room++)
        {
            game.Engine.Scenes.LoadScene(Rooms[room % Rooms.Length]);
            game.Step();
            for (int i = 0; i < 400 && press < 10_000; i++, press++)
            {
                game.Engine.FindGameObjectsWithTag(star_gotopos.StarsTag, stars);
                int pick = rng.Next(stars.Count + 2);
                if (pick < stars.Count) stars[pick].GetComponent<star_gotopos>()!.star_press();
                else if (pick == stars.Count) game.Engine.FindWithTag(star_gotopos.FlyingTag)?.GetComponent<star_gotopos>()!.flyingstar_press();
                else game.Engine.FindWithTag(star_gotopos.GiftTag)?.GetComponent<gift_Script>()!.gift_box();
                game.Step(rng.Next(1, 40));
                Assert.InRange(star_gotopos.counter, -1, 5);
            }
            var locks = new List<itemchk>();
            game.Engine.FindObjectsOfType(locks, includeInactive: true);
            foreach (var l in locks) if (l.ItemUnlocked()) won.Add(l.savestring);
        }
        Assert.NotEmpty(won);
        Assert.Empty(game.Log.Lines.Where(l => l.Level >= LogLevel.Error));

        store.Dispose();

        GameLaunch.ResetClassWideState();
        using var reopened = SqlitePreferenceStore.Open(path, new Log());
        var next = new GameHost(seed: 8, configure: s => s.Prefs = reopened);
        Assert.Equal(-1, star_gotopos.counter);
        foreach (var key in won) Assert.Equal(1, next.Engine.Services.Prefs.GetInt(key, 0));
        File.Delete(path);
    }
}

/*
 * Checks small promotion components in one-scene headless hosts: a tile that cycles pictures, a
 * switch that shows and hides a promo, and a holder that hides itself. Each test builds its scene,
 * steps a frame so the components can run, then reads active flags, sprite names or log lines. The
 * tile tests share one scene builder, which takes the number of pictures.
 */
using KavoHome.Game.promo;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.Tests.Promo;

public class PresenterTests
{
    private static (HeadlessHost Host, MoreGamesForCrossPromo_Kavo Tile, GameObject Parent) Tile(int pictures)
    {
        // Assigned inside the scene callback, so both are null until the host has built the scene.
        MoreGamesForCrossPromo_Kavo? tile = null;
        GameObject? parent = null;
        var host = new HeadlessHost(new[]
        {
            new SceneDefinition("tile", e =>
            {
                var canvas = SceneKit.Canvas(e, "Canvas").Transform;
                parent = SceneKit.Node(e, "Holder", canvas);
                var image = SceneKit.Panel(e, "Tile", parent.Transform, Color.White, 0, 0, 200, 200);
                tile = image.GameObject.AddComponent<MoreGamesForCrossPromo_Kavo>();
                tile.rawImage = image;
                for (int i = 0; i < pictures; i++) tile.moreImages.Add(new Sprite($"picture{i}", 10, 10));
            }),
        });
        host.Step();
        return (host, tile!, parent!);
    }

    [Fact]
    public void The_more_games_tile_shows_its_pictures_in_turn_once_a_second_of_real_time_even_when_paused()
    {
        var (host, tile, _) = Tile(3);
        var shown = new List<string>();
        host.Engine.Time.TimeScale = 0;
        // Each name is read before the clock moves, so the samples fall at 0, 1, 2, 3 and 4 s, and
        // with three pictures the turn wraps to picture0 at 3 s. A tile counting scaled time would
        // stay on picture0 here.
        for (int i = 0; i < 5; i++)
        {
            shown.Add(tile.rawImage!.Sprite!.Name);
            host.Advance(1f);
        }
        Assert.Equal(new[] { "picture0", "picture1", "picture2", "picture0", "picture1" }, shown);
    }

    [Fact]
    public void A_tile_without_pictures_logs_and_hides_its_parent_and_hiding_the_tile_hides_its_parent_too()
    {
        var (host, _, parent) = Tile(0);
        Assert.True(host.LogSink.Lines.Exists(l => l.Level == LogLevel.Error && l.Text == "More images has no texture in MoreGamesForCrossPromo_Kavo"));
        Assert.False(parent.ActiveSelf);

        // With two pictures the empty-list error can't be what hides the parent, and the log check
        // confirms that.
        var (host2, tile, parent2) = Tile(2);
        tile.GameObject.SetActive(false);
        Assert.False(parent2.ActiveSelf);
        Assert.DoesNotContain(host2.LogSink.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_cross_promotion_switch_hides_its_promo_at_creation_and_shows_it_on_request_and_the_native_holder_hides_itself()
    {
        GameObject? promo = null, holder = null;
        var host = new HeadlessHost(new[]
        {
            new SceneDefinition("s", e =>
            {
                promo = e.CreateObject("Promo");
                // The promo is set after AddComponent returns, so the switch can hide it only from
                // then on.
                e.CreateObject("Switch").AddComponent<ShowCrossPromotion_Kavo>().promo = promo;
                holder = e.CreateObject("NativeAdHolder");
                holder.AddComponent<LoadScreenWithNativeAd_Kavo>();
            }),
        });
        host.Step();
        Assert.False(promo!.ActiveSelf);
        Assert.False(holder!.ActiveSelf);
        ShowCrossPromotion_Kavo.instance!.ShowCrossPromo();
        Assert.True(promo.ActiveSelf);
        ShowCrossPromotion_Kavo.instance.HideCrossPromo();
        Assert.False(promo.ActiveSelf);
    }
}

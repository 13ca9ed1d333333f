/*
 * Runs the more-apps page against a local HTTP server and a data folder, and checks what it shows,
 * stores and requests. World builds the scene, Open shows the page and runs one frame, Settle lets
 * the downloads finish, and Titles or Entries read the strip as it stands at that moment. The page
 * starts from its cache, or from the built-in entries when no cached app can be shown, and a newer
 * descriptor then replaces the list. Tests that need an earlier launch call FillCache first and
 * open a second world on the same folder. Checks right after Open therefore concern the first
 * frame, and those after Settle the final state.
 */
using System.Text;
using KavoHome.Game.promo;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Tests.Services;
using static KavoHome.Game.Tests.Promo.PromoFixtures;

namespace KavoHome.Game.Tests.Promo;

public class MoreAppsPageTests
{
    private static readonly string[] BuiltIn = { "Kavo Farm", "Kavo Town", "Kavo Garden" };

    /// <summary>The game's own more-apps page on a bare canvas; it opens when the test asks.</summary>
    private static void PageScene(Engine e, PromoWorld w)
    {
        SceneKit.MainCamera(e, Palette.Sky);
        PromoUi.MoreAppsPage(e, SceneKit.Canvas(e, "Canvas").Transform, null);
    }

    /// <summary>
    /// Logging is switched on before the caller's settings run, because several tests look for
    /// plain information lines; a caller can still switch it off again. The timeout is in seconds.
    /// </summary>
    private static PromoWorld World(LocalHttpServer? server = null, string? data = null, Action<Dictionary<string, object>>? settings = null, double timeout = 60) =>
        new(PageScene, server, data, s => { s[PromoSettings.LogOn.Key] = true; settings?.Invoke(s); }, timeout);

    /// <summary>
    /// The page is reached through its static instance, so the world must already be built. The
    /// single step gives the page one frame before the test reads the strip.
    /// </summary>
    private static void Open(PromoWorld w)
    {
        ShowCrossPromotion_Kavo.instance!.ShowCrossPromo();
        w.Step();
    }

    /// <summary>
    /// Inactive and destroyed children are passed over, so leftovers of a rebuilt list do not count
    /// as entries. Sorting by X gives the order seen on screen, which may differ from the order of
    /// the children.
    /// </summary>
    private static List<ItemView> Entries(PromoWorld w) =>
        Enumerable.Range(0, w.Engine.Find("Strip")!.Transform.ChildCount).Select(i => w.Engine.Find("Strip")!.Transform.GetChild(i).GameObject)
            .Where(o => o.ActiveSelf && !o.IsDestroyed).Select(o => o.GetComponent<ItemView>()!).OrderBy(v => v.Transform.LocalPosition.X).ToList();

    private static string[] Titles(PromoWorld w) => Entries(w).Select(v => v.appName!.Value).ToArray();

    /// <summary>A first run against a good server: the cache then holds <paramref name="apps"/> with their icons.</summary>
    private static string FillCache(string data, int version, int apps)
    {
        // Server and world are both disposed on return, so the next world on this folder starts as
        // a new launch with only the files to go by.
        using var server = new LocalHttpServer();
        var json = Descriptor(version, Apps(server, apps));
        Serve(server, "/more.json", json);
        ServeIcons(server, apps);
        using var w = World(server, data);
        Open(w);
        w.Settle();
        // Proves that the cache was really filled, so a later failure in the calling test cannot
        // come from a broken first run.
        Assert.Equal(Enumerable.Range(0, apps).Select(i => $"App {i}"), Titles(w));
        return json;
    }

    [Fact]
    public void First_load_shows_the_built_in_entries_then_the_downloaded_apps_without_the_app_itself()
    {
        var server = new LocalHttpServer();
        // The first id holds characters with a meaning in a query string, for the tap at the end,
        // and the third is the app's own id, which must not be listed.
        var apps = new[]
        {
            new App("com.maker.a&b=c#d", "App 0", server.Url("/icon/0.png")),
            new App("com.maker.a1", "App 1", server.Url("/icon/1.png")),
            new App(PromoWorld.OwnId, "Kavo Home", server.Url("/icon/2.png")),
            new App("com.maker.a3", "App 3", server.Url("/icon/3.png")),
        };
        var json = Descriptor(1, apps);
        Serve(server, "/more.json", json);
        ServeIcons(server, 4);
        using var w = World(server);
        Open(w);
        Assert.Equal(BuiltIn, Titles(w));

        w.Settle();
        Assert.Equal(new[] { "App 0", "App 1", "App 3" }, Titles(w));
        Assert.Equal(Encoding.UTF8.GetBytes(json), w.Bytes("Ostrell_MoreApps.json"));
        // Icon files are numbered by position in the descriptor, not on the page: App 3 is the
        // third entry shown but owns MoreAppIcon_3. Leaving out the app itself must not shift the
        // numbers.
        for (int i = 0; i < 4; i++) Assert.Equal(Png((byte)(20 * i), 100, 200), w.Bytes($"MoreAppIcon_{i}.png")); // the app itself is cached too
        Assert.True(w.Log.Contains("MoreAppsPage: First time file load"));
        Assert.All(Entries(w), v => Assert.NotNull(v.icon!.Sprite!.Texture)); // decoded icons, not the placeholder
        Assert.Empty(w.Problems);

        // A tap opens the store page, the id escaped as one query value.
        w.Click(Entries(w)[0].btn!);
        // Unescaped, the & would begin a second query parameter and the # would cut off the rest
        // as a fragment, so the store would be asked for another id.
        Assert.Equal("https://play.google.com/store/apps/details?id=com.maker.a%26b%3Dc%23d", Assert.Single(w.Launcher.Opened));
    }

    [Fact]
    public void A_newer_version_deletes_icons_past_its_list_downloads_the_rest_again_and_rebuilds_the_list()
    {
        var data = Path.Combine(Path.GetTempPath(), "kavo-promo-" + Guid.NewGuid().ToString("N"));
        FillCache(data, version: 3, apps: 5);

        var server = new LocalHttpServer();
        // Version 4 beats the cached 3, and the list shrinks from five apps to two, which leaves
        // positions 2 to 4 without an owner.
        var fresh = Descriptor(4, new App("com.maker.n0", "New 0", server.Url("/new/0.png")), new App("com.maker.n1", "New 1", server.Url("/new/1.png")));
        Serve(server, "/more.json", fresh);
        var asked0 = Counted(server, "/new/0.png", Png(1, 2, 3), "image/png");
        var asked1 = Counted(server, "/new/1.png", Png(4, 5, 6), "image/png");
        using var w = World(server, data);
        Open(w);
        Assert.Equal(new[] { "App 0", "App 1", "App 2", "App 3", "App 4" }, Titles(w)); // from the cache, at once

        w.Settle();
        Assert.Equal(new[] { "New 0", "New 1" }, Titles(w));
        Assert.Equal(Encoding.UTF8.GetBytes(fresh), w.Bytes("Ostrell_MoreApps.json"));
        // Since file names hold only the position, icons 0 and 1 must be fetched again even though
        // those files exist; otherwise New 0 would appear with the picture of App 0.
        Assert.Equal(Png(1, 2, 3), w.Bytes("MoreAppIcon_0.png"));
        Assert.Equal(Png(4, 5, 6), w.Bytes("MoreAppIcon_1.png"));
        Assert.All(new[] { 2, 3, 4 }, i => Assert.False(w.Exists($"MoreAppIcon_{i}.png")));
        // Counted hands back a function that reads the number of requests so far; one each means
        // that no icon was fetched twice.
        Assert.Equal((1, 1), (asked0(), asked1()));
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void An_equal_version_changes_nothing()
    {
        var data = Path.Combine(Path.GetTempPath(), "kavo-promo-" + Guid.NewGuid().ToString("N"));
        var cached = FillCache(data, version: 3, apps: 2);
        var icon0 = File.ReadAllBytes(Path.Combine(data, "MoreAppIcon_0.png"));

        var server = new LocalHttpServer();
        // The content differs while the version stays 3, so the test shows that the version number
        // alone decides whether a download is used.
        Serve(server, "/more.json", Descriptor(3, new App("com.maker.x", "Other", server.Url("/x.png"))));
        var askedIcon = Counted(server, "/x.png", Png(9, 9, 9), "image/png");
        using var w = World(server, data);
        Open(w);
        w.Settle();
        Assert.True(w.Log.Contains("MoreAppsPage: Downloaded version is not new."));
        Assert.Equal(new[] { "App 0", "App 1" }, Titles(w));
        Assert.Equal(Encoding.UTF8.GetBytes(cached), w.Bytes("Ostrell_MoreApps.json"));
        Assert.Equal(icon0, w.Bytes("MoreAppIcon_0.png"));
        Assert.Equal(0, askedIcon());
    }

    /// <summary>
    /// Covers three kinds of failure: an error status, a body that does not parse, and no response
    /// at all.
    /// </summary>
    public enum BadAnswer { NotFound, ServerError, TruncatedJson, NotJson, Refused, NoAnswer }

    [Theory]
    [InlineData(BadAnswer.NotFound, "MoreAppsPage: WWW error: HTTP/1.1 404 Not Found")]
    [InlineData(BadAnswer.ServerError, "MoreAppsPage: WWW error: HTTP/1.1 500 Internal Server Error")]
    [InlineData(BadAnswer.TruncatedJson, "MoreAppsPage: Error parsing downloaded descriptor file")]
    [InlineData(BadAnswer.NotJson, "MoreAppsPage: Error parsing downloaded descriptor file")]
    [InlineData(BadAnswer.Refused, "MoreAppsPage: WWW error: ")]
    [InlineData(BadAnswer.NoAnswer, "MoreAppsPage: WWW error: Request timeout after 1 s")]
    public void A_bad_answer_leaves_the_last_good_cache_and_the_page_as_they_were(BadAnswer answer, string line)
    {
        var data = Path.Combine(Path.GetTempPath(), "kavo-promo-" + Guid.NewGuid().ToString("N"));
        var cached = FillCache(data, version: 3, apps: 2);
        var icons = Enumerable.Range(0, 2).Select(i => File.ReadAllBytes(Path.Combine(data, $"MoreAppIcon_{i}.png"))).ToList();

        var server = new LocalHttpServer();
        // Version 9 is newer than the cached 3, so the page and the cache would visibly change if
        // any of these answers were accepted. The 500 answer carries this descriptor whole, so
        // there only the status can rule it out.
        var newer = Descriptor(9, Apps(server, 1));
        // Refused has no case because it needs no route: the settings callback below points the
        // descriptor address at a dead one.
        switch (answer)
        {
            case BadAnswer.NotFound: server.Reply("/more.json", 404, "gone"); break;
            case BadAnswer.ServerError: server.Reply("/more.json", 500, newer); break;
            case BadAnswer.TruncatedJson: Serve(server, "/more.json", newer[..(newer.Length / 2)]); break;
            case BadAnswer.NotJson: Serve(server, "/more.json", "<html>Sign in to the hotel Wi-Fi</html>"); break;
            // The handler waits until its token is cancelled, so only the client's own timeout can
            // end the request.
            case BadAnswer.NoAnswer: server.Map("/more.json", (s, t) => Task.Delay(Timeout.Infinite, t)); break;
        }
        using var w = World(server, data, s =>
        {
            if (answer == BadAnswer.Refused) s[PromoSettings.MoreAppsDescriptorUrl.Key] = DeadUrl();
        }, timeout: answer == BadAnswer.NoAnswer ? 1 : 60); // only the silent server is waited out
        Open(w);
        w.Settle();

        Assert.Equal(new[] { "App 0", "App 1" }, Titles(w));
        Assert.Equal(Encoding.UTF8.GetBytes(cached), w.Bytes("Ostrell_MoreApps.json"));
        for (int i = 0; i < 2; i++) Assert.Equal(icons[i], w.Bytes($"MoreAppIcon_{i}.png"));
        // Just the start of the line is matched, since the text that follows a refused connection
        // is left open in the case above.
        var problem = Assert.Single(w.Problems, p => p.StartsWith(line, StringComparison.Ordinal));
        // Unreadable text also names what the reader found wrong, on its own line before it.
        int expected = answer is BadAnswer.TruncatedJson or BadAnswer.NotJson ? 2 : 1;
        Assert.Equal(expected, w.Problems.Count());
        if (expected == 2) Assert.StartsWith("MoreAppsPage: Json parse error", w.Problems.First());
    }

    [Fact]
    public void A_slow_answer_arrives_while_the_page_keeps_showing_its_cache()
    {
        var data = Path.Combine(Path.GetTempPath(), "kavo-promo-" + Guid.NewGuid().ToString("N"));
        FillCache(data, version: 1, apps: 2);
        var server = new LocalHttpServer();
        var fresh = Encoding.UTF8.GetBytes(Descriptor(2, new App("com.maker.late", "Late", server.Url("/late.png"))));
        // The answer waits until the test lets it go: the frames before that run with the request in flight.
        var answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Map("/more.json", async (s, t) => { await answer.Task.WaitAsync(t); await LocalHttpServer.Write(s, 200, fresh, "application/json", t); });
        server.Reply("/late.png", 200, Png(7, 7, 7), "image/png");
        using var w = World(server, data);
        Open(w);
        // Without this wait the frames below could all run before the request had begun, and would
        // prove nothing about a slow server.
        w.RunUntil(() => w.Http.InFlight > 0, what: "the descriptor asked for");
        // Forty sleeps of 5 ms keep the request pending for at least 200 ms of real time while
        // frames go on.
        for (int frame = 0; frame < 40; frame++) { w.Step(); Thread.Sleep(5); }
        Assert.Equal(new[] { "App 0", "App 1" }, Titles(w)); // frames went on; nothing waited for the server
        // The source runs its continuations asynchronously, so this call returns at once and the
        // answer is not written on the test's thread.
        answer.SetResult();
        w.RunUntil(() => Titles(w).SequenceEqual(new[] { "Late" }), what: "the late descriptor shown");
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void An_icon_that_is_not_a_picture_keeps_the_cached_one_and_its_app_on_the_page()
    {
        var data = Path.Combine(Path.GetTempPath(), "kavo-promo-" + Guid.NewGuid().ToString("N"));
        FillCache(data, version: 1, apps: 2);
        var old0 = File.ReadAllBytes(Path.Combine(data, "MoreAppIcon_0.png"));
        var server = new LocalHttpServer();
        // Version 2 is newer than the cached 1, so both icons are asked for again although the
        // apps are the same.
        Serve(server, "/more.json", Descriptor(2, Apps(server, 2)));
        // The status is 200, so the failure can only show when the body is decoded as an image.
        server.Reply("/icon/0.png", 200, "<html>not an icon</html>");
        server.Reply("/icon/1.png", 200, Png(50, 60, 70), "image/png");
        using var w = World(server, data);
        Open(w);
        w.Settle();
        // A downloaded icon replaces the stored file only if it decodes, so the old picture
        // survives and still gives App 0 an icon to be listed with.
        Assert.Equal(old0, w.Bytes("MoreAppIcon_0.png"));
        Assert.Equal(Png(50, 60, 70), w.Bytes("MoreAppIcon_1.png"));
        Assert.Equal(new[] { "App 0", "App 1" }, Titles(w));
        Assert.Equal(1, w.Log.Count("MoreAppsPage: Failded to load image"));
        Assert.Contains(w.Problems, p => p.StartsWith("MoreAppsPage: icon 0: Cannot decode image", StringComparison.Ordinal));
    }

    [Fact]
    public void Offline_after_one_good_fetch_the_cached_apps_show_from_the_first_frame_with_no_request()
    {
        var data = Path.Combine(Path.GetTempPath(), "kavo-promo-" + Guid.NewGuid().ToString("N"));
        FillCache(data, version: 1, apps: 3);
        // Nothing is registered on this server; it is here for its request count, which must stay
        // at 0.
        var server = new LocalHttpServer();
        using var w = World(server, data);
        // Switched off before Open, so the page already finds no network in its first frame.
        w.Network.IsReachable = false;
        Open(w);
        Assert.Equal(new[] { "App 0", "App 1", "App 2" }, Titles(w));
        w.Settle();
        Assert.Equal(0, server.RequestCount);
        Assert.Equal(new[] { "App 0", "App 1", "App 2" }, Titles(w));
        Assert.All(Entries(w), v => Assert.NotNull(v.icon!.Sprite!.Texture));
    }

    [Fact]
    public void Cached_apps_whose_icons_all_fail_leave_the_built_in_entries_and_one_descriptor_download_per_run()
    {
        var data = Path.Combine(Path.GetTempPath(), "kavo-promo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var server = new LocalHttpServer();
        var json = Descriptor(5, Apps(server, 4));
        // Only the descriptor is stored, without icon files, so the apps are known but none can be
        // shown until its icon arrives. The server sends the same version 5, so no newer list
        // comes to the rescue.
        File.WriteAllText(Path.Combine(data, "Ostrell_MoreApps.json"), json);
        var descriptorAsked = Counted(server, "/more.json", Encoding.UTF8.GetBytes(json), "application/json");
        server.Reply("/icon/0.png", 404, "no");
        server.Reply("/icon/1.png", 500, "no");
        server.Reply("/icon/2.png", 200, "not a picture");
        // icon 3 is not served at all: 404 from the server's fallback
        using var w = World(server, data);
        Open(w);
        w.Settle();
        // An app with neither a cached nor a downloaded icon is left out, and when that removes
        // all four the built-in entries stay.
        Assert.Equal(BuiltIn, Titles(w));
        Assert.Equal(4, w.Log.Count("MoreAppsPage: Failded to load image"));
        Assert.Equal(1, descriptorAsked());

        // A second page later in the run starts no download of its own.
        w.Engine.Scenes.LoadScene("first");
        // The reloaded scene builds a new page inside the same world, and these frames let it
        // start before Open uses the instance.
        w.Step(2);
        Open(w);
        w.Settle();
        // The count covers both pages, so the run remembers across scene loads that the descriptor
        // was already asked for.
        Assert.Equal(1, descriptorAsked());
        Assert.Equal(BuiltIn, Titles(w));
    }

    [Theory]
    [InlineData("com.kavohome.farm", new[] { "Kavo Town", "Kavo Garden" })]
    [InlineData("com.somebody.else", new[] { "Kavo Farm", "Kavo Town", "Kavo Garden" })]
    public void Built_in_entries_leave_out_the_app_itself(string ownId, string[] shown)
    {
        using var w = World(settings: s =>
        {
            // Replaces the app's own id for this run: as com.kavohome.farm the page must leave out
            // Kavo Farm, while an unrelated id removes nothing.
            s["packageId"] = ownId;
            // With an empty address there is nothing to download, which is logged as information
            // and not as a problem.
            s[PromoSettings.MoreAppsDescriptorUrl.Key] = "";
        });
        Open(w);
        Assert.Equal(shown, Titles(w));
        w.Settle();
        Assert.Equal(shown, Titles(w));
        Assert.True(w.Log.Contains("MoreAppsPage: no descriptor address is set"));
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void A_cache_holding_only_the_app_itself_empties_the_list_and_the_page_says_so()
    {
        // The one cached app is the app itself, and its icon is present, so the list becomes empty
        // through the own-id rule and not through a failed icon.
        var data = PromoWorld.NewDataFolder();
        File.WriteAllText(Path.Combine(data, "Ostrell_MoreApps.json"), Descriptor(1, new App(PromoWorld.OwnId, "Kavo Home", "https://cdn.example/me.png")));
        File.WriteAllBytes(Path.Combine(data, "MoreAppIcon_0.png"), Png(1, 1, 1));
        using var w = World(new LocalHttpServer(), data, s => s[PromoSettings.MoreAppsDescriptorUrl.Key] = "");
        Open(w);
        w.Step();
        // Unlike a cache whose icons all fail, this one does not bring the built-in entries back:
        // the list stays empty and an object named Empty stands in the scene.
        Assert.Empty(Titles(w));
        Assert.NotNull(w.Engine.Find("Empty"));
    }

    [Fact]
    public void With_logOn_clear_only_problems_are_logged()
    {
        var server = new LocalHttpServer();
        Serve(server, "/more.json", Descriptor(1, Apps(server, 2)));
        ServeIcons(server, 1); // icon 1 is missing on the server
        using var w = World(server, settings: s => s[PromoSettings.LogOn.Key] = false);
        Open(w);
        w.Settle();
        Assert.Equal(new[] { "App 0" }, Titles(w));
        // Only lines below warning level are forbidden, so the missing icon may still be reported,
        // as the last check requires.
        Assert.DoesNotContain(w.Log.Lines, l => l.Level < LogLevel.Warning && l.Text.StartsWith("MoreAppsPage: ", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Log.Lines, l => l.Text.StartsWith("MoreAppsPage: Path is", StringComparison.Ordinal));
        Assert.Equal(1, w.Log.Count("MoreAppsPage: Failded to load image"));
    }
}

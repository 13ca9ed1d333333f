/*
 * Holds the game to one rule: a grown-up must solve a multiplication before anything leads out of
 * the game. The first tests look at the question itself and at the ways a child can fail or close
 * it. LinkOut then maps a name to an action for each way out, LinksOut hands those names to the
 * theory, and the theory runs the action and looks at a recording launcher and a recording share
 * sheet before and after the gate. The last test reads the game's source text to catch code that
 * reaches the ungated services directly.
 */
using KavoHome.Game.ads;
using KavoHome.Game.popups;
using KavoHome.Game.promo;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.Tests.Popups;

public class ParentalGateTests
{
    [Fact]
    public void The_question_is_a_product_in_words_with_the_right_answer_and_two_near_misses_on_three_big_buttons()
    {
        var game = PopupsWorld.AtMenu();
        game.Click("Privacy");
        var gate = ParentalGate.Showing(game.Engine)!;
        // Together with the next range this puts the product between 3 x 6 = 18 and 9 x 9 = 81.
        Assert.InRange(gate.A, 3, 9);
        Assert.InRange(gate.B, 6, 9);
        Assert.Equal(ParentalGate.QuestionText(gate.A, gate.B), gate.Question!.Value);
        Assert.DoesNotMatch("[0-9]", gate.Question.Value); // words only: nothing to match against the buttons
        // Parsing also proves that each button carries a plain whole number, since any other text
        // would throw here.
        var numbers = gate.AnswerTexts.Select(t => int.Parse(t.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(3, numbers.Distinct().Count());
        // CorrectIndex has to point at the button showing the product; with three distinct
        // numbers, no other button can show it.
        Assert.Equal(gate.Product, numbers[gate.CorrectIndex]);
        Assert.All(numbers, n => Assert.True(n > 0));
        // Rectangles are read below, so the layout is run first to bring them up to date.
        game.Engine.Ui.Layout();
        // A width of 1080 px over 10 world units gives 108 px a unit, so a 96 px button must be
        // about 0.89 units wide.
        float px = 1080f / 10f;
        Assert.All(gate.Answers, b => Assert.True((b.Rect.WorldRect.XMax - b.Rect.WorldRect.XMin) * px >= 96));
    }

    [Fact]
    public void Each_asking_is_new()
    {
        var game = PopupsWorld.AtMenu();
        // Within the ranges tested above there are 7 x 4 factor pairs and three places for the
        // answer, 84 questions in all. Repeats can therefore turn up among eight, and the test
        // asks for five different ones.
        var asked = new HashSet<(int, int, int)>();
        for (int i = 0; i < 8; i++)
        {
            game.Click("Privacy");
            var gate = ParentalGate.Showing(game.Engine)!;
            asked.Add((gate.A, gate.B, gate.CorrectIndex));
            // Closed and stepped once, so the next click raises a fresh gate and not the one just
            // read.
            gate.Close();
            game.Step();
        }
        Assert.True(asked.Count >= 5, $"only {asked.Count} different questions in 8");
        Assert.Contains(asked, q => q.Item3 == 0);
        Assert.Contains(asked, q => q.Item3 != 0);
    }

    [Theory]
    [InlineData("wrong answer")]
    [InlineData("cross")]
    [InlineData("back key")]
    public void Failing_or_closing_the_gate_goes_back_to_play_with_nothing_opened_and_nothing_lost(string how)
    {
        var game = PopupsWorld.AtMenu();
        game.Prefs.SetInt(GameKeys.TotalHearts, 30);
        game.Click("Privacy");
        // Without this check a button that raised no gate would pass the test, since nothing would
        // have opened either.
        Assert.NotNull(ParentalGate.Showing(game.Engine));
        switch (how)
        {
            case "wrong answer": game.FailGate(); break;
            case "cross": game.Click("GateClose"); break;
            default: game.Back(); break;
        }
        game.Step();
        // Looks for the object itself, so a gate that was merely hidden would fail.
        Assert.Null(game.Engine.FindObjectOfType<ParentalGate>());
        Assert.Empty(PopupsWorld.Launcher(game).Opened);
        Assert.Equal(30, game.Prefs.GetInt(GameKeys.TotalHearts, 0));
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        // The back key that closed the gate opened no menu panel; the menu plays on.
        Assert.False(game.Engine.FindObjectOfType<MainMenuButtons_Kavo>()!.ispanel);
        game.Click("play");
        Assert.True(uiManager.test);
    }

    [Fact]
    public void While_the_gate_is_up_nothing_under_it_takes_a_tap()
    {
        var game = PopupsWorld.AtMenu();
        game.Click("Privacy");
        var ui = game.Engine.FindObjectOfType<uiManager>()!;
        game.Click("Sound"); // beside the card, on the veil
        // In another test a tap on Sound turns it off; here the flag must stay true, because the
        // veil took the tap.
        Assert.True(ui.sound);
        Assert.NotNull(ParentalGate.Showing(game.Engine));
    }

    /// <summary>
    /// Gives xUnit just the names, which it can print and store, so each way out becomes a case of
    /// its own. A new entry in the table is tested without any change here.
    /// </summary>
    public static TheoryData<string> LinksOut() => new(LinkOut.Keys);

    /// <summary>Every way the game can send the player out of it, and what each opens.</summary>
    private static readonly Dictionary<string, Action<GameHost>> LinkOut = new()
    {
        ["menu privacy button"] = g => g.Click("Privacy"),
        ["data notice policy button"] = g => { g.Engine.FindObjectOfType<MainMenuButtons_Kavo>()!.GDPRPanel!.SetActive(true); g.Step(); g.Click("Policy"); },
        ["menu more games link"] = g => g.Engine.FindObjectOfType<MainMenuButtons_Kavo>()!.MoreGames(),
        ["menu rate link"] = g => g.Engine.FindObjectOfType<MainMenuButtons_Kavo>()!.RateUsLink(),
        ["menu privacy link"] = g => g.Engine.FindObjectOfType<MainMenuButtons_Kavo>()!.PrivacyPolicyLink(),
        ["menu manager more games"] = g => g.Engine.FindObjectOfType<uiManager>()!.Moregames(),
        ["rate popup's rate action"] = g => g.Engine.FindObjectOfType<PopupHandler_Kavo>()!.RateUs(),
        ["a star of the star panel"] = g => { g.Back(); g.Click("Star2"); g.Advance(1.1f); },
        ["the star panel's cross"] = g => { g.Back(); g.Click("CrossRateUs"); g.Advance(1.1f); },
        ["the street's counter rate panel"] = g => { RateUs.counter = 3; PopupsWorld.Enter(g, GameScenes.OutDoor); g.Click("RatePanelRate"); },
        ["a promoted app's store page"] = g => PromoLinks.StorePage(g.Engine, "com.maker.app")(),
        ["a promotion's link"] = g => PromoLinks.Open(g.Engine, "https://example.com/promo"),
        ["the privacy panel's website"] = g => g.Engine.Services.Links.Open(AssignAdIds_Kavo.instance!.privacypolicy),
        ["the camera's share sheet"] = g => { PopupsWorld.Enter(g, GameScenes.BathRoom); g.Click(PopupsUi.CameraName); g.Step(4); },
    };

    [Theory]
    [MemberData(nameof(LinksOut))]
    public void No_link_out_opens_before_a_grown_up_passes_the_gate(string link)
    {
        // The ways out end in two places, links in the launcher and the camera's picture in the
        // share sheet, so both are recorded.
        var sheet = new RecordingShareSheet();
        var game = PopupsWorld.AtMenu(configure: s =>
        {
            s.Share = sheet;
            s.Settings = JsonSettings.FromJson("""{"moreGamesUrl":"https://example.com/more"}""");
        });
        var launcher = PopupsWorld.Launcher(game);
        LinkOut[link](game);
        game.Step();
        Assert.Empty(launcher.Opened);
        Assert.Empty(sheet.Shared);
        Assert.NotNull(ParentalGate.Showing(game.Engine));

        game.PassGate();
        // Exactly one thing may come out, whichever of the two places it goes to. A link opened
        // twice would give 2 and fail.
        Assert.Equal(1, launcher.Opened.Count + sheet.Shared.Count);
        Assert.Null(ParentalGate.Showing(game.Engine));
    }

    [Fact]
    public void The_privacy_panel_on_the_first_start_asks_the_grown_up_before_the_website()
    {
        // Built without AtMenu, which stores the consent beforehand and so would skip the panel
        // this test needs.
        var game = new GameHost();
        game.Step(2);
        game.Click("Website");
        Assert.Empty(PopupsWorld.Launcher(game).Opened);
        game.PassGate();
        Assert.Single(PopupsWorld.Launcher(game).Opened);
    }

    [Fact]
    public void The_links_and_the_share_sheet_are_gated_and_no_game_code_goes_round_them()
    {
        var game = PopupsWorld.AtMenu();
        Assert.IsType<GatedUrlOpener>(game.Engine.Services.Links);
        Assert.IsType<GatedShareSheet>(game.Engine.Services.Share);
        // The only other ways out: the launcher itself and the ungated services inside the gate.
        var root = FindRepoFile("src/Game");
        // Matches raw text, so a mention in a comment counts too, and ".Inner" also hits longer
        // names that begin with it. ParentalGate.cs is left out because the gate has to reach what
        // it wraps.
        var offenders = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != "ParentalGate.cs")
            .Where(f => File.ReadAllText(f) is var t && (t.Contains(".Launcher", StringComparison.Ordinal) || t.Contains(".Inner", StringComparison.Ordinal)
                                                         || t.Contains("new UrlOpener", StringComparison.Ordinal) || t.Contains("new FolderShareSheet", StringComparison.Ordinal)))
            .Select(Path.GetFileName).ToList();
        Assert.Empty(offenders);
    }

    /// <summary>
    /// Climbs from the test's output folder to the first ancestor that contains the path. It throws
    /// when none does, so the scan cannot pass by looking at nothing.
    /// </summary>
    private static string FindRepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, relative))) return Path.Combine(dir.FullName, relative);
        throw new DirectoryNotFoundException(relative);
    }
}

using System.Collections.Immutable;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Services;

namespace KavoHome.Game.popups;

/// <summary>
/// The grown-ups' gate: a product of two numbers from 3 to 9 asked in words, with three big answer buttons. A reader
/// who knows the times tables answers at a glance; a child of three to eight can neither read the words nor work
/// out the larger tables. New numbers every time; a wrong answer or the cross closes it and play goes on.
/// </summary>
public sealed class ParentalGate : Component
{
    public const string ObjectName = "ParentalGate";
    public const int SortOrder = 200;

    public static readonly ImmutableArray<string> Words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

    public Text? Question;
    public Button[] Answers = [];
    public Text[] AnswerTexts = [];

    [NonSerialized] private Action? _onPassed;
    [NonSerialized] private Action? _onClosed;
    [NonSerialized] private int _correct = -1;

    public int A { get; private set; }
    public int B { get; private set; }
    public int Product => A * B;
    /// <summary>The index of the button that holds the right answer.</summary>
    public int CorrectIndex => _correct;
    public string? Why { get; private set; }

    /// <summary>The words the grown-up reads, e.g. "What is seven times eight?".</summary>
    public static string QuestionText(int a, int b) => $"Grown-ups only: what is {Words[a]} times {Words[b]}?";

    /// <summary>The right product and two near misses, all different and positive, in a shuffled order.</summary>
    public static int[] Choices(int a, int b, Random random, out int correctIndex)
    {
        int p = a * b;
        var misses = new List<int> { p + a, p - a, p + b, p - b, p + 1, p - 1, p + 10, p - 10 };
        misses.RemoveAll(m => m <= 0 || m == p);
        misses = misses.Distinct().ToList();
        int first = misses[random.Next(misses.Count)];
        misses.Remove(first);
        int second = misses[random.Next(misses.Count)];
        var all = new[] { p, first, second };
        correctIndex = random.Next(3);
        (all[0], all[correctIndex]) = (all[correctIndex], all[0]);
        return all;
    }

    /// <summary>Shows a new question; <paramref name="onPassed"/> runs on the right answer, <paramref name="onClosed"/> otherwise.</summary>
    public void Ask(string why, Action onPassed, Action? onClosed = null)
    {
        Why = why;
        _onPassed = onPassed;
        _onClosed = onClosed;
        var random = Engine.Random;
        A = random.Next(3, 10);
        B = random.Next(6, 10);
        if (Question != null) Question.Value = QuestionText(A, B);
        var choices = Choices(A, B, random, out _correct);
        // Developer runs (scripted window checks) find the answer in the middle; the question stays the same.
        if (DeveloperHooks.Enabled && _correct != 1)
        {
            (choices[1], choices[_correct]) = (choices[_correct], choices[1]);
            _correct = 1;
        }
        for (int i = 0; i < AnswerTexts.Length && i < choices.Length; i++)
            AnswerTexts[i].Value = choices[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        GameObject.SetActive(true);
        Log.Info($"Gate: asked before {why}");
    }

    public void Answer(int index)
    {
        if (_onPassed == null) return;
        bool right = index == _correct;
        var passed = _onPassed;
        var closed = _onClosed;
        Finish();
        Log.Info(right ? $"Gate: passed for {Why}" : $"Gate: not passed for {Why}; back to play");
        if (right) passed();
        else closed?.Invoke();
    }

    public void Answer0() => Answer(0);
    public void Answer1() => Answer(1);
    public void Answer2() => Answer(2);

    /// <summary>The cross and the back key: back to play, nothing lost.</summary>
    public void Close()
    {
        if (_onPassed == null) return;
        var closed = _onClosed;
        Finish();
        Log.Info($"Gate: closed for {Why}; back to play");
        closed?.Invoke();
    }

    protected override void Update()
    {
        if (_onPassed != null && Engine.Input.BackReleasedThisFrame) Close();
    }

    private void Finish()
    {
        _onPassed = null;
        _onClosed = null;
        Engine.Destroy(GameObject);
    }

    public bool IsAsking => _onPassed != null;

    /// <summary>The gate showing in the current scene, if any.</summary>
    public static ParentalGate? Showing(Engine e)
    {
        var gate = e.FindObjectOfType<ParentalGate>();
        return gate is { IsAsking: true } && !gate.IsDestroyed ? gate : null;
    }

    /// <summary>
    /// Asks the grown-up first, then runs <paramref name="onPassed"/>. While the grown-ups' corner is open a grown-up
    /// is there already and it runs at once; while a gate is showing a second request is dropped.
    /// </summary>
    public static void Before(Engine e, string why, Action onPassed, Action? onClosed = null)
    {
        if (GrownUpsCorner.IsOpen(e)) { onPassed(); return; }
        if (Showing(e) != null)
        {
            e.Log.Info($"Gate: already asking; {why} is dropped");
            return;
        }
        Build(e).Ask(why, onPassed, onClosed);
    }

    private static ParentalGate Build(Engine e)
    {
        var canvas = SceneKit.Canvas(e, ObjectName, SortOrder);
        var root = canvas.Transform;
        var gate = canvas.GameObject.AddComponent<ParentalGate>();
        // The veil takes every touch, so nothing under the gate reacts while it is up.
        SceneKit.Veil(e, "Dim", root, Palette.Dim);
        var card = SceneKit.Image(e, "Card", root, "panel_gdpr", 0, 0, 1400, 900).Transform;
        shell.FitToScreen.Keep(card.GameObject, 1400 + 80);
        gate.Question = SceneKit.Text(e, "Question", card, "", 0, 200, 1200, 140, 54, Palette.OutlineCool);
        const float size = 220, gap = 320;
        gate.Answers = new Button[3];
        gate.AnswerTexts = new Text[3];
        Action[] taps = [gate.Answer0, gate.Answer1, gate.Answer2];
        for (int i = 0; i < 3; i++)
        {
            var b = SceneKit.Button(e, "Answer" + i, card, "btn_answer", (i - 1) * gap, -90, taps[i], size, size);
            gate.Answers[i] = b;
            gate.AnswerTexts[i] = SceneKit.Text(e, "Number", b.Transform, "", 0, 4, size, size, 96, Palette.OutlineWarm);
        }
        SceneKit.Text(e, "Hint", card, "Tap the right number. A wrong one takes you back to play.", 0, -300, 1200, 70, 34, Palette.OutlineCool);
        SceneKit.Button(e, "GateClose", card, "btn_close", 610, 360, gate.Close, 120, 120);
        canvas.GameObject.SetActive(false);
        return gate;
    }
}

/// <summary>Every link out of the game asks the grown-up first: the links service, wrapped once per launch.</summary>
public sealed class GatedUrlOpener(Engine engine, IUrlOpener inner) : IUrlOpener
{
    public IUrlOpener Inner { get; } = inner;

    /// <summary>False: nothing is opened now; the link opens when a grown-up passes the gate.</summary>
    public bool Open(string url)
    {
        ParentalGate.Before(engine, "a link out", () => Inner.Open(url));
        return false;
    }
}

/// <summary>The share sheet, behind the same gate.</summary>
public sealed class GatedShareSheet(Engine engine, IShareSheet inner) : IShareSheet
{
    public IShareSheet Inner { get; } = inner;

    public bool Share(string? text, IReadOnlyList<string> filePaths)
    {
        var files = filePaths.ToArray();
        ParentalGate.Before(engine, "sharing", () => Inner.Share(text, files));
        return false;
    }
}

public static class GrownUpGate
{
    /// <summary>Puts the gate in front of the links service and the share sheet (once; a second call changes nothing).</summary>
    public static void Install(Engine e)
    {
        var s = e.Services;
        if (s.Links is not GatedUrlOpener) s.Links = new GatedUrlOpener(e, s.Links);
        if (s.Share is not GatedShareSheet) s.Share = new GatedShareSheet(e, s.Share);
    }
}

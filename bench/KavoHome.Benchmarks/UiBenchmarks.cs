/*
 * Builds one large UI scene in a headless host and times hit testing, layout and a whole engine
 * frame on it. Setup creates the elements, steps the host, then works out by hand which screen
 * points lie over a button, an icon and empty space, and refuses to run if the hit tests disagree.
 * The benchmarks share that scene; only LayoutScrolled changes it, by nudging the strip that holds
 * the panels.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KavoHome.Platform;

namespace KavoHome.Benchmarks;

/// <summary>
/// A room-sized canvas of 1,500 UI elements: a scroll view strip with 20 panels, each with 10 buttons
/// (image + label) and 54 icons (half of them raycast targets). Budgets: hit test ≤ 20 µs, layout ≤ 0.3 ms,
/// nothing allocated in a steady frame.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;
    private UiSystem _ui = null!;
    private Transform _content = null!;
    private Vector2 _onButton, _onNothing, _onIcon;
    private float _shift = 1;

    public int ElementCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new[] { new SceneDefinition("bench", _ => { }) });
        var e = _host.Engine;
        var icon = e.Assets.RegisterSprite("icon", 64, 64);
        var canvas = e.CreateObject("Canvas").AddComponent<Canvas>();
        var view = e.CreateObject("rooms", canvas.Transform).AddComponent<ScrollView>();
        view.Viewport.Size = new Vector2(1920, 1000);
        var strip = e.CreateObject("content", view.Transform).AddComponent<Image>();
        strip.Rect.Size = new Vector2(6000, 1000);
        // With the pivot on its left edge, the strip placed at x = -960 starts at the left edge of
        // the 1920-wide viewport.
        strip.Rect.Pivot = new Vector2(0, 0.5f);
        strip.Transform.LocalPosition = new Vector3(-960, 0, 0);
        view.Content = strip.Transform;
        // Starts at 2 for the view and the strip; each panel adds 1 + 10 × 2 + 54 = 75, so the
        // total is 2 + 20 × 75 = 1,502. The canvas is not counted.
        int elements = 2;
        for (int p = 0; p < 20; p++)
        {
            var panel = e.CreateObject("panel" + p, strip.Transform).AddComponent<Image>();
            panel.Rect.Size = new Vector2(280, 900);
            // A step of 290 leaves 10 between panels 280 wide; the last is centred at 5,660 and
            // ends at 5,800, inside the strip's 6,000.
            panel.Transform.LocalPosition = new Vector3(150 + p * 290, 0, 0);
            elements++;
            for (int b = 0; b < 10; b++)
            {
                var go = e.CreateObject($"button{p}_{b}", panel.Transform);
                go.Transform.LocalPosition = new Vector3(0, -400 + b * 85, 0);
                var img = go.AddComponent<Image>();
                img.Rect.Size = new Vector2(200, 70);
                go.AddComponent<Button>().OnClick.AddListener(Nothing);
                var label = e.CreateObject("label", go.Transform).AddComponent<Text>();
                label.Rect.Size = new Vector2(180, 60);
                label.Value = "Button";
                elements += 2;
            }
            for (int i = 0; i < 54; i++)
            {
                var ic = e.CreateObject("icon" + i, panel.Transform).AddComponent<Image>();
                ic.Sprite = icon;
                ic.Rect.Size = new Vector2(30, 30);
                // Nine columns stand side by side, but the six rows are only 5 apart, so icons 30
                // high overlap down each column.
                ic.Transform.LocalPosition = new Vector3(-125 + (i % 9) * 30, 420 - (i / 9) * 5, 0);
                ic.RaycastTarget = i % 2 == 0;
                elements++;
            }
        }
        ElementCount = elements;
        _content = strip.Transform;
        _host.Step(2);
        _ui = e.Ui;
        // Screen points: a button of the first panel, an icon, and a spot above the strip where nothing is.
        _onButton = new Vector2(960 - 960 + 150, 540 - (-400 + 5 * 85));
        // This is (55, 120), the centre of icon 1. That icon is odd and so no raycast target, but
        // icon 10, 5 lower in the same column, covers the point and is one.
        _onIcon = new Vector2(150 - 125 + 30, 540 - 420);
        // Canvas height 520, which is 20 above the strip's top edge at 500.
        _onNothing = new Vector2(960, 20);
        // A changed size or position above could make a benchmark time the wrong case unnoticed,
        // so the run stops here instead.
        if (_ui.HitTestButton(_onButton) == null || _ui.HitTest(_onNothing) != null || _ui.HitTest(_onIcon) == null)
            throw new InvalidOperationException("benchmark scene is not laid out as intended");
    }

    private static void Nothing() { }

    [Benchmark(Description = "hit test: pointer over a button")]
    public Graphic? HitTestButton() => _ui.HitTest(_onButton);

    [Benchmark(Description = "hit test: pointer over nothing (walks every target)")]
    public Graphic? HitTestMiss() => _ui.HitTest(_onNothing);

    [Benchmark(Description = "layout: steady frame")]
    public void LayoutSteady() => _ui.Layout();

    [Benchmark(Description = "layout: content scrolled (every element moves)")]
    public void LayoutScrolled()
    {
        // The sign flips on each call, so x goes -961, -960, -961: the content moves each time yet
        // never drifts away.
        _shift = -_shift;
        _content.LocalPosition += new Vector3(_shift, 0, 0);
        _ui.Layout();
    }

    [Benchmark(Description = "whole engine frame, UI idle")]
    public void Frame() => _host.Engine.RunFrame(1f / 60f);
}

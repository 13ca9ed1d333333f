using System.Numerics;
using BenchmarkDotNet.Attributes;
using KavoHome.Game.play;
using KavoHome.Game.rooms.BabyRoom;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Benchmarks;

/// <summary>
/// A frame of the baby room with everything going at once, headless: the flying star on its path, the tape
/// recorder's note shower, the radio playing with its notes, both cupboard doors open, the top spinning, the
/// puzzle flower breathing, the hint swinging, and a finger rolling the pin to and fro beside the dough board.
/// The allocation column must read 0 B.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class BabyRoomBenchmarks
{
    private Engine _engine = null!;
    private BabyRoomUi _ui = null!;
    private Vector2 _from, _to;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = RoomBenchmarks.Room(GameScenes.BabyRoom, colliders: 5);
        _ui = BabyRoomUi.Instance!;
        _ui.LeftDoorf();
        _ui.RightDoorf();
        _ui.tap();
        StartShower();
        // Past the flying star's first wait, so it is on its path.
        for (int i = 0; i < 6 * 60; i++) Frame();
        // The corner paid, the room scrolled to its play wall.
        _ui.LockedPanel?.SetActive(false);
        _engine.RunFrame(1f / 60);
        DragAndDrop.Instance!.CurrentScroll!.HorizontalNormalizedPosition = 0;
        _engine.Ui.Layout();
        var pin = _engine.Find(Drag.RollingPin)!;
        var p = pin.Transform.Position;
        _from = _engine.Input.WorldToScreen(new Vector2(p.X, p.Y));
        _to = _from + new Vector2(-200, -40);
        _engine.Input.Feed(true, _from);
        _engine.RunFrame(1f / 60);
        if (_engine.Input.PressedObject != pin) throw new InvalidOperationException("the finger did not take the rolling pin");
        var star = _engine.FindWithTag(KavoHome.Game.progress.star_gotopos.FlyingTag)!;
        Console.WriteLine($"// {_engine.Physics.ColliderCount} colliders, {_engine.Ui.DrawList.Count} graphics drawn; flying star at {star.Transform.LocalPosition}");
    }

    private void StartShower()
    {
        _engine.Ui.SetSelectedGameObject(_ui.TapBtn);
        _ui.TapRecorder();
    }

    private void Frame()
    {
        _engine.RunFrame(1f / 60);
        // The shower lasts 25 s: start it again before it ends, so every frame measured has it.
        if (++_frame % (20 * 60) == 0) StartShower();
    }

    [Benchmark]
    public void FrameWithEverythingGoing()
    {
        // Over the wall beside the board and back, never letting go: the pin stays a pin (the dough waits).
        float t = (_frame % 120) / 60f;
        _engine.Input.Feed(true, Vector2.Lerp(_from, _to, t <= 1 ? t : 2 - t));
        Frame();
    }
}

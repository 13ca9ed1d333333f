using System.Numerics;
using KavoHome.Game.shell;
using KavoHome.Platform;
using KavoHome.Platform.Tweens;

namespace KavoHome.Game.play;

/// <summary>
/// A piece that follows the finger in x and y and is a trigger while held. Two pieces of the play table are known
/// by name: the puzzle piece "piece01" (its idle tweens pause while held, with the pick and drop sounds) and the
/// rolling pin "roll", which flattens the dough "belan03" while it rolls over the board "rct1" and stays put once
/// the dough is flat; the hint "ind1" shows while the pin is off the board.
/// </summary>
public sealed class Drag : DragPiece
{
    /// <summary>Where a piece of this class was at its last grab.</summary>
    public static Vector2 setPosOnUP { get => setPosOnUPPerLaunch.Value; set => setPosOnUPPerLaunch.Value = value; }
    private static readonly PerLaunch<Vector2> setPosOnUPPerLaunch = new(Vector2.Zero);

    public const string PuzzlePiece = "piece01", RollingPin = "roll", Hint = "ind1", Dough = "belan03", Board = "rct1";
    public const string PickSound = "pick_s", DropSound = "drop_s";
    /// <summary>The dough is flat past this scale; exactly this does nothing.</summary>
    public const float FlatScale = 0.9f;
    public const float GrowSeconds = 5f;

    /// <summary>The local depth, followed every frame; not read elsewhere.</summary>
    public float pos;

    [NonSerialized] private Tween _growing;

    protected override void Update() => pos = Transform.LocalPosition.Z;

    protected override void OnPointerDown()
    {
        RecordGrabAt(PointerWorld());
        SetTrigger(true);
        if (GameObject.Name == PuzzlePiece)
        {
            GameObject.PauseTweens();
            Play(PickSound);
            if (Engine.Find(PuzzlePiece) is { } piece) piece.Transform.LocalScale = new Vector3(1, 1, 0);
        }
        RaiseDown();
    }

    protected override void OnPointerDrag()
    {
        var to = PointerWorld() + offset;
        Transform.Position = to;
        if (GameObject.Name == RollingPin) Roll(to);
        RaiseMove();
    }

    protected override void GrabbedAt(Vector2 at) => setPosOnUP = at;

    protected override void OnPointerUp()
    {
        SetTrigger(false);
        if (GameObject.Name == PuzzlePiece)
        {
            GameObject.ResumeTweens();
            Play(DropSound);
        }
        RaiseUp();
    }

    private void Roll(Vector3 at)
    {
        var hint = Engine.Find(Hint);
        var dough = Engine.Find(Dough);
        if (hint != null) hint.Transform.LocalScale = new Vector3(1, 1, 0);
        dough?.PauseTweens();
        if (dough == null || !StrictlyInside(Board, at)) return;

        if (hint != null) hint.Transform.LocalScale = Vector3.Zero;
        float x = dough.Transform.LocalScale.X;
        if (x < FlatScale)
        {
            dough.ResumeTweens();
            // Each step of the roll starts the growth anew from where it stands; the last one replaces the one before.
            _growing.Stop();
            var mine = Transform.LocalScale;
            _growing = dough.Transform.ScaleTo(new Vector3(mine.X + 0.01f, mine.Y + 0.01f, 1), GrowSeconds, Axes.XY).SetEase(Ease.Linear);
        }
        else if (x > FlatScale)
        {
            // The dough is flat: the pin has done its work and stays where it lies.
            Destroy(this);
            if (hint != null) hint.Transform.LocalScale = Vector3.Zero;
        }
    }

    private void Play(string soundObject) => Engine.Find(soundObject)?.GetComponent<AudioSource>()?.Play();
}

using System.Collections;
using System.Numerics;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.play;

/// <summary>
/// Food bitten where it is tapped (a cake on its stand): each tap leaves a bite mark there and the food stays
/// where it stands.
/// </summary>
public sealed class Eating_scene : Component
{
    public const string BiteMarkName = "DepthMask";
    public const string HintName = "eat_again";
    /// <summary>The oldest bite mark goes when a new one would pass this many, so endless tapping cannot pile up objects.</summary>
    public const int MaxBiteMarks = 24;

    public Vector3 screenPoint;
    public Vector3 offset;
    public event Action? ActionDownEvent, ActionMoveEvent, ActionUpEvent;
    [MayBeEmpty("not read")] public GameObject? myanim;
    [MayBeEmpty("not read")] public List<GameObject> get = new();
    /// <summary>The bite mark to copy; the object named "DepthMask" when not set.</summary>
    public GameObject? biteMark;

    public static Vector2 setPosOnUP { get => setPosOnUPPerLaunch.Value; set => setPosOnUPPerLaunch.Value = value; }
    private static readonly PerLaunch<Vector2> setPosOnUPPerLaunch = new(Vector2.Zero);
    public static int count { get => countPerLaunch.Value; set => countPerLaunch.Value = value; }
    private static readonly PerLaunch<int> countPerLaunch = new(0);

    [NonSerialized] private readonly Queue<GameObject> _marks = new();

    protected override void OnPointerDown()
    {
        var pointer = Engine.Input.WorldPosition;
        var at = Transform.Position;
        offset = at - new Vector3(pointer, screenPoint.Z);
        setPosOnUP = new Vector2(at.X, at.Y);
        Log.Info($"({pointer.X:0.00}, {pointer.Y:0.00})");
        count++;
        Bite(pointer);
        var hint = Engine.Find(HintName);
        if (hint != null) hint.Transform.LocalScale = Vector3.Zero;
        StartSequence(Pause());
        ActionDownEvent?.Invoke();
    }

    protected override void OnPointerDrag() => ActionMoveEvent?.Invoke();

    protected override void OnPointerUp()
    {
        var pointer = Engine.Input.WorldPosition;
        offset = Transform.Position - new Vector3(pointer, screenPoint.Z);
        Transform.Position = new Vector3(setPosOnUP, 0);
        ActionUpEvent?.Invoke();
    }

    // Drawn only under a canvas, so the mark hangs on the food it bites rather than on nothing.
    private void Bite(Vector2 at)
    {
        var template = biteMark ?? Engine.Find(BiteMarkName);
        if (template == null || template.IsDestroyed) return;
        while (_marks.Count >= MaxBiteMarks)
        {
            var old = _marks.Dequeue();
            if (!old.IsDestroyed) Destroy(old);
        }
        var mark = Instantiate(template, Transform);
        mark.Transform.Position = new Vector3(at, 0);
        mark.Transform.LocalRotation = 0;
        mark.SetActive(true);
        _marks.Enqueue(mark);
    }

    private static IEnumerator Pause()
    {
        yield return new WaitForSeconds(0.1f);
    }
}

using System.Numerics;
using KavoHome.Platform;

namespace KavoHome.Platform.Tests.UI;

/// <summary>
/// A headless engine with one camera-following canvas. With no camera and the 1920×1080 screen, one canvas
/// pixel is one screen pixel and canvas (0, 0) is the screen centre, so positions read the same in both.
/// </summary>
internal sealed class UiKit
{
    public UiKit(Action<UiKit>? build = null)
    {
        Host = new HeadlessHost(new[] { new SceneDefinition("ui", _ => { }) });
        Canvas = Engine.CreateObject("Canvas").AddComponent<Canvas>();
        build?.Invoke(this);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Canvas Canvas { get; }
    public MemoryLogSink Log => Host.LogSink;

    public static Vector2 Screen(Vector2 canvas) => new(960 + canvas.X, 540 - canvas.Y);
    public static Vector2 Screen(float x, float y) => Screen(new Vector2(x, y));

    public T Add<T>(string name, Vector2 at, Vector2 size, Transform? parent = null) where T : Component, new()
    {
        var o = Engine.CreateObject(name, parent ?? Canvas.Transform);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var c = o.AddComponent<T>();
        UIRect.Of(o).Size = size;
        return c;
    }

    public Image Image(string name, Vector2 at, Vector2 size, Transform? parent = null) => Add<Image>(name, at, size, parent);

    /// <summary>A button with its image (the raycast target) on the same object.</summary>
    public Button Button(string name, Vector2 at, Vector2 size, Transform? parent = null)
    {
        var image = Image(name, at, size, parent);
        return image.GameObject.AddComponent<Button>();
    }

    public void Down(Vector2 canvas) { Engine.Input.Feed(true, Screen(canvas)); Host.Step(); }
    public void Move(Vector2 canvas) { Engine.Input.Feed(true, Screen(canvas)); Host.Step(); }
    public void Up(Vector2 canvas) { Engine.Input.Feed(false, Screen(canvas)); Host.Step(); }

    public void Tap(Vector2 canvas) { Down(canvas); Up(canvas); }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, optionally release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps, bool release = true)
    {
        Down(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Up(to);
    }
}

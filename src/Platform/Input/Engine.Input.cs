namespace KavoHome.Platform;

public sealed partial class Engine
{
    private Screen? _screen;

    public Screen Screen => _screen ??= new Screen();
    /// <summary>The primary pointer and the back key.</summary>
    public PointerInput Input { get; }
    /// <summary>Decides which of the UI and the things under the pointer a press belongs to.</summary>
    public TouchArbiter Touch { get; }
}

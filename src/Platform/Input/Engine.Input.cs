namespace KavoHome.Platform;

public sealed partial class Engine
{
    private PointerInput? _input;
    private Screen? _screen;

    public Screen Screen => _screen ??= new Screen();
    /// <summary>The primary pointer and the back key.</summary>
    public PointerInput Input => _input ??= InsertSystemFirst(new PointerInput(this));

    // Input is latched before anything else reads it in the frame.
    private T InsertSystemFirst<T>(T system) where T : IEngineSystem
    {
        _systems.Insert(0, system);
        return system;
    }
}

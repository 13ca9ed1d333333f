namespace KavoHome.Platform;

public abstract partial class Component
{
    /// <summary>The primary pointer went down over this object's collider, and it was the top-most one there.</summary>
    protected internal virtual void OnPointerDown() { }
    /// <summary>Every frame after the down while the pointer stays held, wherever it is.</summary>
    protected internal virtual void OnPointerDrag() { }
    /// <summary>The pointer that went down on this object was released, wherever it is.</summary>
    protected internal virtual void OnPointerUp() { }
}

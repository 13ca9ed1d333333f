namespace KavoHome.Platform;

/// <summary>
/// A subsystem stepped by the engine at fixed points of the frame (physics, input, tweens, UI).
/// Every method is optional. Systems run in the order they were added.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Once per fixed step, after the components' fixed updates.</summary>
    void FixedStep(float dt) { }
    /// <summary>Before the components' frame updates (input is read here).</summary>
    void BeforeUpdate() { }
    /// <summary>After frame updates and sequences (tweens advance here).</summary>
    void AfterUpdate() { }
    /// <summary>After the late updates (layout, animation).</summary>
    void LateUpdate() { }
    /// <summary>After the frame was drawn, before destruction and scene changes.</summary>
    void EndOfFrame() { }
    /// <summary>The current scene is being torn down (objects that survive loads stay).</summary>
    void SceneUnloading() { }
}

using KavoHome.Platform.Physics;

namespace KavoHome.Platform;

public sealed partial class Engine
{
    /// <summary>The box world: bodies, colliders, contacts, triggers and queries.</summary>
    public PhysicsWorld Physics { get; }
}

using KavoHome.Platform.Physics;

namespace KavoHome.Platform;

public sealed partial class Engine
{
    private PhysicsWorld? _physics;

    /// <summary>The box world: bodies, colliders, contacts, triggers and queries. Made on first use.</summary>
    public PhysicsWorld Physics => _physics ??= AddSystem(new PhysicsWorld(this));

    /// <summary>The world if anything has asked for it yet; input uses it so a scene without colliders costs nothing.</summary>
    internal PhysicsWorld? PhysicsIfCreated => _physics;
}

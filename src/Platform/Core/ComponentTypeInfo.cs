/*
 * Finds by reflection which frame callbacks a component type overrides and caches the flags per
 * type, for Component.Attach to store on each instance.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace KavoHome.Platform;

/// <summary>Per component type, once: which frame methods it overrides, so the engine only calls those.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly bool HasUpdate, HasFixedUpdate, HasLateUpdate, HasFocus, HasPause;
    public readonly string TypeName;

    private ComponentTypeInfo(Type type)
    {
        TypeName = type.Name;
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        HasFocus = Overrides(type, nameof(Component.OnApplicationFocus));
        HasPause = Overrides(type, nameof(Component.OnApplicationPause));
    }

    /// <summary>
    /// Racing first calls may build duplicates, but GetOrAdd returns the one stored.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        // NonPublic is needed because the callbacks are protected internal.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An override in an intermediate base class counts too. AudioSource overrides none of the
        // five, so its flags are all false.
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/*
 * Turns a method name into a delegate that can be run on a component. Send walks an object's
 * components and calls the public match on each, while ResolveAny hands back a match of any
 * visibility for the caller to keep. Both go through Resolve, which searches by reflection on a
 * cache miss and has Bind wrap the method according to its return type.
 */
using System.Reflection;

namespace KavoHome.Platform;

/// <summary>Named messages and named calls: a method is looked up once per (type, name) and kept as a delegate.</summary>
internal sealed class MessageDispatcher
{
    private readonly Engine _engine;
    /// <summary>
    /// Visibility is not part of the key, so each search has its own cache; sharing one would let
    /// Send reach a private method found for a delayed call. A null value records a failed search.
    /// </summary>
    private readonly Dictionary<(Type, string), Action<Component>?> _publicMethods = new();
    private readonly Dictionary<(Type, string), Action<Component>?> _anyMethods = new();

    public MessageDispatcher(Engine engine) => _engine = engine;

    public int Send(GameObject target, string message)
    {
        if (target.IsDestroyed || string.IsNullOrEmpty(message)) return 0;
        int received = 0;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var call = Resolve(_publicMethods, c.GetType(), message, BindingFlags.Public);
            if (call == null) continue;
            // Counted before the call, so a handler that throws still counts as a receiver.
            received++;
            try { call(c); } catch (Exception e) { _engine.Lifecycle.Report(c, message, e); }
        }
        return received;
    }

    /// <summary>A parameterless method of any visibility, for delayed calls.</summary>
    public Action<Component>? ResolveAny(Type type, string name) => Resolve(_anyMethods, type, name, BindingFlags.Public | BindingFlags.NonPublic);

    private static Action<Component>? Resolve(Dictionary<(Type, string), Action<Component>?> cache, Type type, string name, BindingFlags visibility)
    {
        if (cache.TryGetValue((type, name), out var call)) return call;
        MethodInfo? method = null;
        // DeclaredOnly with a walk up the base types finds private methods of base classes too,
        // and the most derived declaration wins.
        for (var t = type; t != null && method == null; t = t.BaseType)
            method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.DeclaredOnly | visibility, Type.EmptyTypes);
        call = method == null || method.ReturnType != typeof(void) && method.ReturnType != typeof(System.Collections.IEnumerator)
            ? null
            : Bind(method);
        cache[(type, name)] = call;
        return call;
    }

    private static Action<Component> Bind(MethodInfo method)
    {
        var binder = typeof(MessageDispatcher).GetMethod(method.ReturnType == typeof(void) ? nameof(BindVoid) : nameof(BindRoutine), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(method.DeclaringType!);
        return (Action<Component>)binder.Invoke(null, new object[] { method })!;
    }

    private static Action<Component> BindVoid<T>(MethodInfo method) where T : Component
    {
        // The delegate has no bound target, so one serves every component that inherits the
        // method.
        var d = method.CreateDelegate<Action<T>>();
        return c => d((T)c);
    }

    // A message naming a sequence method starts it, as a named call would.
    private static Action<Component> BindRoutine<T>(MethodInfo method) where T : Component
    {
        var d = method.CreateDelegate<Func<T, System.Collections.IEnumerator>>();
        return c => c.StartSequence(d((T)c), method.Name);
    }
}

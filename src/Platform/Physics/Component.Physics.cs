/*
 * Works out by reflection which contact, trigger and pointer handlers a component's type
 * overrides, so callers can skip the rest with a bit test. The first read of Callbacks on an
 * instance takes the flags from a cache shared by type, which FindCallbacks fills. The physics
 * world checks the matching flag before calling a handler, and the touch arbiter reads the pointer
 * flags to see whether an object takes presses.
 */
using System.Collections.Concurrent;
using System.Reflection;
using KavoHome.Platform.Physics;

namespace KavoHome.Platform;

/// <summary>Contact, trigger and pointer notifications a component type overrides; worked out once per type.</summary>
[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    ContactBegin = 1 << 0,
    ContactStay = 1 << 1,
    ContactEnd = 1 << 2,
    TriggerEnter = 1 << 3,
    TriggerStay = 1 << 4,
    TriggerLeave = 1 << 5,
    PointerDown = 1 << 6,
    PointerDrag = 1 << 7,
    PointerUp = 1 << 8,
    /// <summary>
    /// A mask for testing, not a fourth event: overriding any one of the three makes the object
    /// take touches.
    /// </summary>
    Pointer = PointerDown | PointerDrag | PointerUp,
}

public abstract partial class Component
{
    private static readonly ConcurrentDictionary<Type, ComponentCallbacks> CallbackCache = new();
    [NonSerialized] private ComponentCallbacks _callbacks;
    /// <summary>
    /// Needed beside the flags because None is a valid answer for a type without handlers.
    /// </summary>
    [NonSerialized] private bool _callbacksKnown;

    internal ComponentCallbacks Callbacks
    {
        get
        {
            if (!_callbacksKnown)
            {
                _callbacks = CallbackCache.GetOrAdd(GetType(), FindCallbacks);
                _callbacksKnown = true;
            }
            return _callbacks;
        }
    }

    /// <summary>A solid contact with another object began (both sides are told, each with the other).</summary>
    protected internal virtual void OnContactBegin(Collision collision) { }
    /// <summary>Each physics step while the contact lasts.</summary>
    protected internal virtual void OnContactStay(Collision collision) { }
    /// <summary>The contact ended: apart, switched to a trigger, disabled, deactivated or destroyed.</summary>
    protected internal virtual void OnContactEnd(Collision collision) { }
    /// <summary>An overlap began where one side is a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    /// <summary>
    /// Also told when a live overlap turns solid; OnContactBegin then follows in the same step.
    /// </summary>
    protected internal virtual void OnTriggerLeave(Collider other) { }

    private static ComponentCallbacks FindCallbacks(Type type)
    {
        var found = ComponentCallbacks.None;
        if (Overrides(type, nameof(OnContactBegin))) found |= ComponentCallbacks.ContactBegin;
        if (Overrides(type, nameof(OnContactStay))) found |= ComponentCallbacks.ContactStay;
        if (Overrides(type, nameof(OnContactEnd))) found |= ComponentCallbacks.ContactEnd;
        if (Overrides(type, nameof(OnTriggerEnter))) found |= ComponentCallbacks.TriggerEnter;
        if (Overrides(type, nameof(OnTriggerStay))) found |= ComponentCallbacks.TriggerStay;
        if (Overrides(type, nameof(OnTriggerLeave))) found |= ComponentCallbacks.TriggerLeave;
        if (Overrides(type, nameof(OnPointerDown))) found |= ComponentCallbacks.PointerDown;
        if (Overrides(type, nameof(OnPointerDrag))) found |= ComponentCallbacks.PointerDrag;
        if (Overrides(type, nameof(OnPointerUp))) found |= ComponentCallbacks.PointerUp;
        return found;

        static bool Overrides(Type type, string name)
        {
            // NonPublic is needed because the handlers are protected internal. The base definition
            // rules out overloads and methods that merely hide a handler; the declaring type rules
            // out the empty base version. An override inherited from an intermediate class still
            // counts.
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                    return true;
            return false;
        }
    }
}

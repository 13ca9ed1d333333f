/*
 * Clones an object tree in two passes inside one engine batch. CopyTree first creates the objects
 * and components, filling a map from each source to its copy and a list of component pairs.
 * CopyFields then writes the field values of each pair, with TryMap deciding whether a value is
 * redirected, duplicated, shared or skipped. The order matters, because a field may point to an
 * object that is created later in the tree.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace KavoHome.Platform;

/// <summary>
/// Deep copies of object trees. Field values are copied with these rules:
/// references to objects, transforms and components inside the copied tree point to their copies, those outside
/// stay; arrays and lists are new lists with their elements mapped the same way; delegates bound to something in
/// the tree are re-bound to its copy; other collections (dictionaries, sets, queues) are runtime state and keep
/// the copy's own initial value; [Serializable] plain classes are copied one level deep; everything else
/// (strings, sprites, clips) is shared. Fields marked [NonSerialized] are not copied.
/// </summary>
internal static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Copy(Engine engine, GameObject template, Transform? parent, (Vector3 Position, float Rotation)? placement)
    {
        // Keys are compared by reference, so two sources that call themselves equal still get
        // separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        // Closed in the finally block, so a constructor or field copy that throws does not leave
        // the batch open. Fields are filled before it closes, ahead of anything being enabled.
        engine.BeginBatch();
        try
        {
            var root = CopyTree(engine, template, parent, map, pairs);
            root.Name = template.Name + "(Clone)";
            if (placement is { } p)
            {
                root.Transform.Position = p.Position;
                root.Transform.Rotation = p.Rotation;
            }
            else if (parent == null)
            {
                // CopyTree wrote local values, which were relative to the template's parent. With
                // no parent here, the world values are taken instead: a template at local x 2
                // under an unrotated, unscaled parent at x 10 lands at 12. With a parent and no
                // placement, the local values stand.
                root.Transform.Position = template.Transform.Position;
                root.Transform.Rotation = template.Transform.Rotation;
                root.Transform.LocalScale = template.Transform.LossyScale;
            }
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
            return root;
        }
        finally
        {
            engine.EndBatch();
        }
    }

    private static GameObject CopyTree(Engine engine, GameObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = engine.CreateObject(source.Name, parent);
        copy.Tag = source.Tag;
        var t = copy.Transform;
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;
        copy.SetActive(source.ActiveSelf);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            // A destroyed component gets no map entry, so fields that refer to it keep the old
            // reference.
            if (c.IsDestroyed) continue;
            // Needs a public parameterless constructor on the component type; without one this
            // throws and the whole copy fails.
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            copy.AddComponent(cc);
            // Only once attached: the flag tells the engine, and inside the batch nothing is enabled yet.
            if (!c.Enabled) cc.Enabled = false;
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in source.Transform.Children)
            CopyTree(engine, child.GameObject, t, map, pairs);
        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            // When TryMap returns false the field is not written, and the copy keeps what its own
            // constructor put there.
            var value = f.GetValue(from);
            if (!TryMap(value, f.FieldType, map, out var mapped)) continue;
            f.SetValue(to, mapped);
        }
    }

    /// <summary>
    /// Returns false only for collections other than arrays and List. The case order is
    /// significant: arrays and lists are also ICollection, so they must be matched before that
    /// case.
    /// </summary>
    private static bool TryMap(object? value, Type declared, Dictionary<object, object> map, out object? mapped)
    {
        mapped = value;
        switch (value)
        {
            case null: return true;
            case string: return true;
            case GameObject or Transform or Component:
                if (map.TryGetValue(value, out var copy)) mapped = copy;
                return true;
            case Delegate d:
                mapped = Rebind(d, map);
                return true;
            case Array a:
                // Clone is shallow, which is enough for value elements. Reference elements are
                // mapped one by one, so [child, outsider] becomes [copy of child, outsider].
                var arr = (Array)a.Clone();
                if (!a.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < arr.Length; i++)
                        if (TryMap(arr.GetValue(i), typeof(object), map, out var e)) arr.SetValue(e, i);
                mapped = arr;
                return true;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                // An element that TryMap refuses, such as a dictionary, is added as it is and so
                // shared with the source list.
                foreach (var item in list) newList.Add(TryMap(item, typeof(object), map, out var m) ? m : item);
                mapped = newList;
                return true;
            case ICollection:
                return false;
        }
        var type = value.GetType();
        // Structs are taken whole; references inside them are not mapped.
        if (type.IsValueType) return true;
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.IsClass && !typeof(Delegate).IsAssignableFrom(type))
        {
            // References inside the clone still point to what the source's fields point to, even
            // when that lies in the copied tree.
            mapped = MemberwiseCloneMethod.Invoke(value, null);
            return true;
        }
        return true;
    }

    private static Delegate? Rebind(Delegate d, Dictionary<object, object> map)
    {
        // A multicast delegate is taken apart because each part has its own target. Parts whose
        // target is not in the map, and static methods, are kept unchanged, and Combine preserves
        // the calling order.
        var parts = d.GetInvocationList();
        Delegate? result = null;
        foreach (var p in parts)
        {
            var part = p;
            if (p.Target != null && map.TryGetValue(p.Target, out var newTarget))
                part = Delegate.CreateDelegate(p.GetType(), newTarget, p.Method);
            result = Delegate.Combine(result, part);
        }
        return result;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // The walk stops below Component, so fields declared there are left as AddComponent
            // set them. DeclaredOnly at each level picks up private base fields and lists each
            // field once. Readonly fields are left out.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsInitOnly) list.Add(f);
            fields = list.ToArray();
            FieldCache[type] = fields;
            return fields;
        }
    }
}

using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using KavoHome.Platform.Services;

namespace KavoHome.Platform;

/// <summary>
/// The sprites and textures that the loaded objects (the active scene and the objects that survive loads) still
/// hold, inactive ones included: through an image, a particle emitter, an animation clip's keys, or any field of a
/// component, also inside lists, arrays and the game's own records. The host frees the pictures of every other
/// sprite; one missed here only costs drawing it again from the disk cache when it shows.
/// </summary>
public sealed class AssetReferences
{
    private const int MaxDepth = 8;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();
    private static readonly ConcurrentDictionary<Assembly, bool> Ours = new();
    private static readonly ConcurrentDictionary<Type, bool> ServiceTypes = new();
    private static readonly Assembly Platform = typeof(Engine).Assembly;

    private readonly HashSet<Sprite> _sprites = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);

    public bool Holds(Sprite sprite) => _sprites.Contains(sprite);
    public bool Holds(Texture texture) => _textures.Contains(texture);

    internal static AssetReferences Collect(IEnumerable<Scene> scenes)
    {
        var refs = new AssetReferences();
        foreach (var scene in scenes)
            for (int i = 0; i < scene.Roots.Count; i++) refs.VisitObject(scene.Roots[i]);
        refs._seen.Clear();
        return refs;
    }

    private void VisitObject(Transform t)
    {
        var o = t.GameObject;
        if (o.IsDestroyed) return;
        for (int i = 0; i < o.Components.Count; i++) VisitFields(o.Components[i], 0);
        for (int i = 0; i < t.Children.Count; i++) VisitObject(t.Children[i]);
    }

    private void Visit(object? value, int depth)
    {
        switch (value)
        {
            case null: return;
            case Sprite s:
                _sprites.Add(s);
                if (s.Texture != null) _textures.Add(s.Texture);
                return;
            case Texture t: _textures.Add(t); return;
            // Objects and components are reached through the scene, and the engine would lead everywhere; so would
            // its services, which lead into the host (the window's renderer knows every picture it ever drew).
            case string or Component or GameObject or Transform or Engine or Delegate or MemberInfo or PlatformServices: return;
        }
        if (depth >= MaxDepth) return;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || IsService(type)) return;
        if (!type.IsValueType && !_seen.Add(value)) return;
        if (value is IEnumerable items)
        {
            if (MayHoldPictures(ElementType(type))) foreach (var item in items) Visit(item, depth + 1);
            return;
        }
        if (IsOurs(type) || type.IsValueType) VisitFields(value, depth + 1);
    }

    private void VisitFields(object owner, int depth)
    {
        foreach (var f in PlanOf(owner.GetType())) Visit(f.GetValue(owner), depth);
    }

    /// <summary>Fields worth reading: those whose declared type can hold a sprite or a texture.</summary>
    private static FieldInfo[] PlanOf(Type type) => Plans.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (MayHoldPictures(f.FieldType)) list.Add(f);
        return list.ToArray();
    });

    private static bool MayHoldPictures(Type? t)
    {
        if (t == null || t == typeof(object)) return true;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject) || t == typeof(Transform)) return false;
        if (t == typeof(Sprite) || t == typeof(Texture)) return true;
        if (t.IsArray) return MayHoldPictures(t.GetElementType());
        if (t.IsGenericType) return t.GetGenericArguments().Any(MayHoldPictures);
        return IsOurs(t) || t.IsInterface || t.IsAbstract;
    }

    /// <summary>Types of the engine and of the game (whose assemblies reference the engine) are walked into.</summary>
    private static bool IsOurs(Type t) => Ours.GetOrAdd(t.Assembly, static a =>
        a == Platform || a.GetReferencedAssemblies().Any(n => n.Name == Platform.GetName().Name));

    /// <summary>One of the services the host hands the engine (a share sheet, a screen capture…), kept by a behaviour.</summary>
    private static bool IsService(Type t) => ServiceTypes.GetOrAdd(t, static t =>
        t.GetInterfaces().Any(i => i.Assembly == Platform && i.Namespace == typeof(PlatformServices).Namespace));

    private static Type? ElementType(Type collection)
    {
        if (collection.IsArray) return collection.GetElementType();
        foreach (var i in collection.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>)) return i.GetGenericArguments()[0];
        return typeof(object);
    }
}

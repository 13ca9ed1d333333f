/*
 * Guards against static state leaking from one launch into the next. Find walks the game assembly
 * for static fields that can change, and Snapshot records what they hold after a launch. One test
 * then alters each field through Change, the other plays through several rooms, and both launch
 * again and compare with Same. _launchEngine ties the steps together: Launch replaces it, and
 * Snapshot swaps it for a fixed marker so that two launches can be compared although their engines
 * differ.
 */
using System.Collections;
using System.Collections.Immutable;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using KavoHome.Game.shell;
using KavoHome.Platform;

namespace KavoHome.Game.Tests.Shell;

/// <summary>
/// Every class-wide field of the game that can change (assignable, or read-only but holding something mutable) is
/// found by reflection, changed, and must be back at its launch value after the next launch.
/// </summary>
public class ClassWideStateTests
{
    /// <summary>
    /// DeclaredOnly lists a field only under the type that declares it, which is also the type
    /// named in the messages.
    /// </summary>
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>A launch's set-up on a new engine, which then is "this launch's engine" in every snapshot.</summary>
    private static void Launch()
    {
        // The new engine is stored before PrepareLaunch runs, so that snapshots taken afterwards
        // recognise it.
        _launchEngine = new Engine(new EngineOptions { Scenes = KavoGame.Scenes() });
        KavoGame.PrepareLaunch(_launchEngine);
    }

    private static Engine? _launchEngine;
    /// <summary>
    /// A field that holds the current engine is recorded as this text and compares equal across
    /// launches. One that still holds an earlier engine is recorded as that object, so it shows up
    /// as left over.
    /// </summary>
    private const string LaunchEngine = "<this launch's engine>";

    /// <summary>Class-wide fields that can change, and the ones no launch can reach (state in a generic class).</summary>
    private static (List<FieldInfo> Fields, List<string> Problems) Find()
    {
        var fields = new List<FieldInfo>();
        var problems = new List<string>();
        foreach (var t in typeof(KavoGame).Assembly.GetTypes())
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue; // lambda caches and the like
            foreach (var f in t.GetFields(Statics))
            {
                // Constants cannot change, and tables keyed by the engine start empty for a new
                // one.
                if (f.IsLiteral || PerEngine(f.FieldType)) continue;
                // A read-only field is passed over only when what it holds cannot change either; a
                // read-only list is still state.
                if (f.IsInitOnly && !t.ContainsGenericParameters && IsImmutable(f.FieldType, f.GetValue(null), new HashSet<Type>())) continue;
                // A static field of an open generic type has no single value to read, so it is
                // judged by its declared type alone.
                if (f.IsInitOnly && t.ContainsGenericParameters && IsImmutable(f.FieldType, null, new HashSet<Type>())) continue;
                if (t.ContainsGenericParameters) problems.Add($"{Name(f)}: class-wide state in a generic class is one per type argument and no launch finds it; move it to a plain class");
                else fields.Add(f);
            }
        }
        return (fields, problems);
    }

    // Entries keyed by the engine belong to that engine's launch; the next launch has a new engine.
    private static bool PerEngine(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>) && t.GetGenericArguments()[0] == typeof(Engine);

    /// <summary>Whether nothing reachable from a read-only field can be changed (judged on the value held, when there is one).</summary>
    private static bool IsImmutable(Type declared, object? value, HashSet<Type> seen)
    {
        // A field declared as a read-only view says what it is for; its elements must be immutable too.
        if (declared.IsInterface && declared.IsGenericType && declared.GetGenericTypeDefinition() is var g
            && (g == typeof(IReadOnlyList<>) || g == typeof(IReadOnlyCollection<>) || g == typeof(IEnumerable<>)))
        {
            var element = declared.GetGenericArguments()[0];
            // With a value at hand the actual elements are judged, so an interface-typed list of
            // immutable objects can pass. Without one only the element type is left to go by.
            return value is IEnumerable items ? items.Cast<object?>().All(x => IsImmutable(element, x, seen)) : IsImmutable(element, null, seen);
        }
        // The type of the held object counts before the declared one. When there is no object, an
        // interface or abstract declaration is judged mutable further down.
        var t = value?.GetType() ?? declared;
        // Reflection facts about the game's own code are the same for every launch.
        if (typeof(MemberInfo).IsAssignableFrom(t)) return true;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(DateTime) || t == typeof(TimeSpan) || t == typeof(Type)) return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return true;
        // Read-only protects the reference to an array but not its slots.
        if (t.IsArray) return false;
        // The wrapper cannot change, so the element type decides: an ImmutableArray of strings
        // passes, one of int arrays does not.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ImmutableArray<>)) return IsImmutable(t.GetGenericArguments()[0], null, seen);
        // A type already being looked at counts as immutable for now, which ends the recursion for
        // types that refer to themselves. A mutable field found elsewhere in it still gives false.
        if (!seen.Add(t)) return true;
        if (t.IsInterface || t.IsAbstract && !t.IsSealed) return false;
        foreach (var f in t.GetFields(Instance))
        {
            // An object's own fields must be read-only. A struct's need not be, since the struct
            // is part of the read-only field, but what they refer to is still checked on the next
            // line.
            if (!t.IsValueType && !f.IsInitOnly) return false;
            if (!IsImmutable(f.FieldType, null, seen)) return false;
        }
        // GetFields does not return the private fields of base classes, so the bases are walked
        // one by one.
        for (var b = t.BaseType; b != null && b != typeof(object) && b != typeof(ValueType); b = b.BaseType)
            foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || !IsImmutable(f.FieldType, null, seen)) return false;
        return true;
    }

    [Fact]
    public void Every_class_wide_field_the_game_can_change_is_back_at_its_launch_value_after_the_next_launch()
    {
        Launch();
        var (fields, problems) = Find();
        Assert.Contains(fields, f => f.Name == "counter" && f.DeclaringType == typeof(play.characterSitting)); // the walk finds state
        var launchValues = fields.ToDictionary(f => f, f => Snapshot(f));

        foreach (var f in fields)
        {
            var why = Change(f);
            // If the change does not show in the snapshot, the later comparison would pass without
            // proving anything, so that is reported as a problem too.
            if (why != null) problems.Add($"{Name(f)}: {why}");
            else if (Same(Snapshot(f), launchValues[f])) problems.Add($"{Name(f)}: changing it left it as it was; teach this test to change a {f.FieldType.Name}");
        }
        // The second launch has to undo what the loop did. Problems are collected rather than
        // asserted one at a time, so one run lists them all.
        Launch();
        foreach (var f in fields)
            if (!Same(Snapshot(f), launchValues[f]))
                problems.Add($"{Name(f)}: a launch left it at {Show(Snapshot(f))} (launch value {Show(launchValues[f])}); " +
                             (f.IsInitOnly ? $"empty it in {f.DeclaringType!.Name}.{GameLaunch.ResetMethodName}() or make it immutable"
                                           : $"it starts holding an object, so {f.DeclaringType!.Name}.{GameLaunch.ResetMethodName}() must make it anew"));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_launch_after_a_walk_through_the_rooms_starts_from_the_same_class_wide_state()
    {
        Launch();
        var (fields, _) = Find();
        var launchValues = fields.ToDictionary(f => f, f => Snapshot(f));
        var game = new GameHost(new Platform.Services.MemoryPreferenceStore());
        // Consent is stored before the host is first advanced.
        game.Engine.Services.Prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        foreach (var scene in new[] { GameScenes.OutDoor, GameScenes.LivingKitchen, GameScenes.MomDadRoom, GameScenes.BathRoom, GameScenes.BabyRoom })
        {
            game.Engine.Scenes.LoadScene(scene);
            game.Advance(1);
        }
        // Without a visible change the final check would hold for any reset code. This guards
        // against a walk that no longer touches static state.
        Assert.Contains(fields, f => !Same(Snapshot(f), launchValues[f])); // the walk changed some of it

        Launch();
        var left = fields.Where(f => !Same(Snapshot(f), launchValues[f])).Select(f => $"{Name(f)} = {Show(Snapshot(f))}").ToList();
        Assert.True(left.Count == 0, string.Join("\n", left));
    }

    // ---- changing a field ----

    /// <summary>Changes the field (or what a read-only one holds); null when done, else why not.</summary>
    private static string? Change(FieldInfo f)
    {
        var current = f.GetValue(null);
        // An assignable field is given another value. A read-only one has to be altered from the
        // inside, by the cases below.
        if (!f.IsInitOnly)
        {
            var other = Other(f.FieldType, current);
            if (other.Failed) return $"the test cannot make a {f.FieldType.Name} to put in it";
            f.SetValue(null, other.Value);
            return null;
        }
        switch (current)
        {
            case null: return "read-only and empty, yet judged mutable";
            case Array a:
                if (a.Length == 0) return "an empty array: nothing to change, but make it an ImmutableArray";
                var e = Other(a.GetType().GetElementType()!, a.GetValue(0));
                if (e.Failed) return "an array of something the test cannot make";
                a.SetValue(e.Value, 0);
                return null;
            // Key and value are made from nothing: a dictionary from string to int gains the entry
            // "changed" with 1.
            case IDictionary d:
                var types = d.GetType().GetGenericArguments();
                var k = Other(types[0], null);
                var v = Other(types[1], null);
                if (k.Failed || v.Failed) return "a dictionary of something the test cannot make";
                d[k.Value!] = v.Value;
                return null;
            // Arrays are lists as well but have a fixed size; they are dealt with above.
            case IList list when !list.IsFixedSize:
                var item = Other(list.GetType().GetGenericArguments().FirstOrDefault() ?? typeof(object), null);
                if (item.Failed) return "a list of something the test cannot make";
                list.Add(item.Value);
                return null;
        }
        // For other objects one change is enough, so the loop stops at the first assignable field,
        // private ones included, for which a value can be made.
        foreach (var inner in current.GetType().GetFields(Instance))
        {
            if (inner.IsInitOnly) continue;
            var o = Other(inner.FieldType, inner.GetValue(current));
            if (o.Failed) continue;
            inner.SetValue(current, o.Value);
            return null;
        }
        return $"holds a {current.GetType().Name} that the test cannot change; make it immutable";
    }

    /// <summary>
    /// Failed is kept apart from Value because null is a proper result: it is what a filled
    /// reference field is changed to.
    /// </summary>
    private readonly record struct Made(bool Failed, object? Value);

    /// <summary>A value of <paramref name="t"/> unlike <paramref name="current"/>.</summary>
    private static Made Other(Type t, object? current)
    {
        // A missing current value counts as the type's zero, so an int gives 1 from null and 6
        // from 5, and a string gives "changed" from null.
        if (t == typeof(bool)) return new(false, !(bool)(current ?? false));
        if (t == typeof(int)) return new(false, (int)(current ?? 0) + 1);
        if (t == typeof(long)) return new(false, (long)(current ?? 0L) + 1);
        if (t == typeof(float)) return new(false, (float)(current ?? 0f) + 1);
        if (t == typeof(double)) return new(false, (double)(current ?? 0d) + 1);
        if (t == typeof(string)) return new(false, (string?)current + "changed");
        if (t == typeof(Vector2)) return new(false, (Vector2)(current ?? Vector2.Zero) + Vector2.One);
        if (t == typeof(Vector3)) return new(false, (Vector3)(current ?? Vector3.Zero) + Vector3.One);
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t);
            // An enum whose only value is the current one has no other to offer, and the request
            // fails.
            foreach (var v in values) if (!v.Equals(current)) return new(false, v);
            return new(true, null);
        }
        // Structs not handled above are reported as failed, so a new kind of static struct needs a
        // line here.
        if (t.IsValueType) return new(true, null);
        if (current != null) return new(false, null);
        // An empty delegate field gets a compiled lambda with the matching signature, which does
        // nothing or returns the default of its return type.
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            var invoke = t.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            Expression body = invoke.ReturnType == typeof(void) ? Expression.Empty() : Expression.Default(invoke.ReturnType);
            return new(false, Expression.Lambda(t, body, parameters).Compile());
        }
        // Any object of the type will do (a stand-in never used): the launch must drop it again.
        var concrete = t.IsAbstract || t.IsInterface ? Implementation(t) : t;
        // The object is made without running a constructor, so no arguments are needed and no
        // constructor side effects occur.
        return concrete == null ? new(true, null) : new(false, RuntimeHelpers.GetUninitializedObject(concrete));
    }

    /// <summary>
    /// Takes the first concrete, non-generic class that fits, looking in the game's assembly before
    /// the engine's; null means that there is none.
    /// </summary>
    private static Type? Implementation(Type t)
    {
        foreach (var assembly in new[] { typeof(KavoGame).Assembly, typeof(Engine).Assembly })
            foreach (var c in assembly.GetTypes())
                if (!c.IsAbstract && !c.IsInterface && !c.ContainsGenericParameters && t.IsAssignableFrom(c)) return c;
        return null;
    }

    // ---- comparing ----

    /// <summary>The field's value; for collections and mutable objects held read-only, what they hold.</summary>
    private static object? Snapshot(FieldInfo f)
    {
        var v = f.GetValue(null);
        if (v != null && ReferenceEquals(v, _launchEngine)) return LaunchEngine;
        // Strings must be caught before the next line, since a string is itself a sequence of
        // characters.
        if (v is null or string || v.GetType().IsValueType || v is Delegate) return v;
        // Copying the elements is essential: keeping the collection itself would make both
        // snapshots the same live object, and an added item would go unseen.
        if (v is IEnumerable items) return items.Cast<object?>().ToArray();
        // An assignable field is compared by the object it holds. A read-only one keeps the same
        // object, so its field values are recorded instead.
        if (!f.IsInitOnly) return v;
        return v.GetType().GetFields(Instance).Select(x => x.GetValue(v)).ToArray();
    }

    /// <summary>
    /// Arrays are compared element by element, in order, with each element's own Equals.
    /// </summary>
    private static bool Same(object? a, object? b) =>
        a is object?[] x && b is object?[] y ? x.SequenceEqual(y) : Equals(a, b);

    private static string Show(object? v) => v switch
    {
        null => "null",
        object?[] items => $"[{string.Join(", ", items.Take(5).Select(Show))}{(items.Length > 5 ? ", ..." : "")}]",
        _ => v.ToString() ?? "?",
    };

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";
}

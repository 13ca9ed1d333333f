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
/// found by reflection: none may be a plain field, each must be a name held per launch (<see cref="PerLaunch{T}"/>).
/// Each such name is changed in one launch and must be at its start value in the next, and still changed when the
/// first launch runs again: two launches in one process never meet.
/// </summary>
public class ClassWideStateTests
{
    /// <summary>
    /// DeclaredOnly lists a field only under the type that declares it, which is also the type
    /// named in the messages.
    /// </summary>
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>A launch's set-up on a new engine, which then is the current one.</summary>
    private static Engine Launch()
    {
        var engine = new Engine(new EngineOptions { Scenes = KavoGame.Scenes() });
        KavoGame.PrepareLaunch(engine);
        return engine;
    }

    /// <summary>
    /// A field that holds the current engine is recorded as this text and compares equal across
    /// launches. One that still holds an earlier engine is recorded as that object, so it shows up
    /// as left over.
    /// </summary>
    private const string LaunchEngine = "<this launch's engine>";

    private static IEnumerable<Type> GameTypes() =>
        typeof(KavoGame).Assembly.GetTypes().Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false)); // not lambda caches and the like

    /// <summary>Class-wide fields that can change outside a launch's keeping, and the ones no launch can reach (state in a generic class).</summary>
    private static List<string> PlainState()
    {
        var problems = new List<string>();
        foreach (var t in GameTypes())
        {
            if (t == typeof(GameLaunch)) continue; // the keeping itself
            foreach (var f in t.GetFields(Statics))
            {
                if (f.IsLiteral || PerEngine(f.FieldType) || IsPerLaunch(f.FieldType) && f.IsInitOnly) continue;
                if (f.IsInitOnly && !t.ContainsGenericParameters && IsImmutable(f.FieldType, f.GetValue(null), new HashSet<Type>())) continue;
                if (f.IsInitOnly && t.ContainsGenericParameters && IsImmutable(f.FieldType, null, new HashSet<Type>())) continue;
                problems.Add(t.ContainsGenericParameters
                    ? $"{Name(f)}: class-wide state in a generic class is one per type argument and no launch finds it; move it to a plain class"
                    : $"{Name(f)}: class-wide state shared by every launch in the process; hold it in a {nameof(PerLaunch<int>)}<{f.FieldType.Name}> behind a property of the same name");
            }
        }
        return problems;
    }

    /// <summary>Every class-wide name held per launch: its holder and a readable name.</summary>
    private static List<(FieldInfo Holder, string Name)> Names() =>
        GameTypes().Where(t => !t.ContainsGenericParameters).SelectMany(t => t.GetFields(Statics))
            .Where(f => IsPerLaunch(f.FieldType))
            .Select(f => (f, $"{f.DeclaringType!.FullName}.{f.Name.Replace("PerLaunch", "")}")).ToList();

    private static bool IsPerLaunch(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(PerLaunch<>);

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
    public void No_class_wide_field_of_the_game_can_change_outside_a_launch()
    {
        var problems = PlainState();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Contains(Names(), n => n.Name == "KavoHome.Game.play.characterSitting.counter"); // the walk finds the names
    }

    [Fact]
    public void Every_class_wide_name_changed_in_one_launch_is_at_its_start_value_in_the_next_and_kept_in_the_first()
    {
        var first = Launch();
        var names = Names();
        var start = names.ToDictionary(n => n.Holder, n => Snapshot(n.Holder, first));
        var problems = new List<string>();
        foreach (var (holder, name) in names)
        {
            var why = Change(holder);
            if (why != null) problems.Add($"{name}: {why}");
            else if (Same(Snapshot(holder, first), start[holder])) problems.Add($"{name}: changing it left it as it was; teach this test to change a {ValueType(holder).Name}");
        }
        var changed = names.ToDictionary(n => n.Holder, n => Snapshot(n.Holder, first));

        var second = Launch();
        foreach (var (holder, name) in names)
            if (!Same(Snapshot(holder, second), start[holder]))
                problems.Add($"{name}: a new launch starts at {Show(Snapshot(holder, second))} (start value {Show(start[holder])})");
        first.MakeCurrent();
        foreach (var (holder, name) in names)
            if (!Same(Snapshot(holder, first), changed[holder]))
                problems.Add($"{name}: the first launch lost its value to the second ({Show(Snapshot(holder, first))}, was {Show(changed[holder])})");

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_launch_after_a_walk_through_the_rooms_starts_from_the_same_class_wide_state()
    {
        var before = Launch();
        var names = Names();
        var start = names.ToDictionary(n => n.Holder, n => Snapshot(n.Holder, before));
        var game = new GameHost(new Platform.Services.MemoryPreferenceStore());
        game.Engine.Services.Prefs.SetInt(GameKeys.PrivacyPolicy, 1);
        foreach (var scene in new[] { GameScenes.OutDoor, GameScenes.LivingKitchen, GameScenes.MomDadRoom, GameScenes.BathRoom, GameScenes.BabyRoom })
        {
            game.Engine.Scenes.LoadScene(scene);
            game.Advance(1);
        }
        Assert.Contains(names, n => !Same(Snapshot(n.Holder, game.Engine), start[n.Holder])); // the walk changed some of it

        var next = Launch();
        var left = names.Where(n => !Same(Snapshot(n.Holder, next), start[n.Holder])).Select(n => $"{n.Name} = {Show(Snapshot(n.Holder, next))}").ToList();
        Assert.True(left.Count == 0, string.Join("\n", left));
    }

    [Fact]
    public async Task Two_launches_stepping_at_once_on_two_threads_keep_their_own_values()
    {
        void Play(int seat)
        {
            var game = new GameHost(new Platform.Services.MemoryPreferenceStore());
            for (int i = 0; i < 200; i++)
            {
                play.characterSitting.counter = seat * 1000 + i;
                game.Step(1);
                Assert.Equal(seat * 1000 + i, play.characterSitting.counter);
            }
        }
        await Task.WhenAll(Task.Run(() => Play(1)), Task.Run(() => Play(2)));
    }

    // ---- changing a field ----

    private static Type ValueType(FieldInfo holder) => holder.FieldType.GetGenericArguments()[0];

    private static PropertyInfo ValueOf(FieldInfo holder) => holder.FieldType.GetProperty(nameof(PerLaunch<int>.Value))!;

    /// <summary>Changes the name's value in the current launch (or what the object it holds holds); null when done, else why not.</summary>
    private static string? Change(FieldInfo holder)
    {
        var name = holder.GetValue(null)!;
        var value = ValueOf(holder);
        var current = value.GetValue(name);
        switch (current)
        {
            case IDictionary d:
                var types = d.GetType().GetGenericArguments();
                var k = Other(types[0], null);
                var v = Other(types[1], null);
                if (k.Failed || v.Failed) return "a dictionary of something the test cannot make";
                d[k.Value!] = v.Value;
                return null;
            case IList list when !list.IsFixedSize:
                var item = Other(list.GetType().GetGenericArguments().FirstOrDefault() ?? typeof(object), null);
                if (item.Failed) return "a list of something the test cannot make";
                list.Add(item.Value);
                return null;
        }
        var other = Other(ValueType(holder), current);
        if (other.Failed) return $"the test cannot make a {ValueType(holder).Name} to put in it";
        value.SetValue(name, other.Value);
        return null;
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

    /// <summary>The name's value in the launch of <paramref name="engine"/>; for collections, what they hold.</summary>
    private static object? Snapshot(FieldInfo holder, Engine engine)
    {
        var v = holder.FieldType.GetMethod(nameof(PerLaunch<int>.In))!.Invoke(holder.GetValue(null), new object[] { GameLaunch.Of(engine) });
        if (v != null && ReferenceEquals(v, engine)) return LaunchEngine;
        if (v is IEnumerable items and not string) return items.Cast<object?>().ToArray();
        return v;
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

using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace KavoHome.Game.shell;

/// <summary>
/// Class-wide fields and single instances start empty at every launch. A process runs one launch, but tests run
/// many in one process, so each launch clears them here first. Nothing is listed by hand: every static field of the
/// game that code can assign goes back to its default, then every class's own <c>ResetForNewLaunch()</c> runs (for
/// lists it keeps in read-only fields, or a start value other than the default). A test walks the assembly and
/// fails for any class-wide state a launch leaves behind.
/// </summary>
public static class GameLaunch
{
    public const string ResetMethodName = "ResetForNewLaunch";

    private static readonly ImmutableArray<FieldInfo> Assignable = FindAssignable();
    private static readonly ImmutableArray<MethodInfo> Resets = FindResets();

    public static void ResetClassWideState()
    {
        foreach (var f in Assignable) f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
        foreach (var m in Resets) m.Invoke(null, null);
    }

    /// <summary>The game's types that can hold class-wide state: its own, not the compiler's lambda and iterator helpers.</summary>
    public static IEnumerable<Type> StateTypes() =>
        typeof(GameLaunch).Assembly.GetTypes().Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.ContainsGenericParameters);

    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static ImmutableArray<FieldInfo> FindAssignable() =>
        StateTypes().SelectMany(t => t.GetFields(Statics)).Where(f => !f.IsLiteral && !f.IsInitOnly).ToImmutableArray();

    private static ImmutableArray<MethodInfo> FindResets() =>
        StateTypes().Select(t => t.GetMethod(ResetMethodName, Statics, Type.EmptyTypes)).OfType<MethodInfo>()
            .Where(m => m.ReturnType == typeof(void)).ToImmutableArray();
}

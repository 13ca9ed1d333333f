using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace KavoHome.Game.shell;

/// <summary>
/// Class-wide fields and single instances start afresh at every launch. A process runs one launch, but tests run
/// many in one process, so each launch resets them here first. Nothing is listed by hand: every static field of the
/// game that code can assign goes back to the value its class started with (taken when the game's code is loaded,
/// before any of it runs), then every class's own <c>ResetForNewLaunch()</c> runs (for lists it keeps in read-only
/// fields, and for assignable fields that start holding an object, which only the class can make anew). A test
/// walks the assembly and fails for any class-wide state a launch leaves behind.
/// </summary>
public static class GameLaunch
{
    public const string ResetMethodName = "ResetForNewLaunch";
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ImmutableArray<(FieldInfo Field, object? Value)> StartValues = FindStartValues();
    private static readonly ImmutableArray<MethodInfo> Resets = FindResets();

    public static void ResetClassWideState()
    {
        foreach (var (field, value) in StartValues) field.SetValue(null, value);
        foreach (var m in Resets) m.Invoke(null, null);
    }

    /// <summary>The game's types that can hold class-wide state: its own, not the compiler's lambda and iterator helpers.</summary>
    public static IEnumerable<Type> StateTypes() =>
        typeof(GameLaunch).Assembly.GetTypes().Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.ContainsGenericParameters);

    // Start values are plain ones (numbers, flags, texts, nothing); a field that starts with an object would share
    // that object across launches, so it is left to its class's reset.
    private static ImmutableArray<(FieldInfo, object?)> FindStartValues() =>
        StateTypes().SelectMany(t => t.GetFields(Statics)).Where(f => !f.IsLiteral && !f.IsInitOnly)
            .Select(f => (Field: f, Value: f.GetValue(null)))
            .Where(x => x.Value is null or string || x.Value.GetType().IsValueType)
            .ToImmutableArray();

    private static ImmutableArray<MethodInfo> FindResets() =>
        StateTypes().Select(t => t.GetMethod(ResetMethodName, Statics, Type.EmptyTypes)).OfType<MethodInfo>()
            .Where(m => m.ReturnType == typeof(void)).ToImmutableArray();

    /// <summary>Takes the start values as soon as the game's code is loaded, before anything in it can change them.</summary>
#pragma warning disable CA2255 // the game's own assembly, loaded once by its host: this is the moment before any game code runs
    [ModuleInitializer]
    internal static void TakeStartValues() => RuntimeHelpers.RunClassConstructor(typeof(GameLaunch).TypeHandle);
#pragma warning restore CA2255
}

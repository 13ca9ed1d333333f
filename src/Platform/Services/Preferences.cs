namespace KavoHome.Platform.Services;

/// <summary>
/// The persistent key/value store: 32-bit int, 32-bit float and string values by key. A value of another type
/// under the key reads as the default. Writes are visible at once and durable when the call returns.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Nothing to do: every write is already durable. Kept for callers that flush out of habit.</summary>
    void Save();
}

internal enum PreferenceKind : byte { Int = 1, Float = 2, String = 3 }

/// <summary>One stored value; a float is kept as its bits so NaN and -0 survive the round trip.</summary>
internal readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    public readonly PreferenceKind Kind;
    public readonly int Bits;
    public readonly string? Text;

    private PreferenceValue(PreferenceKind kind, int bits, string? text) { Kind = kind; Bits = bits; Text = text; }

    public static PreferenceValue OfInt(int v) => new(PreferenceKind.Int, v, null);
    public static PreferenceValue OfFloat(float v) => new(PreferenceKind.Float, BitConverter.SingleToInt32Bits(v), null);
    public static PreferenceValue OfString(string v) => new(PreferenceKind.String, 0, v);
    public float Float => BitConverter.Int32BitsToSingle(Bits);

    public bool Equals(PreferenceValue o) => Kind == o.Kind && Bits == o.Bits && string.Equals(Text, o.Text, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is PreferenceValue o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(Kind, Bits, Text);
}

/// <summary>Shared read side: every implementation answers reads from a dictionary.</summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    private protected readonly Dictionary<string, PreferenceValue> Values;

    private protected PreferenceStoreBase(Dictionary<string, PreferenceValue>? values = null) =>
        Values = values ?? new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);

    public int Count => Values.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Bits : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text! : defaultValue;

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        if (value == null) throw new ArgumentNullException(nameof(value), $"SetString(\"{key}\") got null; store \"\" for an empty text, or DeleteKey to remove it.");
        Set(key, PreferenceValue.OfString(value));
    }

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Persist(key, null);
    }

    public void DeleteAll()
    {
        Values.Clear();
        PersistDeleteAll();
    }

    public void Save() { }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Components write the same value every frame; an unchanged value is already stored.
        if (Values.TryGetValue(key, out var old) && old.Equals(value)) return;
        Values[key] = value;
        Persist(key, value);
    }

    private protected abstract void Persist(string key, PreferenceValue? value);
    private protected abstract void PersistDeleteAll();
}

/// <summary>A store that lives as long as the process: for tests and the default engine.</summary>
public sealed class MemoryPreferenceStore : PreferenceStoreBase
{
    private protected override void Persist(string key, PreferenceValue? value) { }
    private protected override void PersistDeleteAll() { }
}

namespace RampCity.Engine;

/// <summary>One stored value: an int, a float or a text.</summary>
public readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? Text)
{
    public static SettingValue Of(int v) => new(SettingKind.Int, v, 0f, null);
    public static SettingValue Of(float v) => new(SettingKind.Float, 0, v, null);
    public static SettingValue Of(string v) => new(SettingKind.Text, 0, 0f, v);
}

public enum SettingKind { Int, Float, Text }

/// <summary>Where the settings store keeps its values between runs.</summary>
public interface ISettingsBackend
{
    /// <summary>Reads every stored value (called once when the store starts).</summary>
    Dictionary<string, SettingValue> Load();

    /// <summary>Writes the whole set. Must leave either the previous or the new state, never a partial one.</summary>
    void Save(IReadOnlyDictionary<string, SettingValue> values);

    /// <summary>Where the values live, for logs and the README ("memory" for tests).</summary>
    string Location { get; }
}

/// <summary>Keeps values in memory only (tests, headless runs without a data directory).</summary>
public sealed class MemorySettingsBackend : ISettingsBackend
{
    Dictionary<string, SettingValue> saved = new();
    public int SaveCount { get; private set; }
    public Dictionary<string, SettingValue> Load() => new(saved);
    public void Save(IReadOnlyDictionary<string, SettingValue> values) { saved = new(values); SaveCount++; }
    public string Location => "memory";
}

/// <summary>
/// The per-device key-value store of ints, floats and texts. Reads take a default that is returned when the
/// key is absent or holds another type. The store flushes itself: a change reaches the backend within
/// <see cref="FlushDelaySeconds"/> of real time, at the end of the frame in which <see cref="Save"/> was called,
/// and at a clean exit (<see cref="Flush"/>).
/// </summary>
public static class SettingsStore
{
    static ISettingsBackend backend = new MemorySettingsBackend();
    static Dictionary<string, SettingValue> values = new();
    static bool dirty;
    static bool saveRequested;
    static double dirtySince;

    public static float FlushDelaySeconds { get; set; } = 1f;

    public static ISettingsBackend Backend => backend;
    public static bool HasUnsavedChanges => dirty;

    /// <summary>Switches to a backend and loads its values (a failed load starts from defaults).</summary>
    public static void Use(ISettingsBackend b)
    {
        backend = b;
        try { values = b.Load(); }
        catch (Exception e)
        {
            Log.Error($"[settings] could not read {b.Location}: {e.Message}; starting from defaults");
            values = new Dictionary<string, SettingValue>();
        }
        dirty = false;
        saveRequested = false;
    }

    public static bool HasKey(string key) => values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? v.Float : defaultValue;

    public static string GetText(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == SettingKind.Text ? v.Text ?? "" : defaultValue;

    public static void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { Log.Error($"[settings] non-finite value for {key} refused"); return; }
        Set(key, SettingValue.Of(value));
    }

    public static void SetText(string key, string value) => Set(key, SettingValue.Of(value ?? ""));

    /// <summary>Removes a key (development tools and tests; the game never deletes).</summary>
    public static void DeleteKey(string key)
    {
        if (values.Remove(key)) MarkDirty();
    }

    /// <summary>Asks for a write at the end of this frame.</summary>
    public static void Save() => saveRequested = true;

    static void Set(string key, SettingValue v)
    {
        if (values.TryGetValue(key, out var old) && old == v) return;
        values[key] = v;
        MarkDirty();
    }

    static void MarkDirty()
    {
        if (!dirty) dirtySince = Time.UnscaledTime;
        dirty = true;
    }

    public static IReadOnlyDictionary<string, SettingValue> Snapshot() => new Dictionary<string, SettingValue>(values);

    /// <summary>Called by the loop at the end of every frame.</summary>
    internal static void Tick()
    {
        if (saveRequested || (dirty && Time.UnscaledTime - dirtySince >= FlushDelaySeconds)) Flush();
    }

    /// <summary>Writes now if anything changed (or a save was asked for).</summary>
    public static void Flush()
    {
        bool force = saveRequested;
        saveRequested = false;
        if (!dirty && !force) return;
        try
        {
            backend.Save(values);
            dirty = false;
        }
        catch (Exception e)
        {
            // Keep the values and try again at the next flush.
            Log.Error($"[settings] could not write {backend.Location}: {e.Message}");
            dirtySince = Time.UnscaledTime;
        }
    }
}

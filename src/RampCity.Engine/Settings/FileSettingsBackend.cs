/*
 * Turns the settings dictionary into JSON on disk and back. SettingsStore.Use calls Load when it
 * switches to this backend, and SettingsStore.Flush calls Save with the complete set, so nothing
 * is merged with what the file already holds. Each entry is an object with a type tag "t" and a
 * value "v", and Parse must know every tag that Save writes. Load answers read and parse failures
 * with an empty dictionary, while Save lets its exceptions out so that Flush can keep the values
 * and try again.
 */
using System.Globalization;
using System.Text.Json;

namespace RampCity.Engine;

/// <summary>
/// Keeps the settings in one JSON file of typed entries. Writes are atomic (temp file in the same folder,
/// flushed to disk, then renamed over the old file), so a crash or a kill at any moment leaves either the
/// previous or the new file. A file that does not parse is renamed aside and logged, never overwritten.
/// </summary>
public sealed class FileSettingsBackend : ISettingsBackend
{
    public const string FileName = "settings.json";
    const int FormatVersion = 1;

    readonly string path;

    public FileSettingsBackend(string path) => this.path = path;

    /// <summary>The store file inside a data directory.</summary>
    public static FileSettingsBackend InDirectory(string dataDirectory) => new(Path.Combine(dataDirectory, FileName));

    public string Location => path;

    public Dictionary<string, SettingValue> Load()
    {
        var result = new Dictionary<string, SettingValue>();
        if (!File.Exists(path)) return result;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e)
        {
            Log.Error($"[settings] cannot read {path}: {e.Message}; starting from defaults");
            return result;
        }
        try
        {
            Parse(bytes, result);
            return result;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or InvalidDataException)
        {
            // Save replaces whatever lies at the path, so the damaged file has to move first to
            // survive. The UTC time down to milliseconds keeps successive damaged files apart.
            string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
            try { File.Move(path, aside); }
            catch (Exception moveError) { Log.Error($"[settings] cannot move the damaged file aside: {moveError.Message}"); }
            Log.Error($"[settings] {path} is damaged ({e.Message}); kept as {Path.GetFileName(aside)}, starting from defaults");
            // Parse fills the dictionary as it goes, so a bad third entry would leave the first
            // two behind; clearing makes a load all or nothing.
            result.Clear();
            return result;
        }
    }

    static void Parse(byte[] bytes, Dictionary<string, SettingValue> into)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no entries object");
        foreach (var p in entries.EnumerateObject())
        {
            var e = p.Value;
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("t", out var t) || !e.TryGetProperty("v", out var v))
                throw new InvalidDataException($"entry {p.Name} is malformed");
            switch (t.GetString())
            {
                // A value such as 1.5 or one beyond the int range raises FormatException, and a
                // quoted one InvalidOperationException; Load treats both as damage.
                case "int": into[p.Name] = SettingValue.Of(v.GetInt32()); break;
                case "float":
                    // Save writes floats as strings, but a plain JSON number is accepted too. The
                    // text "NaN" parses without an error, hence the finite check that follows.
                    float f = v.ValueKind == JsonValueKind.Number ? v.GetSingle() : float.Parse(v.GetString() ?? "", CultureInfo.InvariantCulture);
                    if (!float.IsFinite(f)) throw new InvalidDataException($"entry {p.Name} is not finite");
                    into[p.Name] = SettingValue.Of(f);
                    break;
                case "text": into[p.Name] = SettingValue.Of(v.GetString() ?? ""); break;
                default: throw new InvalidDataException($"entry {p.Name} has an unknown type");
            }
        }
    }

    public void Save(IReadOnlyDictionary<string, SettingValue> values)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // The process id keeps two running processes from writing the same temp file;
        // FileMode.Create truncates one left over under the same name.
        string tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.tmp-{Environment.ProcessId}");
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            // This inner block must close first: disposing the writer pushes its buffered JSON
            // into the stream, which the flush to disk below then covers.
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("version", FormatVersion);
                w.WriteStartObject("entries");
                // Ordinal order makes the same values give the same file, whatever order the keys
                // were set in.
                foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal))
                {
                    var v = values[key];
                    w.WriteStartObject(key);
                    switch (v.Kind)
                    {
                        case SettingKind.Int: w.WriteString("t", "int"); w.WriteNumber("v", v.Int); break;
                        // The shortest text that reads back as exactly the same float.
                        case SettingKind.Float: w.WriteString("t", "float"); w.WriteString("v", v.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                        default: w.WriteString("t", "text"); w.WriteString("v", v.Text ?? ""); break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}

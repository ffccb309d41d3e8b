using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Salvo.Engine;

/// <summary>Whole-file text reading and writing, in UTF-8 without byte-order mark.</summary>
public static class TextFile
{
    private static readonly UTF8Encoding Utf8 = new(false);

    public static bool Exists(string path) => File.Exists(path);

    public static string ReadAllText(string path) => File.ReadAllText(path, Utf8);

    public static void WriteAllText(string path, string text) => File.WriteAllText(path, text, Utf8);

    /// <summary>
    /// Replaces the file in one step: the text goes to a temporary file in the same directory, is flushed to
    /// the disk, and then takes the old file's place. A crash leaves either the old or the new whole file.
    /// </summary>
    public static void WriteAllTextAtomic(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = Utf8.GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
            }
            throw;
        }
    }
}

/// <summary>
/// The engine's JSON serializer: public fields by name, in declaration order, pretty-printed. Reading
/// accepts missing members (they keep their defaults) and ignores unknown ones.
/// </summary>
public static class JsonUtility
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        IgnoreReadOnlyProperties = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson(object value) => JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>Parses <paramref name="json"/>; throws <see cref="JsonException"/> when it is not one JSON object of that shape.</summary>
    public static T FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("The JSON text holds null.");

    /// <summary>Names of the members of the top-level object, for callers that must tell a missing member from a default.</summary>
    public static IReadOnlyCollection<string> MemberNames(string json)
        => JsonNode.Parse(json) is JsonObject o ? o.Select(p => p.Key).ToArray() : Array.Empty<string>();
}

/// <summary>
/// The key-value preference store: one JSON file in the data directory, rewritten atomically on every change.
/// A damaged file is moved aside with a warning and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);
    private readonly string? path;

    public PreferenceStore(string? path)
    {
        this.path = path;
        if (path is null || !File.Exists(path))
        {
            return;
        }
        try
        {
            var doc = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path));
            if (doc is not null)
            {
                foreach (var kv in doc)
                {
                    values[kv.Key] = kv.Value.Clone();
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = path + ".damaged";
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (IOException)
            {
            }
            Log.Warning($"Preferences file {path} could not be read ({e.Message}); moved to {aside} and starting with defaults.");
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public float GetFloat(string key, float defaultValue = 0)
        => values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Save();
        }
    }

    private void Set(string key, JsonElement value)
    {
        values[key] = value;
        Save();
    }

    public void Save()
    {
        if (path is null)
        {
            return;
        }
        try
        {
            TextFile.WriteAllTextAtomic(path, JsonSerializer.Serialize(values, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved to {path}: {e.Message}");
        }
    }
}

/// <summary>The preference store of the current run.</summary>
public static class Prefs
{
    private static PreferenceStore Store => Runtime.Current.Prefs;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static float GetFloat(string key, float defaultValue = 0) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);
}

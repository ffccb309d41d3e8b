using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Salvo.Engine;

/// <summary>
/// The key-value preference store: one JSON file in the data directory, rewritten atomically on every change.
/// A damaged file is moved aside under a name of its own, with a warning, and the store starts empty; a
/// folder in the file's place is left alone and the store lives in memory for the run.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";


    private readonly Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly DataFolder? folder;

    /// <summary>A store in memory only.</summary>
    public PreferenceStore()
    {
    }

    /// <summary>The store kept in <paramref name="folder"/>; stale temporaries of its file are removed first.</summary>
    public PreferenceStore(DataFolder folder)
    {
        this.folder = folder;
        var file = Path.Combine(folder.Path, FileName);
        folder.RemoveStaleTemporaries(FileName);
        if (Directory.Exists(file))
        {
            folder.ReportWriteFailure(file, "a folder is in its place");
            return;
        }
        path = file;
        if (!File.Exists(file))
        {
            return;
        }
        try
        {
            // A plain document read: the file is one object of values kept as they are, so no serializer is needed.
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (doc.RootElement.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null))
            {
                throw new JsonException($"The JSON value could not be converted to a set of preferences: it is {doc.RootElement.ValueKind}, not an object.");
            }
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    values[p.Name] = p.Value.Clone();
                }
            }
        }
        catch (Exception e) when (e is JsonException || DataFolder.IsStorageFailure(e))
        {
            var aside = folder.MoveAsideDamaged(file, out var failure);
            Log.Warning(aside is not null
                ? $"Preferences file {file} could not be read ({e.Message}); moved it to {aside} and starting with defaults."
                : $"Preferences file {file} could not be read ({e.Message}) nor moved aside ({failure}); starting with defaults, the file is kept.");
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The file's text: one indented object of the values in the order they were first set.</summary>
    private static string Write(Dictionary<string, JsonElement> values)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var kv in values)
            {
                writer.WritePropertyName(kv.Key);
                kv.Value.WriteTo(writer);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public float GetFloat(string key, float defaultValue = 0)
        => values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value, PreferenceJson.Default.Int32));

    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value, PreferenceJson.Default.Single));

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value, PreferenceJson.Default.String));

    private void Set(string key, JsonElement value)
    {
        values[key] = value;
        Save();
    }

    /// <summary>Writes the file; a failure is reported once by the data folder and the values stay in memory.</summary>
    public void Save()
    {
        if (path is null || folder is null)
        {
            return;
        }
        folder.TryWrite(path, Write(values));
    }
}

/// <summary>The preference values' serializers, made at build time.</summary>
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(string))]
internal sealed partial class PreferenceJson : JsonSerializerContext;

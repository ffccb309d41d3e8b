using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Salvo.Engine;

/// <summary>Whole-file text reading and writing, in UTF-8 without byte-order mark.</summary>
public static class TextFile
{
    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>Ending of the temporary files of <see cref="WriteAllTextAtomic"/>: ".NAME.XXXXXXXX.tmp" beside NAME.</summary>
    public const string TemporarySuffix = ".tmp";

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>True when <paramref name="name"/> is a temporary file that a whole-file write of <paramref name="target"/> makes.</summary>
    public static bool IsTemporaryOf(string name, string target)
    {
        var head = "." + target + ".";
        if (name.Length != head.Length + 8 + TemporarySuffix.Length
            || !name.StartsWith(head, StringComparison.Ordinal) || !name.EndsWith(TemporarySuffix, StringComparison.Ordinal))
        {
            return false;
        }
        foreach (var c in name.AsSpan(head.Length, 8))
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }
        return true;
    }

    public static string ReadAllText(string path) => File.ReadAllText(path, Utf8);

    public static void WriteAllText(string path, string text) => File.WriteAllText(path, text, Utf8);

    /// <summary>
    /// Replaces a file of the data folder in one step, as <see cref="WriteAllTextAtomic"/> does, but never throws
    /// for storage reasons: a failure keeps the old file, is reported once to the player and returns false.
    /// </summary>
    public static bool TryWriteAllTextAtomic(string path, string text) => Runtime.Current.Data.TryWrite(path, text);

    /// <summary>
    /// Replaces the file in one step: the text goes to a temporary file in the same directory, is flushed to
    /// the disk, and then takes the old file's place. A crash leaves either the old or the new whole file.
    /// </summary>
    public static void WriteAllTextAtomic(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + TemporarySuffix);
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
/// The engine's JSON serializer: public fields by name, in declaration order with a base class's fields
/// first, pretty-printed; properties are neither written nor read. Reading accepts missing members (they
/// keep their defaults) and ignores unknown ones.
/// </summary>
public static class JsonUtility
{
    /// <summary>Why the reflection path stays in a trimmed, natively compiled build.</summary>
    private const string ReflectionJustification = "Records outside a source-generated context are read by reflection: the shipped build keeps the game's assemblies whole and enables reflection-based serialization, and such records hold fields of numbers, strings, arrays and lists of records, which need no code made at run time.";

    private static readonly JsonSerializerOptions Options = NewOptions();

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = ReflectionJustification)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = ReflectionJustification)]
    private static JsonSerializerOptions NewOptions() => new()
    {
        IncludeFields = true,
        WriteIndented = true,
        IgnoreReadOnlyProperties = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsInDeclarationOrder } },
    };

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = ReflectionJustification)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = ReflectionJustification)]
    public static string ToJson(object value) => JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>Parses <paramref name="json"/>; throws <see cref="JsonException"/> when it is not one JSON object of that shape.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = ReflectionJustification)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = ReflectionJustification)]
    public static T FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("The JSON text holds null.");

    /// <summary>
    /// Options for a source-generated context of records stored in this format (<c>new MyContext(JsonUtility.NewContextOptions())</c>):
    /// the same text as <see cref="ToJson(object)"/>, with the metadata made at build time instead of by reflection at the first
    /// use, which is most of a start's JSON time. The context's records must declare their fields only, in the stored order.
    /// </summary>
    public static JsonSerializerOptions NewContextOptions() => new()
    {
        IncludeFields = true,
        WriteIndented = true,
        IgnoreReadOnlyProperties = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary><see cref="ToJson(object)"/> through build-time metadata.</summary>
    public static string ToJson<T>(T value, JsonTypeInfo<T> info) => JsonSerializer.Serialize(value, info);

    /// <summary><see cref="FromJson{T}(string)"/> through build-time metadata.</summary>
    public static T FromJson<T>(string json, JsonTypeInfo<T> info) => JsonSerializer.Deserialize(json, info) ?? throw new JsonException("The JSON text holds null.");

    /// <summary>Names of the members of the top-level object, for callers that must tell a missing member from a default.</summary>
    public static IReadOnlyCollection<string> MemberNames(string json)
        => JsonNode.Parse(json) is JsonObject o ? o.Select(p => p.Key).ToArray() : Array.Empty<string>();

    /// <summary>
    /// Keeps only the public fields of a record and orders them as declared, the base class's first. Left to
    /// itself the serializer writes properties before fields and a base class's members last, so the first
    /// record with a property or a base class would change the layout of a stored file.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ReflectionJustification)]
    private static void FieldsInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        var order = new Dictionary<FieldInfo, int>();
        var chain = new List<Type>();
        for (var t = info.Type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }
        var next = 0;
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            // Fields come back in metadata order, which is the order of declaration in the source.
            foreach (var f in chain[i].GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                order[f] = next++;
            }
        }
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            if (p.AttributeProvider is FieldInfo f && order.TryGetValue(f, out var at))
            {
                p.Order = at;
            }
            else
            {
                info.Properties.RemoveAt(i);
            }
        }
    }
}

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

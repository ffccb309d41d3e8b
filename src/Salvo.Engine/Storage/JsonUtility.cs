using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Salvo.Engine;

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

using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The save records' serializers, made at build time: the same text as the engine's JSON format (fields in
/// declaration order, indented, relaxed escaping), without the reflection that made the first read of a start slow.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true, IgnoreReadOnlyProperties = true)]
[JsonSerializable(typeof(TimeAndCoin))]
[JsonSerializable(typeof(Goods))]
[JsonSerializable(typeof(BestStars))]
[JsonSerializable(typeof(ModeRecords))]
[JsonSerializable(typeof(SaveStore.TimeAndCoinShape))]
[JsonSerializable(typeof(SaveStore.GoodsShape))]
internal sealed partial class SaveRecordsJson : JsonSerializerContext
{
    public static SaveRecordsJson Store { get; } = new(JsonUtility.NewContextOptions());

    /// <summary>The record as stored; a type this context does not know goes through the engine's reflection-based path.</summary>
    public static string ToJson<T>(T value) where T : class
        => Store.GetTypeInfo(typeof(T)) is JsonTypeInfo<T> info ? JsonUtility.ToJson(value, info) : JsonUtility.ToJson(value);

    /// <summary>The record in <paramref name="json"/>; throws as <see cref="JsonUtility.FromJson{T}(string)"/> does.</summary>
    public static T FromJson<T>(string json)
        => Store.GetTypeInfo(typeof(T)) is JsonTypeInfo<T> info ? JsonUtility.FromJson(json, info) : JsonUtility.FromJson<T>(json);
}

using System.Text.Json.Serialization;

namespace Salvo.Game;

/// <summary>
/// One level as stored in its file (levels/levelNN.json, described in Levels/README.md): the salvo
/// size of each turn, and the obstacle zones in play order. Obstacle positions are in world units relative
/// to the zone's origin; a zone in play stands at world (0, 2). <see cref="LevelFile"/> reads and checks it.
/// </summary>
public sealed class LevelData
{
    /// <summary>Balls fired in turn 1, 2, …; the last entry stays in force once the list is used up.</summary>
    [JsonPropertyName("salvos")]
    [JsonRequired]
    public List<int> Salvos { get; set; } = new();

    /// <summary>The obstacle zones in the order they are played; zone 1 is in the field from the start.</summary>
    [JsonPropertyName("zones")]
    [JsonRequired]
    public List<ZoneData> Zones { get; set; } = new();
}

public sealed class ZoneData
{
    /// <summary>Where the zone waits, to the side of the field, until it is brought in (ignored for the first zone).</summary>
    [JsonPropertyName("wait")]
    public float[] Wait { get; set; } = { 40, 0 };

    [JsonPropertyName("obstacles")]
    [JsonRequired]
    public List<ObstacleData> Obstacles { get; set; } = new();
}

public sealed class ObstacleData
{
    /// <summary>"ObstacleBox", "ObstacleLozenge" or "ObstacleCircle".</summary>
    [JsonPropertyName("shape")]
    [JsonRequired]
    public string Shape { get; set; } = "ObstacleBox";

    [JsonPropertyName("x")]
    [JsonRequired]
    public float X { get; set; }

    [JsonPropertyName("y")]
    [JsonRequired]
    public float Y { get; set; }

    /// <summary>Turn about the view axis in degrees (optional, 0 when left out).</summary>
    [JsonPropertyName("turn")]
    public float Turn { get; set; }

    [JsonPropertyName("hp")]
    [JsonRequired]
    public int Hp { get; set; } = 1;
}

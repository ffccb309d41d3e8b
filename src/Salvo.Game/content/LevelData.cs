using System.Text.Json.Serialization;

namespace Salvo.Game;

/// <summary>
/// One level as stored in its file (levels/levelNN.json): the salvo size of each turn, and the obstacle
/// zones in play order. Positions are in world units relative to the zone's origin; a zone in play
/// stands at (0, 2); the field spans x from -4.5 to 4.5 and zone-relative y from -8 to 1.5.
/// </summary>
public sealed class LevelData
{
    [JsonPropertyName("salvos")]
    public List<int> Salvos { get; set; } = new();

    [JsonPropertyName("zones")]
    public List<ZoneData> Zones { get; set; } = new();
}

public sealed class ZoneData
{
    /// <summary>Where the zone waits, outside the field, until it is brought in.</summary>
    [JsonPropertyName("wait")]
    public float[] Wait { get; set; } = { 40, 0 };

    [JsonPropertyName("obstacles")]
    public List<ObstacleData> Obstacles { get; set; } = new();
}

public sealed class ObstacleData
{
    /// <summary>"ObstacleBox", "ObstacleLozenge" or "ObstacleCircle".</summary>
    [JsonPropertyName("shape")]
    public string Shape { get; set; } = "ObstacleBox";

    [JsonPropertyName("x")]
    public float X { get; set; }

    [JsonPropertyName("y")]
    public float Y { get; set; }

    /// <summary>Turn about the view axis in degrees.</summary>
    [JsonPropertyName("turn")]
    public float Turn { get; set; }

    [JsonPropertyName("hp")]
    public int Hp { get; set; } = 1;
}

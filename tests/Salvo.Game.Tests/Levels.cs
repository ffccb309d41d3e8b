namespace Salvo.Game.Tests;

/// <summary>Small level fixtures for turn-cycle tests.</summary>
internal static class Levels
{
    public static ObstacleData Box(float x, float y, int hp) => new() { Shape = "ObstacleBox", X = x, Y = y, Hp = hp };

    /// <summary>Zones of one obstacle each, straight under the gun.</summary>
    public static LevelData OneObstacleZones(int zones, int hp, params int[] salvos)
    {
        var level = new LevelData { Salvos = salvos.ToList() };
        for (var i = 0; i < zones; i++)
        {
            level.Zones.Add(new ZoneData { Wait = new float[] { 40 + i * 5, 0 }, Obstacles = { Box(0, -3, hp) } });
        }
        return level;
    }
}

using Salvo.DeviceStandIn;
using Salvo.Engine;
using Salvo.Game;
using Salvo.Headless;

namespace Salvo.Benchmarks;

/// <summary>The game benchmarks' level 1, made from data of their own and started in a fresh data folder.</summary>
internal static class BenchLevel
{
    /// <summary>
    /// Starts a game (seed 5, stand-in SDK without its start-up activity) whose level 1 is <paramref name="level"/>,
    /// and steps it until the level has started; <paramref name="logFileName"/> opens a log file as the shipped program does.
    /// </summary>
    public static (GameSession Session, FrameStepper Host) Open(LevelData level, string? logFileName = null)
    {
        var dir = Directory.CreateTempSubdirectory("salvo-bench-").FullName;
        var session = GameSession.Create(new SessionSettings
        {
            DataDir = dir,
            Seed = 5,
            LogFileName = logFileName,
            Sdk = new StandInSettings { ActivitySeconds = 0 },
        });
        var host = new FrameStepper(session.Runtime);
        GameSetup.AddLevel(host.Runtime, 1, level);
        session.OpenFirstScene();
        host.RunUntil("level 1", () => GameManager.Instance is { IsStarted: true }, 20);
        return (session, host);
    }

    /// <summary>A zone of <paramref name="count"/> obstacles in rows of eight, every other row shifted by half a column.</summary>
    public static ZoneData StaggeredRows(int count, int hp)
    {
        var zone = new ZoneData();
        for (var i = 0; i < count; i++)
        {
            var row = i / 8;
            var col = i % 8;
            zone.Obstacles.Add(new ObstacleData
            {
                Shape = ObstacleFactory.Shapes[i % 3],
                X = -3.5f + col + (row % 2) * 0.5f - 0.25f,
                Y = -8f + row * 1.6f,
                Hp = hp,
            });
        }
        return zone;
    }
}

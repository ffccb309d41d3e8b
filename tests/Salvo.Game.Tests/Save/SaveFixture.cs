using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Salvo.Engine;

namespace Salvo.Game.Tests.Save;

/// <summary>
/// A headless runtime over a fresh data folder and a wall clock the test can set. The game's singletons belong
/// to the runtime, so each test starts without any.
/// </summary>
public sealed class SaveFixture : IDisposable
{
    /// <summary>2024-01-01 00:00 UTC: a whole number of hours since 1970, so hour sums are exact.</summary>
    public static readonly DateTime T0 = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public const double T0Hours = 473352.0;

    public SaveFixture()
    {
        Dir = Path.Combine(Path.GetTempPath(), "salvo-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Host = new FrameStepper(new RuntimeOptions { DataPath = Dir });
    }

    public string Dir { get; }

    public FrameStepper Host { get; }

    public string TcPath => Dir + "/TC.json";

    public string GoodsPath => Dir + "/Goods.json";

    public void SetClock(DateTime utc) => Host.Runtime.TimeProvider = new FakeTimeProvider(new DateTimeOffset(utc));

    /// <summary>A game manager on a bare scene; whatever its creation logs about the missing level is cleared.</summary>
    public GameManager NewGameManager()
    {
        var gm = new GameObject("gm").AddComponent<GameManager>();
        Host.ClearLogs();
        return gm;
    }

    /// <summary>The launch object of the start scene, after its first frame.</summary>
    public StartAndCache Launch()
    {
        var sc = new GameObject("StartAndCache").AddComponent<StartAndCache>();
        Host.RunFrames(1);
        return sc;
    }

    public int Saves => Host.CountLog("save successful.", LogLevel.Info);

    public TimeAndCoin StoredTc() => JsonUtility.FromJson<TimeAndCoin>(File.ReadAllText(TcPath));

    /// <summary>Member names and value kinds of the top-level object, in file order.</summary>
    public static List<(string Name, JsonValueKind Kind)> Members(JsonElement obj)
        => obj.EnumerateObject().Select(p => (p.Name, p.Value.ValueKind)).ToList();

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
        }
    }
}

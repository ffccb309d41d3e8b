/*
 * Checks that a settings file in the data directory replaces shipped ad settings one value at a
 * time, and that unusable content costs one warning and leaves the defaults.
 */
using Salvo.Engine;

namespace Salvo.Game.Tests.Ads;

public class AdSettingsTests
{
    /// <summary>
    /// The first row has one good value and a number where text belongs: the first is taken, the
    /// second keeps its default.
    /// </summary>
    [Theory]
    [InlineData("{\"lumenAppkey\":\"own-lumen-key\",\"admobReward\":5}", "own-lumen-key", 1)]
    [InlineData("{\"lumenAppkey\":", null, 1)]
    [InlineData("[1,2]", null, 1)]
    public void Data_directory_file_overrides_shipped_defaults_value_by_value(string file, string? lumen, int warnings)
    {
        var dir = Path.Combine(Path.GetTempPath(), "salvo-adset-" + Guid.NewGuid().ToString("N"));
        using var stepper = new FrameStepper(new RuntimeOptions { DataPath = dir });
        var shipped = AdSettings.Load(null);
        // WriteAllText makes no directories, so the stepper must exist first.
        File.WriteAllText(Path.Combine(dir, AdSettings.FileName), file);

        var s = AdSettings.Load(dir);
        Assert.Equal(lumen ?? shipped.lumenAppkey, s.lumenAppkey);
        Assert.Equal(shipped.admobReward, s.admobReward);
        Assert.Equal(shipped.tessmarqApiKey, s.tessmarqApiKey);
        Assert.Equal(warnings, stepper.Logs.Count(l => l.Level == LogLevel.Warning));
        Directory.Delete(dir, true);
    }
}

using Salvo.Engine;

namespace Salvo.DeviceStandIn;

/// <summary>How the desktop stand-in of the device SDK behaves; set from the command line.</summary>
public sealed class StandInSettings
{
    /// <summary>"always", "never" or "random".</summary>
    public string Ads { get; set; } = "always";

    /// <summary>Share of requests that get an advertisement when <see cref="Ads"/> is "random".</summary>
    public double FillRate { get; set; } = 0.8;

    /// <summary>Length of a rewarded video in seconds.</summary>
    public double VideoSeconds { get; set; } = 5;

    /// <summary>Whether the statistics object reports a token.</summary>
    public bool HasToken { get; set; }

    /// <summary>Real seconds after installation until the player activity exists; 0 has it at once, a negative value never (see <see cref="StandInDevice.PublishActivity"/>).</summary>
    public double ActivitySeconds { get; set; } = 0.3;

    /// <summary>Real seconds after which an interstitial closes by itself; 0 keeps it until it is closed (headless runs set a time).</summary>
    public double InterstitialAutoCloseSeconds { get; set; }

    /// <summary>Seed of the fill draws in "random" mode; null takes the runtime's seed.</summary>
    public int? Seed { get; set; }

    /// <summary>File in the data directory that the statistics object appends its calls to, one JSON line each.</summary>
    public string StatisticsFileName { get; set; } = "statistics.jsonl";

    /// <summary>Clock in seconds for the SDK's timers (activity, video, interstitial); null takes real time.</summary>
    public Func<double>? Clock { get; set; }

    /// <summary>
    /// True (the default) answers on a thread of the SDK's own, as on a device. False runs the SDK's work on the
    /// game's main thread at the start of each frame, so that a run on the game's clock repeats exactly.
    /// </summary>
    public bool Threaded { get; set; } = true;

    /// <summary>A copy to adjust for one run without touching these settings.</summary>
    public StandInSettings Copy() => (StandInSettings)MemberwiseClone();
}

/// <summary>Installs the stand-in SDK behind the engine's Java bridge.</summary>
public static class StandInSdk
{
    /// <summary>The device installed last in the current run (what the desktop overlay draws), or null.</summary>
    public static StandInDevice? Active => RunLocals.Get<Installed>()?.Device;

    /// <summary>Defines the SDK's Java classes on the runtime's bridge and starts the SDK's own thread.</summary>
    public static StandInDevice Install(Runtime runtime, StandInSettings settings)
    {
        var installed = runtime.Locals.FindOrAdd<Installed>();
        var device = new StandInDevice(runtime, settings);
        Volatile.Read(ref installed.Device)?.Dispose();
        Volatile.Write(ref installed.Device, device);
        return device;
    }

    internal static void Forget(Runtime runtime, StandInDevice device)
    {
        if (runtime.Locals.Find<Installed>() is { } installed)
        {
            Interlocked.CompareExchange(ref installed.Device, null, device);
        }
    }

    // The run's device, one per runtime: installing a device replaces that run's, never another run's.
    private sealed class Installed
    {
        public StandInDevice? Device;
    }
}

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
}

/// <summary>Installs the stand-in SDK behind the engine's bridge (being built).</summary>
public static class StandInSdk
{
    public static void Install(Runtime runtime, StandInSettings settings)
    {
    }
}

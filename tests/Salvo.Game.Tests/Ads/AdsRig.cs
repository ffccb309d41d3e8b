using Salvo.DeviceStandIn;
using Salvo.Engine;

namespace Salvo.Game.Tests.Ads;

/// <summary>
/// A headless runtime in a temporary data directory with the stand-in SDK installed and the run-long ads
/// objects made as the loader scene makes them; the game's singletons it makes belong to its runtime.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public AdsRig(StandInSettings? settings = null, bool logToConsole = false)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "salvo-ads-" + Guid.NewGuid().ToString("N"));
        Stepper = new FrameStepper(new RuntimeOptions { DataPath = DataPath, Seed = 7, LogFileName = "log.txt", LogToConsole = logToConsole });
        settings ??= new StandInSettings { ActivitySeconds = 0, VideoSeconds = 60 };
        Device = StandInSdk.Install(Stepper.Runtime, settings);
        AdsBootstrap.CreateInLoaderScene();
        Settings = AdSettings.Load(DataPath);
    }

    public string DataPath { get; }
    public FrameStepper Stepper { get; }
    public StandInDevice Device { get; }
    public AdSettings Settings { get; }
    public KavoAdsManager Ads => KavoAdsManager.Instance!;

    /// <summary>Runs frames until the start-up has shown the banner (the last step of the call order).</summary>
    public void StartUp() => Stepper.RunUntil("the banner call", () => Device.Calls.Any(c => c.Method == "showBanner"), 600);

    /// <summary>Lets the SDK thread finish its answers, then runs the frame that delivers them.</summary>
    public void Deliver()
    {
        Assert.True(Device.WaitIdle(), "the stand-in SDK thread did not finish its work");
        Stepper.RunFrames(1);
    }

    public int CountSdk(string method) => Device.Calls.Count(c => c.Method == method);

    public JavaProxy LastProxy(string method) => (JavaProxy)Device.Calls.Last(c => c.Method == method).Args[0]!;

    public void Dispose()
    {
        Device.Dispose();
        Stepper.Dispose();
        try
        {
            Directory.Delete(DataPath, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Counts how often, and on which thread, an action ran.</summary>
internal sealed class Probe
{
    private readonly List<string>? order;
    private readonly string name;

    public Probe(string name = "", List<string>? order = null)
    {
        this.name = name;
        this.order = order;
    }

    public int Count { get; private set; }
    public int ThreadId { get; private set; }

    public void Run()
    {
        Count++;
        ThreadId = Environment.CurrentManagedThreadId;
        order?.Add(name);
    }
}

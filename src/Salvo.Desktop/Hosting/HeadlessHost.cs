using Salvo.Engine;

namespace Salvo.Desktop.Hosting;

/// <summary>Runs the game loop with no window on a fixed 1/60 s step, until --frames runs out or the game quits.</summary>
internal static class HeadlessHost
{
    public static int Run(LaunchOptions options, InputScript? script, CancellationToken cancel)
    {
        using var session = GameSession.Start(options, script, 540, 960, makeAudio: null);
        var pointer = new PointerRouter(session.Runtime.Input, overlay: null);
        var runtime = session.Runtime;
        for (var frame = 0; options.Frames is not { } n || frame < n; frame++)
        {
            if (runtime.QuitRequested || cancel.IsCancellationRequested)
            {
                break;
            }
            session.Frame(FrameStepper.DefaultStep, pointer);
        }
        session.Quit();
        return 0;
    }
}

using Salvo.Engine;

namespace Salvo.Headless;

/// <summary>Runs the game loop with no window on a fixed 1/60 s step, until the frames run out or the game quits.</summary>
public static class HeadlessHost
{
    /// <summary>
    /// Plays <paramref name="frames"/> frames (null: until the game quits or the run is cancelled; a run with a
    /// script quits by itself once it is over, see <see cref="SessionSettings.EndAfterScript"/>), then quits.
    /// </summary>
    public static int Run(SessionSettings settings, int? frames, CancellationToken cancel)
    {
        using var session = GameSession.Start(settings);
        var pointer = session.NewPointerRouter();
        var runtime = session.Runtime;
        try
        {
            for (var frame = 0; frames is not { } n || frame < n; frame++)
            {
                if (runtime.QuitRequested || cancel.IsCancellationRequested)
                {
                    break;
                }
                session.Frame(FrameClock.FrameStep, pointer);
            }
        }
        catch
        {
            session.Abandon();
            throw;
        }
        session.Quit();
        return 0;
    }
}

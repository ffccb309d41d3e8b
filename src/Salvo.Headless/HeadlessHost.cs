namespace Salvo.Headless;

/// <summary>Drives a session's loop with no window on the fixed frame step, until the frames run out or the game quits.</summary>
public static class HeadlessHost
{
    /// <summary>
    /// Plays <paramref name="frames"/> frames (null: until the game quits or the run is cancelled; a run with a
    /// script quits by itself once it is over, see <see cref="SessionSettings.EndAfterScript"/>), then quits.
    /// </summary>
    public static int Run(SessionSettings settings, int? frames, CancellationToken cancel)
    {
        using var session = GameSession.Start(settings);
        var loop = session.Loop;
        loop.Frames = frames;
        loop.Cancel = cancel;
        try
        {
            loop.Run();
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

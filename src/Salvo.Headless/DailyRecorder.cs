using System.Globalization;
using Salvo.Engine;
using Salvo.Game;

namespace Salvo.Headless;

/// <summary>
/// Beside the run's own recording, records each run of the daily level alone, so that it can be kept as a small file
/// that replays it (<see cref="Save"/>). It passes everything on to the run's recording (if any) and, from the first
/// frame in which a daily scene is in play until that scene goes, also to a recording of its own, kept in memory. That
/// recording's header names the day and the candidate (<c>#! daily</c>), holds the save files as they are at the
/// daily scene's start, the screen of that moment and the date then; its frames start with the daily scene's first.
/// The daily scene starts afresh (<see cref="Runtime.StartAfresh"/>), so what the run did before it plays no part.
/// </summary>
public sealed class DailyRecorder : IInputListener, IFrameListener, IDisposable
{
    /// <summary>The folder of the data folder that kept daily runs go to.</summary>
    public const string Folder = "daily";

    private readonly Runtime runtime;
    private readonly Func<RunHeader> header;
    private readonly string dataDir;
    private readonly IInputListener? input;
    private readonly IFrameListener? frames;
    private Scene? recorded;
    private RunRecorder? recorder;
    private StringWriter? text;
    private DateOnly day;

    /// <summary>Records the daily runs of <paramref name="runtime"/>, whose save files are in <paramref name="dataDir"/>, passing everything on to <paramref name="input"/> and <paramref name="frames"/>.</summary>
    /// <param name="runtime">The run.</param>
    /// <param name="header">The run's header settings (seed, stand-in); the daily recording fills in the rest.</param>
    /// <param name="dataDir">The run's data folder.</param>
    /// <param name="input">The run's own recording of the input, if any.</param>
    /// <param name="frames">The run's own recording of the frames, if any.</param>
    public DailyRecorder(Runtime runtime, Func<RunHeader> header, string dataDir, IInputListener? input, IFrameListener? frames)
    {
        this.runtime = runtime;
        this.header = header;
        this.dataDir = dataDir;
        this.input = input;
        this.frames = frames;
    }

    /// <summary>True while a daily run is being recorded.</summary>
    public bool Recording => recorder is not null;

    public void Pointer(Vector2 position, bool down)
    {
        input?.Pointer(position, down);
        recorder?.Pointer(position, down);
    }

    public void Key(Key key, bool down)
    {
        input?.Key(key, down);
        recorder?.Key(key, down);
    }

    public void Secondary(Vector2 position, bool down)
    {
        input?.Secondary(position, down);
        recorder?.Secondary(position, down);
    }

    public void PadButton(GamepadButton button, bool down)
    {
        input?.PadButton(button, down);
        recorder?.PadButton(button, down);
    }

    public void PadAxis(GamepadAxis axis, float value)
    {
        input?.PadAxis(axis, value);
        recorder?.PadAxis(axis, value);
    }

    public void Focus(AppFocus focus)
    {
        input?.Focus(focus);
        recorder?.Focus(focus);
    }

    public void Frame(int screenWidth, int screenHeight, double seconds, double endTime)
    {
        frames?.Frame(screenWidth, screenHeight, seconds, endTime);
        recorder?.Frame(screenWidth, screenHeight, seconds, endTime);
        var scene = runtime.ActiveScene;
        if (scene is { BuildIndex: PlayModes.DailyScene })
        {
            if (!ReferenceEquals(scene, recorded))
            {
                Begin(scene);
            }
        }
        else if (recorder is not null)
        {
            End();
        }
    }

    private void Begin(Scene scene)
    {
        End();
        recorded = scene;
        if (runtime.Locals.Find<DailyRun>() is not { } run)
        {
            return;
        }
        var h = header();
        h.Level = PlayModes.DailyScene;
        h.Daily = (run.date, run.attempt);
        h.Window = (runtime.ScreenWidth, runtime.ScreenHeight);
        h.StartTime = runtime.TimeProvider.GetUtcNow();
        h.ReadFiles(dataDir);
        day = run.date;
        text = new StringWriter(CultureInfo.InvariantCulture);
        recorder = new RunRecorder(text, h, TextWriter.Null, "the daily run");
    }

    private void End()
    {
        recorder?.Dispose();
        recorder = null;
        recorded = null;
    }

    /// <summary>Drops the daily run being recorded, if any.</summary>
    public void Dispose() => End();

    /// <summary>
    /// Keeps the daily run of <paramref name="date"/> recorded so far as DATA/daily/daily-DATE-HHMMSS.input; the path,
    /// or null and the reason when there is no such run or the folder refuses the file.
    /// </summary>
    public (string? Path, string? Problem) Save(DateOnly date)
    {
        if (recorder is null || text is null || day != date)
        {
            return (null, "no run of that day's level is being recorded");
        }
        recorder.Flush();
        var now = runtime.TimeProvider.GetUtcNow();
        var folder = Path.Combine(dataDir, Folder);
        var path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"daily-{DailyLevel.Text(date)}-{now:HHmmss}.input"));
        var temp = path + ".partial";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(temp, text.ToString());
            File.Move(temp, path, overwrite: true);
            return (path, null);
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception f) when (DataFolder.IsStorageFailure(f))
            {
            }
            return (null, DataFolder.Reason(e, path));
        }
    }
}

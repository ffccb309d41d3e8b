using System.Globalization;
using System.Text;
using Salvo.Engine;

namespace Salvo.Headless;

/// <summary>
/// Writes a run as an input script that replays it: the header (<see cref="RunHeader"/>), then, frame by frame,
/// the changes of the pointer, the keys, the pad and the screen size followed by the frame's length (see
/// <see cref="InputScript"/>). Frames of the same length with nothing happening in them share one line.
/// <para>
/// The text goes through a buffer that is flushed every <see cref="FlushSeconds"/> of game time and at the end,
/// so a run that crashes keeps all but its last moments. Writing allocates nothing once the buffers are warm.
/// A recording that cannot be written says so once on <c>warnings</c> and stops; the game plays on. Its
/// messages stay out of the game's log, so that a replay's log matches the recorded run's.
/// </para>
/// </summary>
public sealed class RunRecorder : IInputListener, IFrameListener, IDisposable
{
    public const string LastRunFile = "last-run.input";
    public const string PreviousRunFile = "previous-run.input";

    /// <summary>Game seconds between flushes of the file.</summary>
    public const double FlushSeconds = 2;

    private static readonly string[] KeyNames = Enumerable.Range(0, InputState.KeyCount).Select(i => ((Key)i).ToString()).ToArray();
    private static readonly string[] PadButtonNames = Enumerable.Range(0, GamepadState.ButtonCount).Select(i => ((GamepadButton)i).ToString()).ToArray();
    private static readonly string[] PadAxisNames = Enumerable.Range(0, GamepadState.AxisCount).Select(i => ((GamepadAxis)i).ToString()).ToArray();

    private readonly TextWriter warnings;
    private readonly string where;
    private readonly char[] line = new char[160];
    private readonly List<Change> changes = new();
    private TextWriter? writer;
    private double runSeconds;
    private int runCount;
    private double lastFlush;
    private bool down;
    private int width;
    private int height;

    /// <summary>Records into <paramref name="writer"/>, starting with <paramref name="header"/>'s lines.</summary>
    public RunRecorder(TextWriter writer, RunHeader header, TextWriter warnings, string where = "the recording")
    {
        this.writer = writer;
        this.warnings = warnings;
        this.where = where;
        if (header.Window is { } size)
        {
            (width, height) = size;
        }
        Guard(() =>
        {
            writer.Write("# A recorded run of Salvo: play it again with --input FILE (see README, Input scripts).\n");
            writer.Write(header.Write());
        });
    }

    /// <summary>
    /// Keeps the last recording of <paramref name="dataDir"/> as <see cref="PreviousRunFile"/> and starts a new
    /// <see cref="LastRunFile"/>; null (after one line on <paramref name="warnings"/>) when the folder cannot take it.
    /// </summary>
    public static RunRecorder? Start(string dataDir, RunHeader header, TextWriter warnings)
    {
        var path = Path.Combine(dataDir, LastRunFile);
        var partial = Path.Combine(dataDir, "." + LastRunFile + ".partial");
        try
        {
            Directory.CreateDirectory(dataDir);
            if (Directory.Exists(path))
            {
                throw new IOException($"{path} is a folder");
            }
            // The header is written and flushed under another name and the file takes its own name only then, so a
            // run killed at any moment leaves either the last recording or one that starts with its whole header.
            var stream = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete, 4096);
            RunRecorder recorder;
            try
            {
                recorder = new RunRecorder(new StreamWriter(stream, new UTF8Encoding(false), 1 << 16), header, warnings, path);
                recorder.writer?.Flush();
                if (File.Exists(path))
                {
                    File.Move(path, Path.Combine(dataDir, PreviousRunFile), overwrite: true);
                }
                File.Move(partial, path);
            }
            catch
            {
                stream.Dispose();
                throw;
            }
            return recorder.Recording ? recorder : null;
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
            warnings.WriteLine($"This run is not recorded: {path} cannot be written ({DataFolder.Reason(e, path)}). The game plays on.");
            TryDelete(partial);
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
        }
    }

    /// <summary>False once writing has failed (or after <see cref="Dispose"/>).</summary>
    public bool Recording => writer is not null;

    public void Pointer(Vector2 position, bool isDown)
    {
        var kind = isDown && !down ? ChangeKind.Press : !isDown && down ? ChangeKind.Release : ChangeKind.Move;
        down = isDown;
        changes.Add(new Change(kind, position.X, position.Y, 0, 0));
    }

    public void Key(Key key, bool isDown) => changes.Add(new Change(isDown ? ChangeKind.KeyDown : ChangeKind.KeyUp, 0, 0, (int)key, 0));

    public void Secondary(Vector2 position, bool isDown)
        => changes.Add(new Change(isDown ? ChangeKind.SecondaryPress : ChangeKind.SecondaryRelease, position.X, position.Y, 0, 0));

    public void PadButton(GamepadButton button, bool isDown) => changes.Add(new Change(isDown ? ChangeKind.PadDown : ChangeKind.PadUp, 0, 0, (int)button, 0));

    public void PadAxis(GamepadAxis axis, float value) => changes.Add(new Change(ChangeKind.PadAxis, value, 0, (int)axis, 0));

    public void Focus(AppFocus focus) => changes.Add(new Change(ChangeKind.Focus, 0, 0, (int)focus, 0));

    public void Frame(int screenWidth, int screenHeight, double seconds, double endTime)
    {
        if (writer is null)
        {
            changes.Clear();
            return;
        }
        if (screenWidth != width || screenHeight != height)
        {
            width = screenWidth;
            height = screenHeight;
            changes.Insert(0, new Change(ChangeKind.Screen, 0, 0, screenWidth, screenHeight));
        }
        try
        {
            if (changes.Count > 0)
            {
                WriteRun();
                for (var i = 0; i < changes.Count; i++)
                {
                    WriteChange(changes[i], endTime);
                }
                changes.Clear();
            }
            if (runCount > 0 && seconds.Equals(runSeconds) && runCount < InputScript.MaxFrameRun)
            {
                runCount++;
            }
            else
            {
                WriteRun();
                runSeconds = seconds;
                runCount = 1;
            }
            if (endTime - lastFlush >= FlushSeconds)
            {
                lastFlush = endTime;
                WriteRun();
                writer.Flush();
            }
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e) || e is ObjectDisposedException)
        {
            Fail(e);
        }
    }

    /// <summary>Writes out everything recorded so far, the last frames included; the recording goes on.</summary>
    public void Flush()
    {
        if (writer is not { } w)
        {
            return;
        }
        Guard(() =>
        {
            WriteRun();
            w.Flush();
        });
    }

    /// <summary>Writes what is still buffered and closes the file.</summary>
    public void Dispose()
    {
        if (writer is not { } w)
        {
            return;
        }
        Guard(() =>
        {
            WriteRun();
            w.Flush();
        });
        try
        {
            w.Dispose();
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
        }
        writer = null;
    }

    private void Guard(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e) || e is ObjectDisposedException)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        warnings.WriteLine($"The recording of this run stopped: {where} cannot be written ({DataFolder.Reason(e)}). The game plays on.");
        try
        {
            writer?.Dispose();
        }
        catch (Exception again) when (DataFolder.IsStorageFailure(again))
        {
        }
        writer = null;
    }

    private void WriteRun()
    {
        if (runCount == 0 || writer is null)
        {
            return;
        }
        var n = 0;
        Put("f ", ref n);
        Put(runSeconds, "R", ref n);
        if (runCount > 1)
        {
            Put(" x", ref n);
            Put(runCount, ref n);
        }
        line[n++] = '\n';
        writer.Write(line.AsSpan(0, n));
        runCount = 0;
    }

    private void WriteChange(in Change c, double endTime)
    {
        var n = 0;
        // To a tenth of a millisecond: the frame decides when an event plays, the time is for the reader.
        Put(Math.Round(endTime, 4), "R", ref n);
        switch (c.Kind)
        {
            case ChangeKind.Screen:
                Put(" resize ", ref n);
                Put(c.A, ref n);
                line[n++] = ' ';
                Put(c.B, ref n);
                break;
            case ChangeKind.Focus:
                Put(" focus ", ref n);
                Put(InputScript.FocusStates[c.A], ref n);
                break;
            case ChangeKind.KeyDown:
            case ChangeKind.KeyUp:
                Put(c.Kind == ChangeKind.KeyDown ? " keydown " : " keyup ", ref n);
                Put(KeyNames[c.A], ref n);
                break;
            case ChangeKind.PadDown:
            case ChangeKind.PadUp:
                Put(c.Kind == ChangeKind.PadDown ? " pad down " : " pad up ", ref n);
                Put(PadButtonNames[c.A], ref n);
                break;
            case ChangeKind.PadAxis:
                Put(" pad axis ", ref n);
                Put(PadAxisNames[c.A], ref n);
                line[n++] = ' ';
                Put(c.X, ref n);
                break;
            default:
                Put(c.Kind switch
                {
                    ChangeKind.Press => " press ",
                    ChangeKind.Release => " release ",
                    ChangeKind.SecondaryPress => " rpress ",
                    ChangeKind.SecondaryRelease => " rrelease ",
                    _ => " move ",
                }, ref n);
                Put(c.X, ref n);
                line[n++] = ' ';
                Put(c.Y, ref n);
                break;
        }
        line[n++] = '\n';
        writer!.Write(line.AsSpan(0, n));
    }

    private void Put(string s, ref int n)
    {
        s.AsSpan().CopyTo(line.AsSpan(n));
        n += s.Length;
    }

    private void Put(double v, string format, ref int n)
    {
        v.TryFormat(line.AsSpan(n), out var written, format, CultureInfo.InvariantCulture);
        n += written;
    }

    private void Put(float v, ref int n)
    {
        v.TryFormat(line.AsSpan(n), out var written, "R", CultureInfo.InvariantCulture);
        n += written;
    }

    private void Put(int v, ref int n)
    {
        v.TryFormat(line.AsSpan(n), out var written, default, CultureInfo.InvariantCulture);
        n += written;
    }

    private enum ChangeKind : byte
    {
        Press,
        Move,
        Release,
        KeyDown,
        KeyUp,
        Screen,
        Focus,
        SecondaryPress,
        SecondaryRelease,
        PadDown,
        PadUp,
        PadAxis,
    }

    private readonly record struct Change(ChangeKind Kind, float X, float Y, int A, int B);
}

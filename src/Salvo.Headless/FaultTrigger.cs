using System.Globalization;
using Salvo.Engine;

namespace Salvo.Headless;

/// <summary>
/// A fault thrown on purpose at the end of a frame, so that tests can follow a crash through the whole program (its
/// report, its recording, the replay of that recording). Off unless the environment variable
/// <see cref="Variable"/> asks for it: <c>key:NAME</c> throws in the frame in which that key goes down (so a replay of
/// the recording throws in the same frame), <c>frame:N</c> in the N-th frame of the run (counted from 1).
/// </summary>
public sealed class FaultTrigger
{
    public const string Variable = "SALVO_FAULT_TEST";

    /// <summary>How the fault's message begins; it goes on with the game frame it was thrown in.</summary>
    public const string Message = "A fault thrown on purpose by " + Variable;

    private readonly Key key;
    private readonly long frame;

    private FaultTrigger(Key key, long frame)
    {
        this.key = key;
        this.frame = frame;
    }

    /// <summary>The trigger the environment asks for; null when none (or when it cannot be read).</summary>
    public static FaultTrigger? FromEnvironment() => Parse(Environment.GetEnvironmentVariable(Variable));

    internal static FaultTrigger? Parse(string? text)
    {
        if (text is null)
        {
            return null;
        }
        if (text.StartsWith("key:", StringComparison.Ordinal) && Enum.TryParse<Key>(text[4..], ignoreCase: true, out var k) && k != Key.None)
        {
            return new FaultTrigger(k, 0);
        }
        if (text.StartsWith("frame:", StringComparison.Ordinal)
            && long.TryParse(text.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1)
        {
            return new FaultTrigger(Key.None, n);
        }
        return null;
    }

    /// <summary>Throws when the host frame <paramref name="loop"/> has just run (counted from 1) is the one asked for.</summary>
    public void Check(HostLoop loop)
    {
        var runtime = loop.Runtime;
        if ((key != Key.None && runtime.Input.GetKeyDown(key)) || loop.Count == frame)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"{Message} in game frame {runtime.Clock.FrameCount}."));
        }
    }
}

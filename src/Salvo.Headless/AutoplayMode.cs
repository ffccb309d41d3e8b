using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Salvo.Game;

namespace Salvo.Headless;

/// <summary>What one --autoplay run plays: the levels, the first seed, the hand's jitter, runs per level and processes at once.</summary>
/// <remarks>
/// Run r (0, 1, …) of every level plays with seed <see cref="Seed"/> + r. <see cref="DataDir"/> null plays in temporary
/// folders; <see cref="LevelFolder"/> null plays the game's own level files (another folder is only read in this process).
/// <see cref="Pack"/> plays a level pack instead; worker processes are given its folder and read and check it again.
/// </remarks>
public sealed record AutoplayPlan(IReadOnlyList<int> Levels, int Seed = Autoplayer.DefaultSeed, int Jitter = 0, int Runs = 1, int Processes = 1)
{
    public string? DataDir { get; init; }

    public string? LevelFolder { get; init; }

    public LevelSet? Pack { get; init; }
}

/// <summary>How to start this program again as a worker process: the file to run and the arguments before its own.</summary>
public sealed record ProgramCommand(string FileName, IReadOnlyList<string> Prefix);

/// <summary>
/// The --autoplay mode: plays each level of the list with the <see cref="Autoplayer"/>.
///
/// With one run per level it prints one row per level (level, won or lost, turns, balls fired, game time, wall time,
/// margin; a lost level's row ends with the folder kept for it) and a total line, and exits 0 when every level was won,
/// 1 otherwise. With several runs per level (seeds S, S+1, …) it prints one row per level with its wins, its win rate
/// as a whole percentage, and the mean turns and balls of its runs, then a summary; it exits 0 when every run of every
/// level was won, else 1. Lost runs' folders are kept only under a data folder given on the command line
/// (DIR/run-RR/level-NN), temporary ones are removed.
///
/// Levels and runs are played in parallel by worker processes: the program itself, each given one run's seed and a
/// share of the levels, its rows read back. The results are the same as in one process: each level starts afresh from
/// its seed. With one process, or no way to start the program, they are played here in order.
///
/// Workers end with this process, however it ends (a kill that runs none of its handlers included): it holds the write
/// end of each worker's standard input and never writes to it, and a worker that reads end of file there stops (see
/// <see cref="ParentWatch"/>). On SIGTERM this process also kills its workers itself before it ends, as it does on
/// cancellation.
/// </summary>
public static partial class AutoplayMode
{
    public const string Header = "level  result  turns  balls   game s   wall s  margin";
    public const string RunsHeader = "level   wins  win rate  mean turns  mean balls";

    /// <summary>Set to "1" in a worker process's environment: the process watches its standard input for its parent's end.</summary>
    public const string WorkerVariable = "SALVO_AUTOPLAY_WORKER";

    /// <summary>The exit code of a worker whose parent ended before it finished.</summary>
    public const int ParentGoneExitCode = 3;

    /// <summary>Plays <paramref name="levels"/> once each, in this process; each in a folder under <paramref name="dataDir"/> when given, else in a temporary one.</summary>
    public static int Run(IReadOnlyList<int> levels, int seed, string? dataDir, TextWriter output, TextWriter error, CancellationToken cancel, string? levelFolder = null)
        => Run(new AutoplayPlan(levels, seed) { DataDir = dataDir, LevelFolder = levelFolder }, null, output, error, cancel);

    /// <summary>Plays <paramref name="plan"/>, in worker processes started with <paramref name="worker"/> when it is given and the plan allows more than one.</summary>
    public static int Run(AutoplayPlan plan, ProgramCommand? worker, TextWriter output, TextWriter error, CancellationToken cancel)
    {
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        using var parent = ParentWatch.StartIfWorker(stop);
        return RunPlan(plan, worker, output, error, stop.Token);
    }

    private static int RunPlan(AutoplayPlan plan, ProgramCommand? worker, TextWriter output, TextWriter error, CancellationToken cancel)
    {
        if (plan.DataDir is not null)
        {
            try
            {
                Directory.CreateDirectory(plan.DataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"salvo: the data folder {plan.DataDir} cannot be used: {e.Message}");
                return 1;
            }
        }
        var jitter = plan.Jitter > 0 ? string.Create(CultureInfo.InvariantCulture, $", jitter ±{plan.Jitter} px") : "";
        var watch = Stopwatch.StartNew();
        if (plan.Levels is [Salvo.Game.PlayModes.DailyScene, var day])
        {
            return RunDaily(DateOnly.FromDayNumber(day), output, cancel);
        }
        if (IsEndless(plan) && Environment.GetEnvironmentVariable(WorkerVariable) != "1")
        {
            return RunEndless(plan, worker, jitter, watch, output, cancel);
        }
        if (plan.Runs <= 1)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Autoplay of {plan.Levels.Count} level(s), seed {plan.Seed}{jitter}."));
            output.WriteLine(Header);
            var results = new List<AutoplayResult>();
            Play(plan, worker, cancel, r =>
            {
                results.Add(r);
                output.WriteLine(Row(r));
                output.Flush();
            });
            var won = results.Count(r => r.Won);
            var game = results.Sum(r => r.GameSeconds);
            var wall = watch.Elapsed.TotalSeconds;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"total: {won} won, {results.Count - won} lost; game {game:0.0} s, wall {wall:0.00} s ({(wall > 0 ? game / wall : 0):0}x real time)"));
            return won == results.Count && results.Count == plan.Levels.Count ? 0 : 1;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Autoplay of {plan.Levels.Count} level(s), {plan.Runs} runs each with seeds {plan.Seed} to {plan.Seed + plan.Runs - 1}{jitter}."));
        output.WriteLine(RunsHeader);
        var rows = new List<LevelRate>();
        var all = new List<AutoplayResult>();
        // Rows come out in the order of the list: a level's row waits for all its runs and for the rows before it.
        var next = 0;
        Play(plan, worker, cancel, r =>
        {
            all.Add(r);
            while (next < plan.Levels.Count && all.Count(x => x.Level == plan.Levels[next]) >= plan.Runs)
            {
                var rate = LevelRate.Of(plan.Levels[next], all.Where(x => x.Level == plan.Levels[next]).ToList());
                rows.Add(rate);
                output.WriteLine(RateRow(rate));
                output.Flush();
                next++;
            }
        });
        var wallSeconds = watch.Elapsed.TotalSeconds;
        var wins = all.Count(r => r.Won);
        var gameSeconds = all.Sum(r => r.GameSeconds);
        var summary = string.Create(CultureInfo.InvariantCulture,
            $"total: {all.Count} runs, {wins} won ({Percent(wins, all.Count)} %)");
        if (rows.Count > 0)
        {
            var lowest = rows.MinBy(r => r.Rate)!;
            summary += string.Create(CultureInfo.InvariantCulture, $"; lowest {lowest.Rate} % at level {lowest.Level}");
        }
        output.WriteLine(summary + string.Create(CultureInfo.InvariantCulture,
            $"; game {gameSeconds:0.0} s, wall {wallSeconds:0.00} s ({(wallSeconds > 0 ? gameSeconds / wallSeconds : 0):0}x real time)"));
        return wins == all.Count && rows.Count == plan.Levels.Count ? 0 : 1;
    }

    public const string EndlessHeader = "  run    seed  score  turns  game min   wall s";

    /// <summary>True for a plan of endless runs (its one "level" is the endless mode's scene).</summary>
    private static bool IsEndless(AutoplayPlan plan) => plan.Levels is [Salvo.Game.PlayModes.EndlessScene];

    /// <summary>
    /// Plays the plan's endless runs (run r with seed S + r) and prints one row each, in the order of the runs, then
    /// the spread of their scores and of their lengths; 0 when every run ended with a score, 1 otherwise.
    /// </summary>
    private static int RunEndless(AutoplayPlan plan, ProgramCommand? worker, string jitter, Stopwatch watch, TextWriter output, CancellationToken cancel)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Autoplay of {plan.Runs} endless run(s) with seeds {plan.Seed} to {plan.Seed + plan.Runs - 1}{jitter}."));
        output.WriteLine(EndlessHeader);
        var done = new Dictionary<int, (AutoplayResult Result, int Score)>();
        var failed = new List<AutoplayResult>();
        var next = 0;
        Play(plan, worker, cancel, r =>
        {
            if (!Autoplayer.ParseEndlessNote(r.Note, out var score, out var seed))
            {
                failed.Add(r);
                output.WriteLine($"  a run did not end with a score: {r.Note}");
                return;
            }
            done[seed - plan.Seed] = (r, score);
            while (done.TryGetValue(next, out var row))
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{next + 1,5}  {plan.Seed + next,6}  {row.Score,5}  {row.Result.Turns,5}  {row.Result.GameSeconds / 60,8:0.0}  {row.Result.WallSeconds,7:0.00}{(row.Result.Note!.Contains(", stopped", StringComparison.Ordinal) ? "  (stopped at the time limit)" : "")}"));
                output.Flush();
                next++;
            }
        });
        if (done.Count > 0)
        {
            var scores = done.Values.Select(v => (double)v.Score).Order().ToList();
            var minutes = done.Values.Select(v => v.Result.GameSeconds / 60).Order().ToList();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"score (zones cleared): median {Quantile(scores, 0.5):0.#}, middle half {Quantile(scores, 0.25):0.#} to {Quantile(scores, 0.75):0.#}, lowest {scores[0]:0}, highest {scores[^1]:0}, mean {scores.Average():0.0}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"length of a run (game time): median {Quantile(minutes, 0.5):0.0} min, middle half {Quantile(minutes, 0.25):0.0} to {Quantile(minutes, 0.75):0.0} min"));
        }
        var game = done.Values.Sum(v => v.Result.GameSeconds);
        var wall = watch.Elapsed.TotalSeconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"total: {done.Count} run(s){(failed.Count > 0 ? $", {failed.Count} without a score" : "")}; game {game:0.0} s, wall {wall:0.00} s ({(wall > 0 ? game / wall : 0):0}x real time)"));
        return failed.Count == 0 && done.Count == plan.Runs ? 0 : 1;
    }

    /// <summary>Checks the candidates of <paramref name="date"/>'s level for fairness as the game does, and prints what it found; 0 when one was fair.</summary>
    private static int RunDaily(DateOnly date, TextWriter output, CancellationToken cancel)
    {
        var watch = Stopwatch.StartNew();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Fairness check of the daily level of {Salvo.Game.DailyLevel.Text(date)} ({date.DayOfWeek}, plays as level {Salvo.Game.DailyLevel.LevelOf(date)} of the rules):"));
        var (attempt, tried) = DailyCheck.Choose(date, cancel);
        foreach (var verdict in tried)
        {
            output.WriteLine("  " + verdict);
        }
        var fair = tried.Any(v => v.Fair);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"The day's level is candidate {attempt}{(fair ? "" : ", the best of the day's candidates (none was fair)")}; checked in {watch.Elapsed.TotalSeconds:0.0} s."));
        return fair ? 0 : 1;
    }

    /// <summary>The <paramref name="q"/> quantile of sorted <paramref name="sorted"/>, interpolated between neighbours.</summary>
    internal static double Quantile(IReadOnlyList<double> sorted, double q)
    {
        var at = q * (sorted.Count - 1);
        var low = (int)Math.Floor(at);
        var high = Math.Min(sorted.Count - 1, low + 1);
        return sorted[low] + ((sorted[high] - sorted[low]) * (at - low));
    }

    public static string Row(AutoplayResult r)
    {
        var row = string.Create(CultureInfo.InvariantCulture,
            $"{r.Level,5}  {(r.Won ? "won" : "lost"),-6}  {r.Turns,5}  {r.BallsFired,5}  {r.GameSeconds,7:0.0}  {r.WallSeconds,7:0.00}  {r.Margin,6:0.0}");
        if (r.Note is not null)
        {
            row = $"{row}  {r.Note}";
        }
        return r.KeptFolder is null ? row : $"{row}  (folder kept: {r.KeptFolder})";
    }

    /// <summary>One level's share of wins over its runs.</summary>
    public sealed record LevelRate(int Level, int Wins, int Runs, double MeanTurns, double MeanBalls)
    {
        /// <summary>The win rate as a whole percentage, rounded to nearest.</summary>
        public int Rate => Percent(Wins, Runs);

        public static LevelRate Of(int level, IReadOnlyList<AutoplayResult> runs)
            => new(level, runs.Count(r => r.Won), runs.Count, runs.Average(r => r.Turns), runs.Average(r => r.BallsFired));
    }

    public static string RateRow(LevelRate r)
        => string.Create(CultureInfo.InvariantCulture, $"{r.Level,5}  {$"{r.Wins}/{r.Runs}",5}  {r.Rate,6} %  {r.MeanTurns,10:0.0}  {r.MeanBalls,10:0.0}");

    private static int Percent(int part, int whole) => whole == 0 ? 0 : (int)Math.Round(100.0 * part / whole, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Plays every run of every level and hands each result to <paramref name="done"/> on this thread: with one run,
    /// in the order of the list; with several, in the order they finish.
    /// </summary>
    private static void Play(AutoplayPlan plan, ProgramCommand? worker, CancellationToken cancel, Action<AutoplayResult> done)
    {
        var jobs = Jobs(plan);
        // A level listed twice would share its folder; other level files are only read here.
        if (worker is null || plan.Processes <= 1 || jobs.Count <= 1 || plan.LevelFolder is not null || plan.Levels.Distinct().Count() < plan.Levels.Count)
        {
            PlayHere(plan, cancel, done);
            return;
        }
        // Without a data folder, runs play in a temporary one of their own, removed afterwards with what lost runs left.
        var root = plan.DataDir ?? (plan.Runs > 1 ? Directory.CreateTempSubdirectory("salvo-autoplay-runs-").FullName : null);
        try
        {
            PlayInWorkers(plan, worker, jobs, root, cancel, done);
        }
        finally
        {
            if (plan.DataDir is null && root is not null)
            {
                TryDelete(root);
            }
        }
    }

    private static void PlayHere(AutoplayPlan plan, CancellationToken cancel, Action<AutoplayResult> done)
    {
        foreach (var level in plan.Levels)
        {
            for (var run = 0; run < plan.Runs; run++)
            {
                if (cancel.IsCancellationRequested)
                {
                    return;
                }
                var dir = plan.Runs > 1 && plan.DataDir is not null ? RunFolder(plan.DataDir, run) : plan.DataDir;
                AutoplayResult result;
                try
                {
                    // An endless run always ends lost: its folder is kept only under a data folder given.
                    var keep = plan.DataDir is not null || (plan.Runs == 1 && !IsEndless(plan));
                    result = Autoplayer.PlayLevel(level, plan.Seed + run, dir, plan.LevelFolder, plan.Jitter, keepLost: keep, cancel, plan.Pack);
                }
                catch (OperationCanceledException) when (cancel.IsCancellationRequested)
                {
                    // The level was stopped part way and removed its folder; it has no row.
                    return;
                }
                done(result);
            }
        }
    }

    /// <summary>The folder of run <paramref name="run"/> (0 based) under a data folder: DIR/run-RR, numbered from 1.</summary>
    public static string RunFolder(string dataDir, int run)
        => Path.Combine(dataDir, string.Create(CultureInfo.InvariantCulture, $"run-{run + 1:00}"));

    /// <summary>A worker's share: one run's seed and some of the levels.</summary>
    private sealed record Job(int Run, IReadOnlyList<int> Levels);

    /// <summary>
    /// Splits the plan into about two jobs per process, so no process waits long for the last: each run is split into
    /// shares of the levels, taken every few levels apart (later levels are longer, so each share gets some of them).
    /// </summary>
    private static List<Job> Jobs(AutoplayPlan plan)
    {
        var shares = Math.Clamp((2 * plan.Processes + plan.Runs - 1) / plan.Runs, 1, plan.Levels.Count);
        var jobs = new List<Job>();
        for (var run = 0; run < plan.Runs; run++)
        {
            for (var s = 0; s < shares; s++)
            {
                var levels = new List<int>();
                for (var i = s; i < plan.Levels.Count; i += shares)
                {
                    levels.Add(plan.Levels[i]);
                }
                jobs.Add(new Job(run, levels));
            }
        }
        return jobs;
    }

    private static void PlayInWorkers(AutoplayPlan plan, ProgramCommand worker, List<Job> jobs, string? root, CancellationToken outer, Action<AutoplayResult> done)
    {
        using var stopping = CancellationTokenSource.CreateLinkedTokenSource(outer);
        var cancel = stopping.Token;
        // SIGTERM still ends this process as it would have (the handler does not cancel it), but the workers are
        // killed first rather than each left to notice that its input has closed.
        using var onTerm = TryRegister(PosixSignal.SIGTERM, _ =>
        {
            try
            {
                stopping.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // The workers had all been read back.
            }
        });
        var finished = new System.Collections.Concurrent.BlockingCollection<AutoplayResult>();
        var options = new ParallelOptions { MaxDegreeOfParallelism = plan.Processes };
        var pool = Task.Run(() =>
        {
            try
            {
                Parallel.ForEach(jobs, options, job =>
                {
                    foreach (var r in RunWorker(plan, worker, job, root, cancel))
                    {
                        finished.Add(r);
                    }
                });
            }
            finally
            {
                finished.CompleteAdding();
            }
        });

        // With one run, rows come out in the order of the list: each waits for those before it.
        var order = plan.Levels.ToList();
        var waiting = new Dictionary<int, AutoplayResult>();
        foreach (var r in finished.GetConsumingEnumerable())
        {
            if (plan.Runs > 1)
            {
                done(r);
                continue;
            }
            waiting[r.Level] = r;
            while (order.Count > 0 && waiting.Remove(order[0], out var next))
            {
                order.RemoveAt(0);
                done(next);
            }
        }
        pool.GetAwaiter().GetResult();
    }

    /// <summary>Runs one worker process for <paramref name="job"/> and reads its rows; a level it gave no row for counts as lost, with the reason.</summary>
    private static List<AutoplayResult> RunWorker(AutoplayPlan plan, ProgramCommand worker, Job job, string? root, CancellationToken cancel)
    {
        var results = new List<AutoplayResult>();
        var seed = plan.Seed + job.Run;
        if (cancel.IsCancellationRequested)
        {
            return results;
        }
        var psi = new ProcessStartInfo(worker.FileName)
        {
            // Never written to: the pipe only tells the worker that this process still holds it.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment[WorkerVariable] = "1";
        foreach (var a in worker.Prefix)
        {
            psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add("--autoplay");
        psi.ArgumentList.Add(IsEndless(plan) ? "endless" : string.Join(',', job.Levels.Select(l => l.ToString(CultureInfo.InvariantCulture))));
        psi.ArgumentList.Add("--seed");
        psi.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add("--autoplay-jitter");
        psi.ArgumentList.Add(plan.Jitter.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add("--autoplay-processes");
        psi.ArgumentList.Add("1");
        if (plan.Pack is { } pack)
        {
            psi.ArgumentList.Add("--levels");
            psi.ArgumentList.Add(pack.Folder);
        }
        if (root is not null)
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(plan.Runs > 1 ? RunFolder(root, job.Run) : root);
        }

        string problem;
        try
        {
            using var process = Process.Start(psi) ?? throw new InvalidOperationException("the process did not start");
            using var stop = cancel.Register(() =>
            {
                try
                {
                    // A worker starts no process of its own, so it is killed alone: walking a process tree reads the
                    // whole process table once per worker, a good part of a second for a handful of them.
                    process.Kill();
                }
                catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
                {
                    // It had already ended, or cannot be killed; it ends by itself once this process has gone.
                }
            });
            var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null)
            {
                if (ParseRow(line) is { } r)
                {
                    results.Add(r);
                }
            }
            process.WaitForExit();
            var stderr = errors.GetAwaiter().GetResult().Trim();
            problem = string.Create(CultureInfo.InvariantCulture,
                $"the worker process ended with exit code {process.ExitCode} before this level{(stderr.Length > 0 ? ": " + stderr.Split('\n')[0].Trim() : "")}");
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            problem = $"the worker process could not be started: {e.Message}";
        }
        if (!cancel.IsCancellationRequested)
        {
            foreach (var level in job.Levels)
            {
                if (!results.Any(r => r.Level == level))
                {
                    results.Add(new AutoplayResult(level, false, 0, 0, 0, 0, 0, problem));
                }
            }
        }
        return results;
    }

    [GeneratedRegex(@"^\s*(\d+)  (won|lost)\s+(\d+)\s+(\d+)\s+(-?[\d.]+)\s+(-?[\d.]+)\s+(-?[\d.]+)(?:  (.*?))?(?:  \(folder kept: (.+)\))?$")]
    private static partial Regex RowPattern();

    /// <summary>Reads back a line that <see cref="Row"/> wrote (null for any other line).</summary>
    public static AutoplayResult? ParseRow(string line)
    {
        var m = RowPattern().Match(line.TrimEnd('\r'));
        if (!m.Success)
        {
            return null;
        }
        static double D(Group g) => double.Parse(g.Value, NumberStyles.Float, CultureInfo.InvariantCulture);
        static int I(Group g) => int.Parse(g.Value, NumberStyles.Integer, CultureInfo.InvariantCulture);
        return new AutoplayResult(I(m.Groups[1]), m.Groups[2].Value == "won", I(m.Groups[3]), I(m.Groups[4]), D(m.Groups[5]), D(m.Groups[6]), (float)D(m.Groups[7]),
            m.Groups[8].Success && m.Groups[8].Value.Length > 0 ? m.Groups[8].Value : null,
            m.Groups[9].Success ? m.Groups[9].Value : null);
    }

    private static PosixSignalRegistration? TryRegister(PosixSignal signal, Action<PosixSignalContext> handler)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, handler);
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// In a worker process, ends it as soon as its parent has gone, however the parent ended. The parent holds the write
    /// end of the worker's standard input and never writes to it, so a read there returns end of file only once the
    /// parent has died or let go of it. A thread of its own blocks in that read; at end of file it cancels the work, so
    /// the level being played stops between two frames and removes its folder, and should that take longer than
    /// <see cref="Grace"/> it ends the process at once.
    /// </summary>
    private sealed class ParentWatch : IDisposable
    {
        private static readonly TimeSpan Grace = TimeSpan.FromMilliseconds(250);
        private readonly CancellationTokenSource stop;
        private readonly TaskCompletionSource unwound = new(TaskCreationOptions.RunContinuationsAsynchronously);

        private ParentWatch(CancellationTokenSource stop) => this.stop = stop;

        /// <summary>Starts watching when this process was started as a worker (<see cref="WorkerVariable"/>); null otherwise.</summary>
        public static ParentWatch? StartIfWorker(CancellationTokenSource stop)
        {
            if (Environment.GetEnvironmentVariable(WorkerVariable) != "1")
            {
                return null;
            }
            var watch = new ParentWatch(stop);
            new Thread(watch.Watch) { IsBackground = true, Name = "Autoplay parent watch" }.Start();
            return watch;
        }

        /// <summary>The run has returned: the process ends by itself.</summary>
        public void Dispose() => unwound.TrySetResult();

        private void Watch()
        {
            try
            {
#pragma warning disable RS0030 // not output: the input stream is only read to see when it closes
                using var input = Console.OpenStandardInput();
#pragma warning restore RS0030
                var buffer = new byte[64];
                while (input.Read(buffer) > 0)
                {
                }
            }
            catch (IOException)
            {
                // A broken input is as good as a closed one.
            }
            if (unwound.Task.IsCompleted)
            {
                return;
            }
            try
            {
                stop.Cancel();
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            if (!unwound.Task.Wait(Grace))
            {
                Environment.Exit(ParentGoneExitCode);
            }
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder that cannot be removed is left for the system to clear.
        }
    }
}

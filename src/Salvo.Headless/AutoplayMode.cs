using System.Globalization;

namespace Salvo.Headless;

/// <summary>
/// The --autoplay mode: plays each level of the list with the <see cref="Autoplayer"/> and prints one row
/// per level (level, won or lost, turns, balls fired, game time, wall time; a lost level's row ends with
/// the folder kept for it) and a total line. Exits 0 when every level was won, 1 otherwise.
/// </summary>
public static class AutoplayMode
{
    public const string Header = "level  result  turns  balls   game s   wall s  margin";

    /// <summary>Plays <paramref name="levels"/>; each in a folder under <paramref name="dataDir"/> when given, else in a temporary one.</summary>
    public static int Run(IReadOnlyList<int> levels, int seed, string? dataDir, TextWriter output, TextWriter error, CancellationToken cancel, string? levelFolder = null)
    {
        if (dataDir is not null)
        {
            try
            {
                Directory.CreateDirectory(dataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"salvo: the data folder {dataDir} cannot be used: {e.Message}");
                return 1;
            }
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Autoplay of {levels.Count} level(s), seed {seed}."));
        output.WriteLine(Header);
        var won = 0;
        var played = 0;
        double game = 0, wall = 0;
        foreach (var level in levels)
        {
            if (cancel.IsCancellationRequested)
            {
                break;
            }
            var r = Autoplayer.PlayLevel(level, seed, dataDir, levelFolder);
            played++;
            won += r.Won ? 1 : 0;
            game += r.GameSeconds;
            wall += r.WallSeconds;
            output.WriteLine(Row(r));
            output.Flush();
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"total: {won} won, {played - won} lost; game {game:0.0} s, wall {wall:0.00} s ({(wall > 0 ? game / wall : 0):0}x real time)"));
        return won == played && played == levels.Count ? 0 : 1;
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
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using Salvo.Engine;
using Salvo.Game;

namespace Salvo.Headless;

/// <summary>
/// What decides a recorded run besides its input: the header lines <c>#! NAME VALUE</c> at the top of a
/// recording. A program that does not know them reads them as comments. Every value is optional; one that
/// is missing leaves the run to the command line's defaults.
/// <list type="bullet">
/// <item><c>#! version TEXT</c>: the game's version that recorded it.</item>
/// <item><c>#! seed N</c>, <c>#! level N</c> (the --level the run was given), <c>#! window WIDTHxHEIGHT</c> (the screen at the start),
/// <c>#! safe-area TOP,BOTTOM,LEFT,RIGHT</c>, <c>#! start-time DATE</c> (where the run's dates start, round-trip ISO 8601, within <see cref="SessionSettings.StartTimeRange"/>).</item>
/// <item><c>#! levels "DIR"</c>: the run played the level pack in DIR (its full path as a JSON string), not the game's own levels.</item>
/// <item><c>#! ads always|never|random</c>, <c>#! fill-rate R</c>, <c>#! video-seconds S</c>, <c>#! token yes|no</c>,
/// <c>#! interstitial-close S</c> (seconds after which an interstitial closes by itself; 0: only its close button),
/// <c>#! activity S</c>: how the stand-in SDK answered.</item>
/// <item><c>#! file NAME "TEXT"</c> or <c>#! file NAME none</c>: a save file as it was at the start (its text as a
/// JSON string), or that it did not exist.</item>
/// <item><c>#! daily DATE N</c>: a run of the daily level alone, of that day (yyyy-MM-dd) and candidate N. Its frames
/// start with the daily scene's first frame: a replay plays up to that scene before it plays them.</item>
/// </list>
/// Unknown names are ignored, so that a newer recording still plays.
/// </summary>
public sealed class RunHeader
{
    /// <summary>The save files a recording keeps as they were at its start: they decide the run as much as its input does.</summary>
    public static readonly string[] SaveFiles = ["TC.json", "Goods.json", "Stars.json", "Modes.json", PreferenceStore.FileName];

    public string? Version { get; set; }

    public int? Seed { get; set; }

    public int? Level { get; set; }

    /// <summary>The folder of the level pack the run played; null for the game's own levels.</summary>
    public string? Levels { get; set; }

    public (int Width, int Height)? Window { get; set; }

    public ScreenInsets? SafeArea { get; set; }

    public DateTimeOffset? StartTime { get; set; }

    public string? Ads { get; set; }

    public double? FillRate { get; set; }

    public double? VideoSeconds { get; set; }

    public bool? Token { get; set; }

    public double? InterstitialCloseSeconds { get; set; }

    public double? ActivitySeconds { get; set; }

    /// <summary>The day and candidate of a recording of the daily level alone (see the class summary); null for any other run.</summary>
    public (DateOnly Date, int Attempt)? Daily { get; set; }

    /// <summary>The save files at the start, by name: their text, or null for a file that did not exist. In the order given.</summary>
    public List<KeyValuePair<string, string?>> Files { get; } = new();

    /// <summary>True when the header holds the save files of the run's start (a recorded run always does).</summary>
    public bool HasFiles => Files.Count > 0;

    /// <summary>Reads one header line (without its "#!"); errors name <paramref name="where"/>.</summary>
    internal void Read(string line, string where)
    {
        var space = line.IndexOfAny([' ', '\t']);
        var name = space < 0 ? line : line[..space];
        var value = space < 0 ? "" : line[(space + 1)..].Trim();
        var ok = true;
        switch (name)
        {
            case "version":
                Version = value;
                break;
            case "seed":
                ok = int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed);
                Seed = seed;
                break;
            case "level":
                ok = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level >= 1;
                Level = level;
                break;
            case "levels":
                ok = TryReadString(value, out var levels) && !string.IsNullOrEmpty(levels);
                Levels = levels;
                break;
            case "window":
                ok = TryReadSize(value, out var size);
                Window = size;
                break;
            case "safe-area":
                ok = TryReadInsets(value, out var insets);
                SafeArea = insets;
                break;
            case "start-time":
                ok = DateTimeOffset.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var start)
                    && SessionSettings.IsStartTimeInRange(start);
                StartTime = start;
                break;
            case "ads":
                ok = value is "always" or "never" or "random";
                Ads = value;
                break;
            case "fill-rate":
                FillRate = Number(value, 0, 1, ref ok);
                break;
            case "video-seconds":
                VideoSeconds = Number(value, 0, 3600, ref ok);
                break;
            case "interstitial-close":
                InterstitialCloseSeconds = Number(value, 0, 3600, ref ok);
                break;
            case "activity":
                ActivitySeconds = Number(value, -1, 3600, ref ok);
                break;
            case "token":
                ok = value is "yes" or "no";
                Token = value == "yes";
                break;
            case "file":
                ok = TryReadFile(value);
                break;
            case "daily":
                ok = TryReadDaily(value, out var daily);
                Daily = daily;
                break;
        }
        if (!ok)
        {
            throw new InputScriptException($"{where}: '{InputScript.Excerpt("#! " + line)}' is not a header line this program can read ({Expected(name)}).");
        }
    }

    private static string Expected(string name) => name switch
    {
        "seed" => "a whole number",
        "level" => "a level number",
        "window" => $"WIDTHxHEIGHT, {ScreenLimits.Range}",
        "safe-area" => "TOP,BOTTOM,LEFT,RIGHT",
        "start-time" => $"a date {SessionSettings.StartTimeRange} such as 2026-12-24T18:00:00.0000000+00:00",
        "ads" => "always, never or random",
        "token" => "yes or no",
        "file" => "a file name and its text as a JSON string, or none",
        "daily" => "a day yyyy-MM-dd and a candidate number",
        "levels" => "a folder as a JSON string",
        _ => "a number in range",
    };

    private static double Number(string value, double min, double max, ref bool ok)
    {
        ok = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max;
        return v;
    }

    private static bool TryReadSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var x = text.IndexOf('x');
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out size.Width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out size.Height)
            && ScreenLimits.Contains(size.Width, size.Height);
    }

    private static bool TryReadInsets(string text, out ScreenInsets insets)
    {
        insets = ScreenInsets.None;
        var parts = text.Split(',');
        var v = new int[4];
        if (parts.Length != 4)
        {
            return false;
        }
        for (var i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out v[i]))
            {
                return false;
            }
        }
        insets = new ScreenInsets(v[0], v[1], v[2], v[3]);
        return true;
    }

    private static bool TryReadDaily(string value, out (DateOnly, int) daily)
    {
        daily = default;
        var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || !DailyLevel.TryParse(parts[0], out var date)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var attempt) || attempt >= DailyLevel.MaxAttempts)
        {
            return false;
        }
        daily = (date, attempt);
        return true;
    }

    private bool TryReadFile(string value)
    {
        var space = value.IndexOf(' ');
        if (space <= 0)
        {
            return false;
        }
        var name = value[..space];
        var text = value[(space + 1)..].Trim();
        if (name != Path.GetFileName(name) || name is "." or "..")
        {
            return false;
        }
        if (text == "none")
        {
            Files.Add(new KeyValuePair<string, string?>(name, null));
            return true;
        }
        if (!TryReadString(text, out var read))
        {
            return false;
        }
        Files.Add(new KeyValuePair<string, string?>(name, read));
        return true;
    }

    private static bool TryReadString(string text, out string? value)
    {
        value = null;
        try
        {
            value = JsonSerializer.Deserialize(text, HeaderJson.Default.String);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The header lines, each ending in a newline.</summary>
    public string Write()
    {
        var b = new StringBuilder();
        void Line(string name, string? value)
        {
            if (value is not null)
            {
                b.Append("#! ").Append(name).Append(' ').Append(value).Append('\n');
            }
        }
        var c = CultureInfo.InvariantCulture;
        Line("version", Version);
        Line("seed", Seed?.ToString(c));
        Line("level", Level?.ToString(c));
        Line("levels", Levels is null ? null : JsonSerializer.Serialize(Levels, HeaderJson.Default.String));
        Line("window", Window is { } w ? string.Create(c, $"{w.Width}x{w.Height}") : null);
        Line("safe-area", SafeArea is { } s ? string.Create(c, $"{s.Top},{s.Bottom},{s.Left},{s.Right}") : null);
        Line("start-time", StartTime?.ToString("o", c));
        Line("ads", Ads);
        Line("fill-rate", FillRate?.ToString("R", c));
        Line("video-seconds", VideoSeconds?.ToString("R", c));
        Line("token", Token is { } t ? (t ? "yes" : "no") : null);
        Line("interstitial-close", InterstitialCloseSeconds?.ToString("R", c));
        Line("activity", ActivitySeconds?.ToString("R", c));
        Line("daily", Daily is { } d ? string.Create(c, $"{DailyLevel.Text(d.Date)} {d.Attempt}") : null);
        foreach (var (name, text) in Files)
        {
            Line("file", name + " " + (text is null ? "none" : JsonSerializer.Serialize(text, HeaderJson.Default.String)));
        }
        return b.ToString();
    }

    /// <summary>Reads the save files of <paramref name="dataDir"/> as they are now (a file that cannot be read counts as missing).</summary>
    public void ReadFiles(string dataDir)
    {
        Files.Clear();
        foreach (var name in SaveFiles)
        {
            string? text = null;
            try
            {
                var path = Path.Combine(dataDir, name);
                if (File.Exists(path))
                {
                    text = File.ReadAllText(path);
                }
            }
            catch (Exception e) when (DataFolder.IsStorageFailure(e))
            {
            }
            Files.Add(new KeyValuePair<string, string?>(name, text));
        }
    }
}

/// <summary>The header's quoted file texts, written and read without reflection.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(string))]
internal sealed partial class HeaderJson : System.Text.Json.Serialization.JsonSerializerContext;

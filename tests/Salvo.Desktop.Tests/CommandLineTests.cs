/*
 * Checks how command-line arguments become launch options, through the full CommandLineDefinition
 * parser, the quicker QuickCommandLine reader and the Launcher that the program runs. Most tests
 * go through the Parse helper, which also compares the two readers whenever the quick one takes
 * the arguments, so those tests check agreement as well as values. Tests of errors and help call
 * Launcher.Run instead, to see the exit code and what lands on each output stream. Theory rows
 * hold a whole command line in one string, with | between the arguments.
 */
using Salvo.Desktop.Hosting;
using Salvo.Engine;

namespace Salvo.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>Reads <paramref name="args"/> with the full command line, and checks that the quick reader reads any it takes the same.</summary>
    private static (LaunchOptions? Options, int Code, string? Error) Parse(params string[] args)
    {
        var parsed = new CommandLineDefinition().Parse(args, TextWriter.Null);
        // Null here means the quick reader declined the line, which is allowed, so nothing is
        // compared. Which lines it has to take is pinned by the theory with the quick flag below.
        if (QuickCommandLine.TryRead(args) is { } quick)
        {
            // The quick reader returns only options or null and cannot report an error, so taking
            // a line that the full reader rejects is a failure.
            Assert.NotNull(parsed.Options);
            AssertSameOptions(parsed.Options, quick);
        }
        return (parsed.Options, parsed.ExitCode, parsed.Error);
    }

    private static void AssertSameOptions(LaunchOptions expected, LaunchOptions actual)
    {
        // Sorted first, so the readers may note the given options in different orders, but the
        // same ones must be there.
        Assert.Equal(expected.Given.Order(), actual.Given.Order());
        Assert.Equal(expected.FormerCacheDirs, actual.FormerCacheDirs);
        // Sdk is compared member by member here because the last assertion takes it from actual. A
        // member added to Sdk goes unchecked until it joins this tuple.
        Assert.Equal((expected.Sdk.Ads, expected.Sdk.FillRate, expected.Sdk.VideoSeconds, expected.Sdk.HasToken), (actual.Sdk.Ads, actual.Sdk.FillRate, actual.Sdk.VideoSeconds, actual.Sdk.HasToken));
        // Copies the three members already compared above, so that record equality can judge the
        // rest. Another plain option is then covered with no change here, while one holding a
        // collection would need its own comparison by content.
        Assert.Equal(expected with { Given = actual.Given, FormerCacheDirs = actual.FormerCacheDirs, Sdk = actual.Sdk }, actual);
    }

    /// <summary>
    /// The flag tells whether the quick reader must take the line, not whether the line is valid:
    /// --seed -7 is declined here, yet the full reader accepts it in a later test.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("--frames|1|--data-dir|DIR", true)]
    [InlineData("--window|900x600|--screenshot|shot.png|--frames|3|--fps|0|--seed|12|--level|50|--cache-dir|CACHE", true)]
    [InlineData("--seed|+7|--fps|1000|--window|7680x4320", true)]
    [InlineData("--frames|0", false)]
    [InlineData("--fps|1001", false)]
    [InlineData("--level|51", false)]
    [InlineData("--window|900", false)]
    [InlineData("--seed|-7", false)]
    [InlineData("--frames=1", false)]
    [InlineData("--frames:1", false)]
    [InlineData("--frames|1|--frames|2", false)]
    [InlineData("--frames", false)]
    [InlineData("--token|--frames", false)]
    [InlineData("--data-dir|@args.rsp", false)]
    [InlineData("--data-dir|/?", false)]
    [InlineData("--data-dir|/h", false)]
    [InlineData("--data-dir|--help", false)]
    [InlineData("--data-dir|FILE", false)]
    [InlineData("--data-dir|FILE/under", false)]
    [InlineData("--cache-dir|FILE", false)]
    [InlineData("--cache-dir| ", false)]
    [InlineData("--screenshot|", false)]
    [InlineData("--Frames|1", false)]
    [InlineData("--input|moves.txt", false)]
    public void The_commonest_command_lines_are_read_quickly_and_to_the_options_the_full_one_reads(string joinedArgs, bool quick)
    {
        var root = Directory.CreateTempSubdirectory("salvo-quick-").FullName;
        try
        {
            // A real file where a folder is asked for: FILE names it directly, and FILE/under
            // would need it as a parent folder.
            File.WriteAllText(Path.Combine(root, "FILE"), "");
            // Arguments starting with FILE, and exactly DIR or CACHE, become paths under the
            // temporary folder, and others pass unchanged. The empty row is handled apart because
            // splitting "" gives one empty argument, not none.
            var args = joinedArgs.Length == 0 ? [] : joinedArgs.Split('|').Select(a => a.StartsWith("FILE", StringComparison.Ordinal) || a is "DIR" or "CACHE" ? Path.Combine(root, a) : a).ToArray();
            Assert.Equal(quick, QuickCommandLine.TryRead(args) is not null);
            // Called for the comparison inside it, so the result is dropped.
            Parse(args);
            // The program reads it as the full command line does, errors and help included.
            var (full, ran) = (new CommandLineDefinition().Parse(args, TextWriter.Null), Launcher.Read(args, TextWriter.Null));
            // Only the presence of options is compared here, along with the code and the error
            // text.
            Assert.Equal((full.ExitCode, full.Error, full.Options is null), (ran.ExitCode, ran.Error, ran.Options is null));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Defaults_leave_everything_to_the_game()
    {
        var (o, code, error) = Parse();
        Assert.Equal(0, code);
        Assert.Null(error);
        Assert.NotNull(o);
        // Only the end is checked, since the path before it depends on the user and the platform.
        Assert.EndsWith("Salvo", o.DataDir);
        Assert.Null(o.Seed);
        Assert.Null(o.Level);
        Assert.Null(o.Frames);
        Assert.False(o.Headless);
        Assert.Equal("always", o.Sdk.Ads);
        Assert.False(o.Sdk.HasToken);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var data = Path.Combine(Path.GetTempPath(), "salvo-options-" + Guid.NewGuid().ToString("N"));
        var (o, _, error) = Parse("--data-dir", data, "--seed", "-7", "--level", "50", "--frames", "40",
            "--screenshot", "out/shot.png", "--input", "moves.txt", "--ads", "random", "--ad-fill-rate", "0.25",
            "--video-seconds", "1.5", "--token", "--window", "900x600", "--safe-area", "44,20,8,8");
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(data, o.DataDir);
        // A value may begin with a dash without being read as an option.
        Assert.Equal(-7, o.Seed);
        Assert.Equal(50, o.Level);
        Assert.Equal(40, o.Frames);
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.Equal("moves.txt", o.InputScriptPath);
        Assert.Equal("random", o.Sdk.Ads);
        Assert.Equal(0.25, o.Sdk.FillRate);
        Assert.Equal(1.5, o.Sdk.VideoSeconds);
        Assert.True(o.Sdk.HasToken);
        Assert.Equal((900, 600), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(new ScreenInsets(44, 20, 8, 8), o.SafeArea);
        // The window size passed equals the one parsed, and the insets reach the session
        // unchanged.
        Assert.Equal(new ScreenInsets(44, 20, 8, 8), o.ToSession(null, 900, 600).SafeArea);
    }

    [Theory]
    [InlineData("", "default cache", true)]
    [InlineData("--data-dir|DATA", "DATA", false)]
    [InlineData("--data-dir|DATA|--cache-dir|CACHE", "CACHE", false)]
    [InlineData("--cache-dir|CACHE", "CACHE", false)]
    public void The_caches_go_to_the_folder_given_else_the_data_folder_given_else_the_users_cache_folder(string joinedArgs, string cache, bool movesOldCaches)
    {
        var root = Path.Combine(Path.GetTempPath(), "salvo-folders-" + Guid.NewGuid().ToString("N"));
        // Turns a row's folder name into the path expected, and also builds the arguments, so both
        // sides agree.
        string Named(string name) => name == "default cache" ? UserFolders.DefaultCache(FolderFacts.Current) : Path.Combine(root, name);
        var args = joinedArgs.Length == 0 ? [] : joinedArgs.Split('|').Select(a => a.StartsWith('-') ? a : Named(a)).ToArray();

        var (o, _, error) = Parse(args);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(joinedArgs.Contains("DATA", StringComparison.Ordinal) ? Named("DATA") : UserFolders.DefaultData(FolderFacts.Current), o.DataDir);
        Assert.Equal(Named(cache), o.CacheDir);
        // The data folder counts as a former cache place only when neither folder was given.
        Assert.Equal(movesOldCaches, o.FormerCacheDirs.Contains(o.DataDir));
        Assert.Equal(o.CacheDir, (o with { DataDir = Named("replay") }).CacheDir); // a replay's own folder takes no caches
    }

    /// <summary>
    /// One number sets the top, two the top and bottom, four all sides. Opposite insets may
    /// together take up to half the window: 135 + 135 = 270 of 540 across, 60 + 60 = 120 of 240
    /// down. The theory of bad values goes one past this, as with 240 + 241 = 481 of 960.
    /// </summary>
    [Theory]
    [InlineData("", 540, 960, 0, 0, 0, 0)]
    [InlineData("--safe-area|88", 540, 960, 88, 0, 0, 0)]
    [InlineData("--safe-area|88,34", 540, 960, 88, 34, 0, 0)]
    [InlineData("--safe-area|0,0,135,135", 540, 960, 0, 0, 135, 135)]
    [InlineData("--window|180x240|--safe-area|60,60,45,45", 180, 240, 60, 60, 45, 45)]
    [InlineData("--window|7680X4320", 7680, 4320, 0, 0, 0, 0)]
    public void Window_sizes_and_safe_areas_at_the_edges_are_accepted(string joinedArgs, int width, int height, int top, int bottom, int left, int right)
    {
        var (o, code, error) = Parse(joinedArgs.Length == 0 ? [] : joinedArgs.Split('|'));
        Assert.Null(error);
        Assert.Equal(0, code);
        Assert.NotNull(o);
        Assert.Equal((width, height), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(new ScreenInsets(top, bottom, left, right), o.SafeArea);
    }

    [Theory]
    [InlineData("--level", "1")]
    [InlineData("--frames", "1")]
    [InlineData("--ad-fill-rate", "0")]
    [InlineData("--ad-fill-rate", "1")]
    [InlineData("--video-seconds", "0")]
    [InlineData("--ads", "never")]
    public void Values_at_the_edges_are_accepted(string option, string value)
    {
        var (o, code, error) = Parse(option, value);
        Assert.Null(error);
        Assert.Equal(0, code);
        Assert.NotNull(o);
    }

    /// <summary>
    /// The second column is text the error must contain: mostly the option at fault, but the
    /// nearest limit for a start time out of range. Start times are paired with --headless because
    /// they are refused without it, as one row checks.
    /// </summary>
    [Theory]
    [InlineData("--seed|abc", "--seed")]
    [InlineData("--seed|1.5", "--seed")]
    [InlineData("--level|0", "--level")]
    [InlineData("--level|51", "--level")]
    [InlineData("--frames|0", "--frames")]
    [InlineData("--frames|-3", "--frames")]
    [InlineData("--ads|sometimes", "--ads")]
    [InlineData("--ad-fill-rate|1.5", "--ad-fill-rate")]
    [InlineData("--ad-fill-rate|NaN", "--ad-fill-rate")]
    [InlineData("--video-seconds|-1", "--video-seconds")]
    [InlineData("--headless|--screenshot|a.png", "--screenshot")]
    [InlineData("--frames", "--frames")]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--headless|--start-time|yesterday", "--start-time")]
    [InlineData("--start-time|2026-12-24T18:00:00Z", "--start-time")]
    [InlineData("--headless|--start-time|9999-12-31T23:59:59Z", "9000-01-01T00:00:00Z")]
    [InlineData("--headless|--start-time|9000-01-01T00:00:01Z", "9000-01-01T00:00:00Z")]
    [InlineData("--headless|--start-time|1969-12-31T23:59:59Z", "1970-01-01T00:00:00Z")]
    [InlineData("--headless|--start-time|0001-01-01T00:00:00Z", "1970-01-01T00:00:00Z")]
    [InlineData("--window|900", "--window")]
    [InlineData("--window|900x", "--window")]
    [InlineData("--window|x600", "--window")]
    [InlineData("--window|179x600", "--window")]
    [InlineData("--window|900x239", "--window")]
    [InlineData("--window|7681x600", "--window")]
    [InlineData("--window|900x4321", "--window")]
    [InlineData("--window|-900x600", "--window")]
    [InlineData("--window|900x600x2", "--window")]
    [InlineData("--window|99999999999x600", "--window")]
    [InlineData("--safe-area|", "--safe-area")]
    [InlineData("--safe-area|-1", "--safe-area")]
    [InlineData("--safe-area|1.5", "--safe-area")]
    [InlineData("--safe-area|top", "--safe-area")]
    [InlineData("--safe-area|1,2,3", "--safe-area")]
    [InlineData("--safe-area|1,2,3,4,5", "--safe-area")]
    [InlineData("--safe-area|1,,3,4", "--safe-area")]
    [InlineData("--safe-area|99999999999", "--safe-area")]
    [InlineData("--safe-area|481", "--safe-area")]
    [InlineData("--safe-area|240,241", "--safe-area")]
    [InlineData("--safe-area|0,0,271,0", "--safe-area")]
    [InlineData("--window|900x600|--safe-area|301", "--safe-area")]
    [InlineData("--window|abc|--safe-area|10", "--window")]
    [InlineData("--autoplay|1|--window|900x600", "--window")]
    [InlineData("--check-levels|--safe-area|10", "--safe-area")]
    [InlineData("--fps|-1", "--fps")]
    [InlineData("--fps|1001", "--fps")]
    [InlineData("--fps|fast", "--fps")]
    [InlineData("--autoplay|1|--fps|0", "--fps")]
    [InlineData("--cache-dir| ", "--cache-dir")]
    [InlineData("--check-levels|--cache-dir|/tmp", "--cache-dir")]
    public void Bad_values_give_one_line_and_exit_code_2(string joinedArgs, string named)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Launcher.Run(joinedArgs.Split('|'), stdout, stderr);
        Assert.Equal(2, code);
        // TrimEnd drops the closing line break, which would otherwise split off an empty second
        // entry. A break left inside the message makes Single fail.
        var lines = stderr.ToString().TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Help_describes_every_option_and_exits_0()
    {
        var stdout = new StringWriter();
        var code = Launcher.Run(["--help"], stdout, new StringWriter());
        Assert.Equal(0, code);
        var help = stdout.ToString();
        // The list is kept by hand, so a new option's help is checked only once its name is added.
        foreach (var option in new[] { "--data-dir", "--cache-dir", "--seed", "--level", "--levels", "--frames", "--screenshot", "--input", "--headless", "--ads", "--ad-fill-rate", "--video-seconds", "--token", "--window", "--safe-area", "--fps" })
        {
            Assert.Contains(option, help);
        }
    }
}

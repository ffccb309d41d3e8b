using Salvo.Desktop.Hosting;

namespace Salvo.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly PixelRect Laptop = new(0, 0, 1366, 768);
    private static readonly PixelRect Tall = new(0, 0, 1920, 1200);

    /// <summary>A second monitor to the right of the laptop's, its top 100 px lower.</summary>
    private static readonly PixelRect Right = new(1366, 100, 1920, 1080);

    private static readonly (int, int) Default = (540, 960);

    /// <summary>A 4K monitor scaled to 200 %: 1920 × 1080 logical pixels.</summary>
    private static readonly PixelRect Sharp = new(0, 0, 3840, 2160);

    /// <summary>
    /// Each case by its name: the monitors (primary first), what is kept, the --window size, where the window opens;
    /// on a monitor at 100 % unless a scale is given.
    /// </summary>
    private static readonly Dictionary<string, (PixelRect[] Monitors, StoredWindow? Stored, (int, int)? Exact, Placement Expected)> Table = new()
    {
        // Nothing kept: 9:16, as tall as 90 % of the monitor allows with 100 px left for panels, centred.
        ["first, laptop"] = ([Laptop], null, null, new(new(495, 50, 375, 668), false)),
        ["first, tall"] = ([Tall], null, null, new(new(656, 60, 607, 1080), false)),
        ["first, on the primary of two"] = ([Laptop, Right], null, null, new(new(495, 50, 375, 668), false)),
        // A monitor narrower than the shape: 90 % of its width.
        ["first, narrow"] = ([new(0, 0, 300, 1000)], null, null, new(new(15, 260, 270, 480), false)),
        // A monitor smaller than the least window: the limits win.
        ["first, tiny"] = ([new(0, 0, 320, 240)], null, null, new(new(70, 0, 180, 240), false)),
        ["no monitor read"] = ([], null, null, new(new(0, 0, 540, 960), false)),
        // Kept and still on a monitor: as it was.
        ["kept"] = ([Laptop], Kept(100, 40, 420, 600), null, new(new(100, 40, 420, 600), false)),
        ["kept on the second"] = ([Laptop, Right], Kept(2000, 300, 500, 700), null, new(new(2000, 300, 500, 700), false)),
        // Hanging over an edge: moved as little as it takes to lie wholly on its monitor.
        ["kept over the edge"] = ([Laptop], Kept(1100, 300, 420, 600), null, new(new(946, 168, 420, 600), false)),
        // On no monitor any more (the second one is gone): centred on the primary.
        ["kept off every monitor"] = ([Laptop], Kept(2000, 300, 500, 700), null, new(new(433, 34, 500, 700), false)),
        // Larger than its monitor: shrunk, its shape kept.
        ["kept larger than the monitor"] = ([Laptop], Kept(0, 0, 1080, 1920), null, new(new(467, 0, 432, 768), false)),
        ["kept maximised"] = ([Laptop], Kept(100, 40, 420, 600, maximised: true), null, new(new(100, 40, 420, 600), true)),
        // --window: its size whatever is kept or however large the monitor, at the kept place, never maximised.
        ["exact"] = ([Laptop], null, (800, 600), new(new(283, 84, 800, 600), false)),
        ["exact over a kept one"] = ([Laptop], Kept(100, 40, 420, 600, maximised: true), (800, 600), new(new(100, 40, 800, 600), false)),
        ["exact larger than the monitor"] = ([Laptop], null, (1080, 1920), new(new(143, -576, 1080, 1920), false)),
    };

    /// <summary>
    /// The same on monitors scaled to 200 % and 150 % (real pixels throughout, as the desktop gives them): what a person
    /// or the program sizes (--window, the default, the panels' room) is logical and doubles; what is kept is real and
    /// stays.
    /// </summary>
    private static readonly Dictionary<string, (PixelRect[] Monitors, StoredWindow? Stored, (int, int)? Exact, double Scale, Placement Expected)> Scaled = new()
    {
        // As tall as 90 % of 2160 (1944) allows, which leaves more than the 200 px of panels' room.
        ["first at 2"] = ([Sharp], null, null, 2, new(new(1373, 108, 1093, 1944), false)),
        // Here the room decides: 1440 - 200, where 90 % (1296) would leave too little of it at this scale.
        ["first at 2, the room decides"] = ([new(0, 0, 2560, 1440)], null, null, 2, new(new(931, 100, 697, 1240), false)),
        ["exact at 2"] = ([Sharp], null, (540, 960), 2, new(new(1380, 120, 1080, 1920), false)),
        ["exact at 1.5, rounded"] = ([Sharp], null, (541, 961), 1.5, new(new(1514, 359, 812, 1442), false)),
        ["exact at 2, within the limits"] = ([Sharp], null, (7680, 4320), 2, new(new(-1920, -1080, 7680, 4320), false)),
        ["kept at 2"] = ([Sharp], Kept(100, 40, 1080, 1920), null, 2, new(new(100, 40, 1080, 1920), false)),
        ["no monitor read at 2"] = ([], null, null, 2, new(new(0, 0, 1080, 1920), false)),
        // A scale the library could not read counts as 1.
        ["no scale"] = ([Sharp], null, (540, 960), double.NaN, new(new(1650, 600, 540, 960), false)),
    };

    public static TheoryData<string> Cases() => new(Table.Keys);

    public static TheoryData<string> ScaledCases() => new(Scaled.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_where_it_fits(string name)
    {
        var (monitors, stored, exact, expected) = Table[name];
        Assert.Equal(expected, WindowPlacement.Place(monitors, stored, exact ?? Default, exact is not null, 1));
    }

    [Theory]
    [MemberData(nameof(ScaledCases))]
    public void On_a_scaled_monitor_sizes_given_in_logical_pixels_are_made_real_and_kept_ones_are_not(string name)
    {
        var (monitors, stored, exact, scale, expected) = Scaled[name];
        Assert.Equal(expected, WindowPlacement.Place(monitors, stored, exact ?? Default, exact is not null, scale));
    }

    [Theory]
    [InlineData("100,40,420,600,0", true)]
    [InlineData("-1300,-20,420,600,1", true)]
    [InlineData("100,40,100,600,0", false)]
    [InlineData("100,40,420,600,2", false)]
    [InlineData("100,40,420,600", false)]
    [InlineData("a,40,420,600,0", false)]
    [InlineData("", false)]
    public void A_kept_placement_reads_back_what_was_written_and_nothing_else(string text, bool read)
    {
        var kept = StoredWindow.Parse(text);
        Assert.Equal(read, kept is not null);
        if (kept is { } k)
        {
            Assert.Equal(text, k.Format());
        }
    }

    /// <summary>
    /// Preference files: what the store writes, and damaged or unusual ones. The placement read from each is the one the
    /// JSON library finds in it (nothing for a file it cannot read), whether or not the quick reader answers for it.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"Level\": 12,\n  \"Window\": \"100,40,420,600,1\",\n  \"Music\": true,\n  \"Volume\": 0.5\n}", true)]
    [InlineData("{\"Window\":\"-5,0,540,960,0\",\"Seen\":null,\"Scale\":-1.25e+2,\"Zero\":0}", true)]
    [InlineData("{\"Level\": 3}", true)]
    [InlineData("{}", true)]
    [InlineData(" { } \r\n", true)]
    [InlineData("{\"Window\": 7}", true)]
    [InlineData("{\"Window\": \"nonsense\"}", true)]
    [InlineData("{\"Name\": \"Zoë\", \"Window\": \"100,40,420,600,0\"}", true)]
    [InlineData("{\"Window\": \"100,40,420,600,0\",}", false)]
    [InlineData("{\"Window\": \"100,40,420,600,0\"", false)]
    [InlineData("{\"Window\": \"100,40,420,600,0\"} x", false)]
    [InlineData("{\"Window\": \"100,40,420,600,0\"}{}", false)]
    [InlineData("{\"Window\": \"100,\\u0034\\u0030,420,600,0\"}", false)]
    [InlineData("{\"Win\\u0064ow\": \"100,40,420,600,0\"}", false)]
    [InlineData("{\"Window\": \"1,2,420,600,0\", \"Window\": \"100,40,420,600,0\"}", false)]
    [InlineData("{\"Window\": \"100,40,420,600,0\", \"Panels\": {\"Open\": [1, 2]}}", false)]
    [InlineData("{\"Level\": 012, \"Window\": \"100,40,420,600,0\"}", false)]
    [InlineData("{\"Level\": 1., \"Window\": \"100,40,420,600,0\"}", false)]
    [InlineData("{\"Level\": +1, \"Window\": \"100,40,420,600,0\"}", false)]
    [InlineData("{\"Level\": truth, \"Window\": \"100,40,420,600,0\"}", false)]
    [InlineData("{\"Window\": \"100,40,420,600,0\n\"}", false)]
    [InlineData("{'Window': '100,40,420,600,0'}", false)]
    [InlineData("// kept\n{\"Window\": \"100,40,420,600,0\"}", false)]
    [InlineData("[\"Window\", \"100,40,420,600,0\"]", false)]
    [InlineData("\"100,40,420,600,0\"", false)]
    [InlineData("", false)]
    public void The_kept_placement_is_read_from_a_preference_file_as_the_JSON_library_reads_it(string text, bool quick)
    {
        Assert.Equal(quick, FlatPreferences.TryFind(text, StoredWindow.Key, out _, out _));
        StoredWindow? expected;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            expected = doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty(StoredWindow.Key, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.String
                ? StoredWindow.Parse(v.GetString())
                : null;
        }
        catch (System.Text.Json.JsonException)
        {
            expected = null;
        }
        Assert.Equal(expected, WindowKeeper.ReadStoredFrom(text));
    }

    private static StoredWindow Kept(int x, int y, int w, int h, bool maximised = false) => new(new PixelRect(x, y, w, h), maximised);
}

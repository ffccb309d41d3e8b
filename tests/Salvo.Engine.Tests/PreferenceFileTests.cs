namespace Salvo.Engine.Tests;

public sealed class PreferenceFileTests : IDisposable
{
    private static readonly System.Text.Json.JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly string dir = Directory.CreateTempSubdirectory("salvo-prefs-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The preference file keeps its exact text (indented, keys in the order first set, the serializer's escaping)
    /// and reads back what it holds, whatever the value kinds; a top-level null is an empty store.
    /// </summary>
    [Fact]
    public void Preferences_keep_the_file_format_byte_for_byte_and_read_back()
    {
        using (var host = new FrameStepper(new RuntimeOptions { DataPath = dir }))
        {
            var prefs = host.Runtime.Prefs;
            prefs.SetInt("Level", 12);
            prefs.SetFloat("Volume", 0.35f);
            prefs.SetString("Name", "a\"b<é/");
            prefs.SetInt("Level", 13);
        }
        var expected = System.Text.Json.JsonSerializer.Serialize(
            new Dictionary<string, object> { ["Level"] = 13, ["Volume"] = 0.35f, ["Name"] = "a\"b<é/" }, Indented);
        Assert.Equal(expected, File.ReadAllText(Path.Combine(dir, PreferenceStore.FileName)));

        using (var again = new FrameStepper(new RuntimeOptions { DataPath = dir }))
        {
            Assert.Equal(13, again.Runtime.Prefs.GetInt("Level"));
            Assert.Equal(0.35f, again.Runtime.Prefs.GetFloat("Volume"));
            Assert.Equal("a\"b<é/", again.Runtime.Prefs.GetString("Name"));
        }

        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "null");
        using var empty = new FrameStepper(new RuntimeOptions { DataPath = dir });
        Assert.False(empty.Runtime.Prefs.HasKey("Level"));
        Assert.True(File.Exists(Path.Combine(dir, PreferenceStore.FileName)));
    }
}

using System.Reflection;
using System.Text.Json;
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The ad networks' ids and keys and the statistics key. They are configuration: the defaults (this folder's
/// ads.json) ship as content/ads.json next to the program, and a file of the same name in the data directory
/// overrides any of them. The values are never written to the log; use <see cref="Mask"/> to mention one.
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";

    public string admobAppid = "";
    public string admobInSert = "";
    public string admobBanner = "";
    public string admobReward = "";
    public string facebookAppid = "";
    public string facebookInsert = "";
    public string facebookBanner = "";
    public string facebookReward = "";
    public string ironsrcAppkey = "";
    public string lumenAppkey = "";
    public string pangleAppkey = "";
    public string pangleBanner = "";
    public string pangleVideo = "";
    public string pangleInsert = "";
    public string uMengId = "";
    public string tessmarqApiKey = "";

    private static readonly FieldInfo[] Fields = typeof(AdSettings).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>The defaults shipped with the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>Every value, by field name (for checks that none of them leaks).</summary>
    public IEnumerable<KeyValuePair<string, string>> Values()
    {
        foreach (var f in Fields)
        {
            yield return new KeyValuePair<string, string>(f.Name, (string)f.GetValue(this)!);
        }
    }

    /// <summary>Reads the shipped defaults, then the overrides in <paramref name="dataPath"/> if that file exists.</summary>
    public static AdSettings Load(string? dataPath)
    {
        var s = new AdSettings();
        if (File.Exists(DefaultPath))
        {
            s.Apply(DefaultPath);
        }
        else
        {
            Log.Warning($"Ad settings file not found: {DefaultPath}; ad ids and keys are empty.");
        }
        if (dataPath is not null)
        {
            var own = Path.Combine(dataPath, FileName);
            if (File.Exists(own))
            {
                s.Apply(own);
            }
        }
        return s;
    }

    private void Apply(string path)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The parser's message may quote the file's text, so only the kind of failure is named.
            Log.Warning($"Ad settings file {path} could not be read ({e.GetType().Name}); it is ignored.");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Ad settings file {path} holds no JSON object; it is ignored.");
                return;
            }
            var count = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var f = Array.Find(Fields, x => x.Name == p.Name);
                if (f is null)
                {
                    continue;
                }
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Warning($"Ad setting '{p.Name}' in {path} is not a text; it is ignored.");
                    continue;
                }
                f.SetValue(this, p.Value.GetString() ?? "");
                count++;
            }
            Log.Info($"Ad settings: {count} values read from {path}.");
        }
    }

    /// <summary>A key as it may appear in a log line: whether it is set and how long it is, never its text.</summary>
    public static string Mask(string? value) => string.IsNullOrEmpty(value) ? "(empty)" : $"***({value.Length} chars)";
}

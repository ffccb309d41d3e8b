using System.Globalization;
using Salvo.Headless;

namespace Salvo.Desktop.Tests;

/// <summary>
/// The window play-through scripts aim as the exact autoplayer does: each level's shots (a press at the middle of
/// the field, a sideways drag, a release) drag the whole pixels the autoplayer drags for that level with seed 1.
/// </summary>
public class ScriptShotTests
{
    [Theory]
    [InlineData("levels-1-to-3-mouse.txt")]
    [InlineData("levels-1-to-3-keyboard.txt")]
    public void The_play_through_scripts_shoot_the_exact_autoplayers_drags(string script)
    {
        var shots = ShotsByLevel(File.ReadAllLines(WindowProcess.Script(script)));
        foreach (var level in new[] { 1, 2 })
        {
            var r = Autoplayer.PlayLevel(level, Autoplayer.DefaultSeed);
            Assert.True(r.Won);
            Assert.Equal(r.Drags.Select(d => (double)d), shots[level]);
        }
    }

    /// <summary>The drags of the shots (release x less press x on the row y = 480) under each "# level N:" comment, up to the next comment.</summary>
    private static Dictionary<int, List<double>> ShotsByLevel(string[] lines)
    {
        var shots = new Dictionary<int, List<double>>();
        List<double>? current = null;
        var pressX = 0.0;
        foreach (var line in lines)
        {
            if (line.StartsWith('#'))
            {
                current = null;
                if (line.StartsWith("# level ", StringComparison.Ordinal))
                {
                    var level = int.Parse(line["# level ".Length..line.IndexOf(':')], CultureInfo.InvariantCulture);
                    shots[level] = current = new List<double>();
                }
                continue;
            }
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (current is null || parts.Length != 4 || parts[3] != "480")
            {
                continue;
            }
            var x = double.Parse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture);
            if (parts[1] == "press")
            {
                pressX = x;
            }
            else if (parts[1] == "release")
            {
                current.Add(x - pressX);
            }
        }
        return shots;
    }
}

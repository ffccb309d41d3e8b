/*
 * Builds a level's JSON by hand, which keeps the layout fixed at one obstacle a line. The
 * generator compares these texts to find duplicate levels, so equal data must always give equal
 * text.
 */
using System.Globalization;
using System.Text;
using Salvo.Game;

namespace Salvo.LevelGen;

/// <summary>Writes a level in the files' layout: one obstacle a line, numbers in invariant culture.</summary>
public static class LevelWriter
{
    public static string Write(LevelData level)
    {
        var s = new StringBuilder();
        s.Append("{\n  \"salvos\": [").Append(string.Join(", ", level.Salvos.Select(N))).Append("],\n  \"zones\": [\n");
        for (var z = 0; z < level.Zones.Count; z++)
        {
            var zone = level.Zones[z];
            // Needs two entries in Wait; any further ones are not written.
            s.Append("    {\n      \"wait\": [").Append(N(zone.Wait[0])).Append(", ").Append(N(zone.Wait[1])).Append("],\n");
            s.Append("      \"obstacles\": [\n");
            for (var i = 0; i < zone.Obstacles.Count; i++)
            {
                var o = zone.Obstacles[i];
                s.Append("        { \"shape\": \"").Append(o.Shape).Append("\", \"x\": ").Append(N(o.X)).Append(", \"y\": ").Append(N(o.Y));
                // An upright obstacle gets no turn entry at all.
                if (o.Turn != 0)
                {
                    s.Append(", \"turn\": ").Append(N(o.Turn));
                }
                // JSON allows no comma after the last element, so that one gets only the line
                // break.
                s.Append(", \"hp\": ").Append(N(o.Hp)).Append(" }").Append(i + 1 < zone.Obstacles.Count ? ",\n" : "\n");
            }
            s.Append("      ]\n    }").Append(z + 1 < level.Zones.Count ? ",\n" : "\n");
        }
        s.Append("  ]\n}\n");
        return s.ToString();
    }

    /// <summary>
    /// Negative zero also equals 0, so it is written as "0" and not "-0". At most two decimals are
    /// kept: -5.5 gives "-5.5".
    /// </summary>
    private static string N(float v) => (v == 0 ? 0f : v).ToString("0.##", CultureInfo.InvariantCulture);

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}

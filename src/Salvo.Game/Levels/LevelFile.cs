using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// Reads and checks level files. A level that would crash or hang the turn cycle, or that puts obstacles
/// outside the field, is refused with one message naming the file and its faults (the first few in full,
/// then how many more: see <see cref="LevelFaults"/>); the level scenes then fall back to level 1 (see
/// <see cref="GameSetup"/>).
/// </summary>
public static class LevelFile
{
    /// <summary>Obstacles must lie within x from -HalfWidth to HalfWidth (the walls' inner faces).</summary>
    public const float FieldHalfWidth = LevelScene.HalfWidth;

    /// <summary>Lowest zone-relative y an obstacle may reach (well above the exit at the bottom).</summary>
    public const float FieldBottom = -9f;

    /// <summary>Highest zone-relative y an obstacle may reach (world 5 when the zone comes in, below the lose line).</summary>
    public const float FieldTop = 3f;

    /// <summary>Largest salvo a level may ask for.</summary>
    public const int MaxSalvo = 100;

    /// <summary>A waiting zone stands at least this far to the side of the field's centre, clear of the walls.</summary>
    public const float MinWaitOffset = 15f;

    /// <summary>Obstacles that overlap by no more than this are taken to touch.</summary>
    public const float OverlapHair = 0.001f;

    public const float BoxHalf = Looks.BoxSide / 2;
    public const float CircleRadius = Looks.CircleRadius;


    /// <summary>Reads and checks a level file; throws <see cref="InvalidDataException"/> with the file and the faults.</summary>
    public static LevelData Load(string path)
    {
        if (!TryLoad(path, out var level, out var error))
        {
            throw new InvalidDataException(error);
        }
        return level!;
    }

    /// <summary>Reads and checks a level file. On failure <paramref name="error"/> names the file and its faults, in one line of bounded length.</summary>
    public static bool TryLoad(string path, out LevelData? level, out string? error)
    {
        var faults = Check(path, out level);
        if (faults.Count == 0)
        {
            error = null;
            return true;
        }
        level = null;
        error = $"Level file {path}: {string.Join("; ", faults)}.";
        return false;
    }

    /// <summary>The faults of the file at <paramref name="path"/> (none when it is good); <paramref name="level"/> is what it holds, if it could be read.</summary>
    public static LevelFaults Check(string path, out LevelData? level)
    {
        level = null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (FileNotFoundException)
        {
            return new LevelFaults("the file is missing");
        }
        catch (DirectoryNotFoundException)
        {
            return new LevelFaults("the file is missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new LevelFaults($"the file cannot be read ({e.Message})");
        }
        try
        {
            level = JsonSerializer.Deserialize(text, LevelJson.Default.LevelData);
        }
        catch (JsonException e)
        {
            return new LevelFaults($"not a readable level ({OneLine(e.Message)})");
        }
        if (level is null)
        {
            return new LevelFaults("the file holds no level (null)");
        }
        return Validate(level);
    }

    /// <summary>The faults of a level; none means it can be played.</summary>
    public static LevelFaults Validate(LevelData level)
    {
        var faults = new LevelFaults();
        var overlapBudget = ObstacleOverlaps.Budget;
        var salvos = level.Salvos;
        if (salvos is null || salvos.Count == 0)
        {
            faults.Add("the salvo list is empty");
        }
        else
        {
            for (var i = 0; i < salvos.Count; i++)
            {
                if (salvos[i] < 0)
                {
                    faults.Add(F($"salvo {i + 1} is {salvos[i]}; a salvo size cannot be negative"));
                }
                else if (salvos[i] > MaxSalvo)
                {
                    faults.Add(F($"salvo {i + 1} is {salvos[i]}; a salvo holds at most {MaxSalvo} balls"));
                }
            }
            if (salvos[^1] == 0)
            {
                faults.Add("the last salvo size is 0, which would end a turn in every frame");
            }
        }

        var zones = level.Zones;
        if (zones is null || zones.Count == 0)
        {
            faults.Add("there are no zones");
            return faults;
        }
        for (var z = 0; z < zones.Count; z++)
        {
            var zone = zones[z];
            if (zone is null)
            {
                faults.Add(F($"zone {z + 1} is empty (null)"));
                continue;
            }
            if (z > 0)
            {
                if (zone.Wait is not { Length: 2 } w || !float.IsFinite(w[0]) || !float.IsFinite(w[1]))
                {
                    faults.Add(F($"zone {z + 1}: the wait position must be two numbers [x, y]"));
                }
                else if (MathF.Abs(w[0]) < MinWaitOffset)
                {
                    faults.Add(F($"zone {z + 1} waits at x = {w[0]}; a waiting zone must stand at least {MinWaitOffset} units to the side of the field"));
                }
            }
            if (zone.Obstacles is null || zone.Obstacles.Count == 0)
            {
                faults.Add(F($"zone {z + 1} has no obstacles"));
                continue;
            }
            var outlines = new Vector2[]?[zone.Obstacles.Count];
            for (var i = 0; i < zone.Obstacles.Count; i++)
            {
                var o = zone.Obstacles[i];
                var where = F($"zone {z + 1}, obstacle {i + 1}");
                if (o is null)
                {
                    faults.Add($"{where} is empty (null)");
                    continue;
                }
                if (o.Shape is not ("ObstacleBox" or "ObstacleLozenge" or "ObstacleCircle"))
                {
                    faults.Add($"{where}: unknown shape \"{o.Shape}\" (use ObstacleBox, ObstacleLozenge or ObstacleCircle)");
                    continue;
                }
                if (o.Hp <= 0)
                {
                    faults.Add(F($"{where}: hit points are {o.Hp}; they must be 1 or more"));
                }
                if (!float.IsFinite(o.X) || !float.IsFinite(o.Y) || !float.IsFinite(o.Turn))
                {
                    faults.Add($"{where}: x, y and turn must be finite numbers");
                    continue;
                }
                var outline = Outline(o);
                Bounds(outline, out var min, out var max);
                if (min.X < -FieldHalfWidth || max.X > FieldHalfWidth || min.Y < FieldBottom || max.Y > FieldTop)
                {
                    faults.Add(F($"{where} at ({o.X}, {o.Y}) reaches outside the field (x from {-FieldHalfWidth} to {FieldHalfWidth}, y from {FieldBottom} to {FieldTop})"));
                    continue;
                }
                outlines[i] = outline;
            }
            var overlaps = ObstacleOverlaps.Find(outlines, faults.Room, ref overlapBudget);
            foreach (var (a, b) in overlaps.First)
            {
                faults.Add(F($"zone {z + 1}: obstacles {a + 1} and {b + 1} overlap"));
            }
            faults.AddUnlisted(overlaps.Count - overlaps.First.Count, overlaps.Exact);
        }
        return faults;
    }

    /// <summary>
    /// The outline of an obstacle in zone coordinates, counter-clockwise: the box's and the lozenge's
    /// corners, and for the circle a polygon drawn just around it (so overlap tests never miss).
    /// </summary>
    public static Vector2[] Outline(ObstacleData o)
    {
        Vector2[] local;
        switch (o.Shape)
        {
            case "ObstacleLozenge":
                local = (Vector2[])Looks.LozengeOutline.Clone();
                break;
            case "ObstacleCircle":
                const int sides = 24;
                local = Looks.Circle(CircleRadius / MathF.Cos(MathF.PI / sides), sides);
                break;
            default:
                local = new[] { new Vector2(-BoxHalf, -BoxHalf), new Vector2(BoxHalf, -BoxHalf), new Vector2(BoxHalf, BoxHalf), new Vector2(-BoxHalf, BoxHalf) };
                break;
        }
        var turn = o.Turn * MathUtil.Deg2Rad;
        var (s, c) = MathF.SinCos(turn);
        for (var i = 0; i < local.Length; i++)
        {
            var p = local[i];
            local[i] = new Vector2(o.X + p.X * c - p.Y * s, o.Y + p.X * s + p.Y * c);
        }
        return local;
    }

    public static void Bounds(Vector2[] points, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
    }

    /// <summary>
    /// Whether two convex outlines overlap (by more than a hair), by separating axes. A zone's obstacles
    /// are checked against each other by <see cref="ObstacleOverlaps"/>, which follows the same rule.
    /// </summary>
    public static bool Overlap(Vector2[] a, Vector2[] b) => Gap(a, b) < -OverlapHair;

    /// <summary>The widest gap between two convex outlines along any of their edge normals; negative when they overlap.</summary>
    public static float Gap(Vector2[] a, Vector2[] b)
    {
        var best = float.MinValue;
        best = MathF.Max(best, GapAlong(a, b));
        best = MathF.Max(best, GapAlong(b, a));
        return best;
    }

    private static float GapAlong(Vector2[] a, Vector2[] b)
    {
        var best = float.MinValue;
        for (var i = 0; i < a.Length; i++)
        {
            var edge = a[(i + 1) % a.Length] - a[i];
            var n = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            Project(a, n, out var aMin, out var aMax);
            Project(b, n, out var bMin, out var bMax);
            best = MathF.Max(best, MathF.Max(bMin - aMax, aMin - bMax));
        }
        return best;
    }

    private static void Project(Vector2[] pts, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        foreach (var p in pts)
        {
            var d = Vector2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    /// <summary>The small level played when level 1's own file cannot be used.</summary>
    public static LevelData BuiltIn() => new()
    {
        Salvos = { 5 },
        Zones =
        {
            new ZoneData
            {
                Wait = new float[] { 40, 0 },
                Obstacles =
                {
                    new ObstacleData { Shape = "ObstacleBox", X = -2, Y = -4, Hp = 2 },
                    new ObstacleData { Shape = "ObstacleCircle", X = 0, Y = -3, Hp = 3 },
                    new ObstacleData { Shape = "ObstacleBox", X = 2, Y = -4, Hp = 2 },
                },
            },
        },
    };

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static string OneLine(string message)
        => string.Join(' ', message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}

/// <summary>The level file's reader, made at build time: unknown members are faults, comments and trailing commas are allowed.</summary>
[JsonSourceGenerationOptions(UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(LevelData))]
internal sealed partial class LevelJson : JsonSerializerContext;

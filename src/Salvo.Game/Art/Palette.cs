using Salvo.Engine;

namespace Salvo.Game.Art;

/// <summary>
/// The game's colours and the shared materials of the play field. Materials are made once and shared;
/// a renderer that needs its own tint takes a copy through <see cref="MeshRenderer.Material"/>.
/// </summary>
public static class Palette
{
    /// <summary>Number of floor materials ("Plane1" to "Plane6").</summary>
    public const int FloorCount = 6;

    /// <summary>Number of obstacle materials: 0–5 boxes, 6–8 lozenges, 9–11 circles.</summary>
    public const int ObstacleCount = 12;

    public const int FirstBoxMaterial = 0;
    public const int FirstLozengeMaterial = 6;
    public const int FirstCircleMaterial = 9;

    // Soft pastel floors that keep the candy-coloured obstacles readable on top of them.
    private static readonly uint[] FloorHex =
    {
        0x9ED8F0, // sky blue
        0xB9E4A8, // mint green
        0xF6C9A8, // peach
        0xCDB8EE, // lavender
        0xF5E29A, // butter yellow
        0xF3B6CC, // rose
    };

    // Boxes: warm and saturated; lozenges: cool jewel tones; circles: bright light tones.
    private static readonly uint[] ObstacleHex =
    {
        0xFF5A5F, // box: strawberry
        0xFF9F1C, // box: orange
        0xFFD23F, // box: lemon
        0x3DDC84, // box: lime
        0x2EC4F1, // box: cyan
        0xB36BFF, // box: grape
        0x7B5CFF, // lozenge: violet
        0x1FB5A8, // lozenge: teal
        0xFF4FA3, // lozenge: magenta
        0xFF7BAC, // circle: bubblegum
        0x9BE15D, // circle: apple
        0x5AC8FA, // circle: ice blue
    };

    private static readonly object Gate = new();
    private static Material[]? floors;
    private static Material[]? obstacles;
    private static Material? wall;
    private static Material? gunHolder;
    private static Material? loseLine;
    private static Material? exitZone;
    private static Material? upperBall;
    private static Material? ball;

    // UI colours.
    public static Color PanelBackground => Color.FromHex(0x2B3A67);
    public static Color PanelLight => Color.FromHex(0xFFF6E5);
    public static Color Overlay => new(0.05f, 0.07f, 0.15f, 0.65f);
    public static Color ButtonGreen => Color.FromHex(0x35C46A);
    public static Color ButtonBlue => Color.FromHex(0x3A8DFF);
    public static Color ButtonOrange => Color.FromHex(0xFF9F1C);
    public static Color ButtonRed => Color.FromHex(0xFF5A5F);
    public static Color ButtonGray => Color.FromHex(0x9AA3B5);
    public static Color ButtonPurple => Color.FromHex(0x9B5DE5);
    public static Color TextLight => Color.FromHex(0xFFFFFF);
    public static Color TextDark => Color.FromHex(0x1F2544);
    public static Color TextOutline => new(0.08f, 0.1f, 0.2f, 0.85f);
    public static Color Gold => Color.FromHex(0xFFC93C);
    public static Color GoldDark => Color.FromHex(0xD98E04);
    public static Color ProgressBack => Color.FromHex(0x1F2544, 0.55f);
    public static Color ProgressFill => Color.FromHex(0x4CE08A);
    public static Color CameraBackground => Color.FromHex(0x23304F);

    /// <summary>The colours of fired balls, cycled by index.</summary>
    public static Color BallColor(int index)
    {
        ReadOnlySpan<uint> hex = [0xFFFFFF, 0xFFE066, 0xFF8FAB, 0x8FE3FF, 0xB8F28B, 0xD7B8FF];
        return Color.FromHex(hex[((index % hex.Length) + hex.Length) % hex.Length]);
    }

    /// <summary>Floor material <paramref name="index"/> (0 to 5), the one loaded from "Plane{index+1}".</summary>
    public static Material Floor(int index) => Floors[Wrap(index, FloorCount)];

    /// <summary>The resource path of floor material <paramref name="index"/> (0 to 5): "Plane1" to "Plane6".</summary>
    public static string FloorPath(int index) => "Plane" + (Wrap(index, FloorCount) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Obstacle material <paramref name="index"/> (0–5 boxes, 6–8 lozenges, 9–11 circles).</summary>
    public static Material Obstacle(int index) => Obstacles[Wrap(index, ObstacleCount)];

    public static Material Wall => Shared(ref wall, () => new Material("Wall", Color.FromHex(0xE9EEF7)));

    public static Material GunHolder => Shared(ref gunHolder, () => new Material("GunHolder", Color.FromHex(0x5B6C8F)));

    /// <summary>Translucent red band that obstacles must not reach.</summary>
    public static Material LoseLine => Shared(ref loseLine, () => new Material("LoseLine", new Color(1f, 0.18f, 0.2f, 0.45f)) { Unlit = true });

    /// <summary>Faint glowing strip where the balls leave the field.</summary>
    public static Material ExitZone => Shared(ref exitZone, () => new Material("ExitZone", new Color(0.45f, 0.95f, 1f, 0.35f)) { Unlit = true });

    public static Material UpperBall => Shared(ref upperBall, () => new Material("UpperBall", Color.FromHex(0xFFF3C4)) { Emission = 0.15f });

    public static Material Ball => Shared(ref ball, () => new Material("Ball", Color.White) { Emission = 0.1f });

    /// <summary>Registers the six floor materials under "Plane1" to "Plane6".</summary>
    public static void RegisterFloors(ResourceCatalogue resources)
    {
        for (var i = 0; i < FloorCount; i++)
        {
            var index = i;
            resources.Add(FloorPath(i), () => Floor(index));
        }
    }

    private static Material[] Floors
    {
        get
        {
            lock (Gate)
            {
                return floors ??= Make("Plane", FloorHex, 1, emission: 0f);
            }
        }
    }

    private static Material[] Obstacles
    {
        get
        {
            lock (Gate)
            {
                return obstacles ??= Make("Obstacle", ObstacleHex, 0, emission: 0.12f);
            }
        }
    }

    private static Material[] Make(string prefix, uint[] hex, int firstNumber, float emission)
    {
        var list = new Material[hex.Length];
        for (var i = 0; i < hex.Length; i++)
        {
            list[i] = new Material(prefix + (i + firstNumber).ToString(System.Globalization.CultureInfo.InvariantCulture), Color.FromHex(hex[i])) { Emission = emission };
        }
        return list;
    }

    private static Material Shared(ref Material? slot, Func<Material> make)
    {
        lock (Gate)
        {
            return slot ??= make();
        }
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;
}

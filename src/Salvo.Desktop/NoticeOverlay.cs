using Raylib_cs;
using Salvo.Engine;
using Color = Raylib_cs.Color;

namespace Salvo.Desktop;

/// <summary>
/// Shows the data folder's notice (progress cannot be saved, and why) as a small strip at the top of the
/// window for a few seconds after it is raised, then fades it out. The game goes on underneath.
/// </summary>
internal static class NoticeOverlay
{
    public const double ShownSeconds = 10;
    private const double FadeSeconds = 1;

    private static readonly Color Back = new(120, 28, 28, 230);
    private static readonly Color Ink = new(255, 244, 236, 255);

    private static string? lastNotice;
    private static readonly List<string> lines = new();
    private static int lastWidth;
    private static int lastSize;

    /// <summary>Adds to a frame's signature what <see cref="Draw"/> would show at <paramref name="now"/>.</summary>
    public static void Sign(DataFolder data, double now, ref Rendering.FrameSignature signature)
    {
        var age = now - data.NoticeTime;
        if (data.Notice is not { } notice || age > ShownSeconds + FadeSeconds)
        {
            signature.Add(0);
            return;
        }
        signature.Add(notice);
        // Fading out, the notice changes every frame.
        signature.Add(age <= ShownSeconds ? 0 : age);
    }

    public static void Draw(DataFolder data, double now, int screenWidth)
    {
        if (data.Notice is not { } notice)
        {
            return;
        }
        var age = now - data.NoticeTime;
        if (age > ShownSeconds + FadeSeconds)
        {
            return;
        }
        var alpha = age <= ShownSeconds ? 1f : (float)(1 - (age - ShownSeconds) / FadeSeconds);
        var size = Hosting.WindowPixels.TextSize(screenWidth / 36, 12, 20);
        var pad = size / 2;
        if (!ReferenceEquals(notice, lastNotice) || screenWidth != lastWidth || size != lastSize)
        {
            Wrap(notice, screenWidth - 2 * pad, size);
            lastNotice = notice;
            lastWidth = screenWidth;
            lastSize = size;
        }
        var height = pad * 2 + lines.Count * (size + 2);
        Raylib.DrawRectangle(0, 0, screenWidth, height, Fade(Back, alpha));
        var font = SdkOverlay.OverlayFont;
        for (var i = 0; i < lines.Count; i++)
        {
            Raylib.DrawTextEx(font, lines[i], new System.Numerics.Vector2(pad, pad + i * (size + 2)), size, 1, Fade(Ink, alpha));
        }
    }

    private static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha));

    /// <summary>Breaks the notice into lines that fit <paramref name="width"/>, at spaces.</summary>
    private static void Wrap(string text, int width, int size)
    {
        lines.Clear();
        var font = SdkOverlay.OverlayFont;
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, 1).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        if (line.Length > 0)
        {
            lines.Add(line);
        }
    }
}

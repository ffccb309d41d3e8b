using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Salvo.Desktop;

/// <summary>
/// The small message a player sees in the window when the game stopped on a fault: what happened and where the
/// report is, with a Close button (Enter, Space or Escape, or closing the window, do the same). A player started
/// from a desktop icon has no console, so without it the window would just vanish.
/// </summary>
internal static class CrashNotice
{
    private static readonly Color Shade = new(14, 18, 32, 255);
    private static readonly Color Panel = new(38, 44, 68, 255);
    private static readonly Color Ink = new(244, 240, 232, 255);
    private static readonly Color Soft = new(190, 196, 214, 255);
    private static readonly Color Button = new(224, 84, 72, 255);
    private static readonly Color ButtonLit = new(240, 112, 96, 255);

    /// <summary>Shows <paramref name="detail"/> until the player closes the message.</summary>
    public static void Show(string detail)
    {
        Raylib.SetTargetFPS(30);
        var font = SdkOverlay.OverlayFont;
        // The console's line without its program name, as a sentence.
        var text = detail.StartsWith("salvo: ", StringComparison.Ordinal) ? detail[7..] : detail;
        text = text.Length > 0 ? char.ToUpperInvariant(text[0]) + text[1..] : text;
        while (!Raylib.WindowShouldClose())
        {
            var (w, h) = Hosting.WindowPixels.Size;
            var size = Hosting.WindowPixels.TextSize(w / 30, 13, 20);
            var title = size + 6;
            var pad = size;
            var panelWidth = Math.Min(w - 2 * pad, 34 * size);
            var lines = Wrap(font, text, panelWidth - 2 * pad, size);
            var buttonHeight = size * 2 + 8;
            var panelHeight = pad * 3 + title + lines.Count * (size + 4) + pad + buttonHeight;
            var x = (w - panelWidth) / 2;
            var y = Math.Max(pad, (h - panelHeight) / 2);
            var button = new Rectangle(x + (panelWidth - 6 * size) / 2f, y + panelHeight - pad - buttonHeight, 6 * size, buttonHeight);
            // In the window's real pixels, as everything drawn here (see WindowPixels).
            var mouse = Raylib.GetMousePosition();
            var over = Raylib.CheckCollisionPointRec(mouse, button);
            if ((over && Raylib.IsMouseButtonReleased(MouseButton.Left))
                || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)
                || Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.Escape))
            {
                break;
            }
            Rendering.PixelSpace.BeginDrawing();
            Raylib.ClearBackground(Shade);
            Raylib.DrawRectangleRounded(new Rectangle(x, y, panelWidth, panelHeight), 0.08f, 8, Panel);
            Raylib.DrawTextEx(font, "Sorry, the game has stopped", new Vector2(x + pad, y + pad), title, 1, Ink);
            for (var i = 0; i < lines.Count; i++)
            {
                Raylib.DrawTextEx(font, lines[i], new Vector2(x + pad, y + 2 * pad + title + i * (size + 4)), size, 1, Soft);
            }
            Raylib.DrawRectangleRounded(button, 0.4f, 8, over ? ButtonLit : Button);
            var label = Raylib.MeasureTextEx(font, "CLOSE", size, 1);
            Raylib.DrawTextEx(font, "CLOSE", new Vector2(button.X + (button.Width - label.X) / 2, button.Y + (button.Height - label.Y) / 2), size, 1, Ink);
            Raylib.EndDrawing();
        }
    }

    /// <summary>Breaks <paramref name="text"/> into lines that fit <paramref name="width"/>: at spaces, and within a word (a long path) where it must.</summary>
    private static List<string> Wrap(Font font, string text, int width, int size)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureTextEx(font, candidate, size, 1).X <= width)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0)
            {
                lines.Add(line);
            }
            line = word;
            while (line.Length > 1 && Raylib.MeasureTextEx(font, line, size, 1).X > width)
            {
                var cut = line.Length - 1;
                while (cut > 1 && Raylib.MeasureTextEx(font, line[..cut], size, 1).X > width)
                {
                    cut--;
                }
                lines.Add(line[..cut]);
                line = line[cut..];
            }
        }
        if (line.Length > 0)
        {
            lines.Add(line);
        }
        return lines;
    }
}

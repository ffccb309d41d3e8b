/*
 * Paints the SDK's advertisements and banner on top of a finished game frame using Raylib. Each
 * call to Draw takes one snapshot of the overlay state and passes it to the banner and full-window
 * painters, which share the text helpers and a lazily loaded font. Layout comes from the window
 * size, and the banner strip and close button use the same AdOverlay rectangles that pointer
 * handling tests. Static fields keep built strings between frames. Drawing needs an open Raylib
 * window, because the font becomes a GPU texture.
 */
using System.Globalization;
using Raylib_cs;
using Salvo.DeviceStandIn;

namespace Salvo.Desktop;

/// <summary>Draws what the stand-in SDK shows over the game (advertisements, the banner); the session gives them their clicks.</summary>
internal static class SdkOverlay
{
    private static readonly Color Shade = new(8, 10, 18, 235);
    private static readonly Color Panel = new(34, 40, 62, 255);
    private static readonly Color Accent = new(242, 178, 51, 255);
    private static readonly Color BannerBack = new(24, 24, 24, 235);
    private static readonly Color Soft = new(200, 205, 220, 255);

    /// <summary>
    /// Seconds left never drop below 0, so -1 matches no real value and the first video frame
    /// builds the countdown text.
    /// </summary>
    private static int shownSeconds = -1;
    private static string countdownText = "";
    private static string network = "";
    private static string titleText = "";
    private static OverlayKind titleKind;
    private static string titleNetwork = "";
    private static string bannerText = "";
    private static Font? font;

    /// <summary>The game's font for overlay texts, loaded on first use (the built-in font if the file is missing).</summary>
    internal static Font OverlayFont
    {
        get
        {
            if (font is null)
            {
                var path = Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans-Bold.ttf");
                // Null with a count of 0 loads Raylib's default character set, basic ASCII, so
                // overlay texts must stay within it.
                var loaded = File.Exists(path) ? Raylib.LoadFontEx(path, 48, null, 0) : Raylib.GetFontDefault();
                // Glyphs are rasterised at 48 but drawn at other sizes; bilinear filtering smooths
                // the scaling.
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                font = loaded;
            }
            return font.Value;
        }
    }

    private static void Text(string text, float x, float y, int size, Color colour)
        => Raylib.DrawTextEx(OverlayFont, text, new Vector2(x, y), size, 1, colour);

    /// <summary>
    /// Size and spacing must match those in Text, or centred lines shift.
    /// </summary>
    private static float Width(string text, int size) => Raylib.MeasureTextEx(OverlayFont, text, size, 1).X;

    /// <summary>Draws the overlays, if any, over the finished game frame.</summary>
    public static void Draw(int screenWidth, int screenHeight)
    {
        var device = StandInSdk.Active;
        if (device is null)
        {
            return;
        }
        // The view is copied once under the overlay's lock, so kind and times agree even if the
        // SDK's thread ends the advertisement during drawing.
        var v = device.Overlay.View;
        if (v.BannerVisible)
        {
            DrawBanner(v, screenWidth, screenHeight);
        }
        // Comes after the banner so that a full-window advertisement covers it.
        if (v.Kind != OverlayKind.None)
        {
            DrawFullWindow(v, screenWidth, screenHeight);
        }
    }

    private static void DrawBanner(in OverlayView v, int w, int h)
    {
        if (network != v.BannerNetwork || bannerText.Length == 0)
        {
            network = v.BannerNetwork;
            bannerText = "Advertisement - sample banner";
        }
        var r = AdOverlay.BannerStrip(w, h);
        Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, BannerBack);
        Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, 2, Accent);
        // A 1080-pixel-high window gives a 70.2-pixel strip and size 25 text; 14 is the floor.
        var size = Math.Max(14, (int)(r.Height * 0.36f));
        var tw = Width(bannerText, size);
        Text(bannerText, r.X + (r.Width - tw) / 2, r.Y + (r.Height - size) / 2, size, Soft);
    }

    private static void DrawFullWindow(in OverlayView v, int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, Shade);
        var video = v.Kind == OverlayKind.RewardedVideo;
        if (v.Kind != titleKind || v.Network != titleNetwork)
        {
            titleKind = v.Kind;
            titleNetwork = v.Network;
            titleText = video ? "Rewarded video (sample)" : "Advertisement (sample)";
        }
        var panelW = (int)(w * 0.8f);
        var panelH = (int)(h * 0.36f);
        var px = (w - panelW) / 2;
        var py = (h - panelH) / 2;
        Raylib.DrawRectangle(px, py, panelW, panelH, Panel);
        var big = Math.Max(18, w / 18);
        Centred(titleText, py + panelH / 5, big, Soft, w);

        if (video)
        {
            // Rounding up shows 5 for 4.2 seconds left, and "Reward earned" appears only at zero.
            var left = (int)Math.Ceiling(v.SecondsLeft);
            if (left != shownSeconds)
            {
                shownSeconds = left;
                countdownText = left > 0 ? "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s" : "Reward earned";
            }
            Centred(countdownText, py + panelH / 2, big, Accent, w);
            // With 30 seconds in total and 7.5 left the share is 0.75; a zero total counts as
            // full, avoiding a division by zero.
            var share = v.TotalSeconds > 0 ? (float)(1 - v.SecondsLeft / v.TotalSeconds) : 1f;
            var barY = py + panelH - panelH / 6;
            Raylib.DrawRectangle(px + 20, barY, panelW - 40, 10, BannerBack);
            Raylib.DrawRectangle(px + 20, barY, (int)((panelW - 40) * Math.Clamp(share, 0f, 1f)), 10, Accent);
            Centred("Closing early forfeits the reward", barY - big, Math.Max(12, big / 2), Soft, w);
        }
        else
        {
            Centred("Close to return to the game", py + panelH / 2, Math.Max(14, big * 2 / 3), Accent, w);
        }

        // Pass the same window size here as to HandlePointer, or the visible button and its
        // clickable area part.
        var c = AdOverlay.CloseButton(w, h);
        Raylib.DrawRectangle((int)c.X, (int)c.Y, (int)c.Width, (int)c.Height, Panel);
        Raylib.DrawRectangleLines((int)c.X, (int)c.Y, (int)c.Width, (int)c.Height, Soft);
        var inset = c.Width * 0.28f;
        Raylib.DrawLineEx(new Vector2(c.X + inset, c.Y + inset), new Vector2(c.X + c.Width - inset, c.Y + c.Height - inset), 4f, Soft);
        Raylib.DrawLineEx(new Vector2(c.X + c.Width - inset, c.Y + inset), new Vector2(c.X + inset, c.Y + c.Height - inset), 4f, Soft);
    }

    /// <summary>
    /// Centres across the whole window, which matches the panel because that is centred too; y is
    /// the text's top edge.
    /// </summary>
    private static void Centred(string text, int y, int size, Color colour, int w)
    {
        var tw = Width(text, size);
        Text(text, (w - tw) / 2, y, size, colour);
    }
}

/*
 * Computes the HUD's fixed colours on each read instead of storing them, and takes a button
 * colour's tint from the button sprites, so both share one source.
 */
using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>The HUD's own colours beside the palette's.</summary>
internal static class HudLook
{
    public static Color Pill => new(0.06f, 0.09f, 0.2f, 0.62f);
    public static Color TipBack => new(0.1f, 0.12f, 0.24f, 0.92f);
    public static Color ProgressFill => Color.FromHex(0x7CE07A);
    public static Color TextMuted => Color.FromHex(0x6B7391);
    public static Color RowBack => Color.FromHex(0xE8EEF9);

    public static Color Tint(ButtonColor color) => Sprites.ButtonBase(color);
}

using Salvo.Engine;
using static Salvo.Game.Art.Shapes;

namespace Salvo.Game.Art;

/// <summary>
/// The shop's own sprites: the goods card (plain and selected), the price tag and the owned tag of the buy
/// button, and the two purchase tips. Drawn by code at 2×, cached; sizes are in canvas units.
/// </summary>
public static class ShopArt
{
    private const int Scale = 2;
    private static readonly SpriteCache Cache = new("ShopArt");

    /// <summary>A light card with a soft lower edge; nine-slice, 128 × 128.</summary>
    public static Sprite Card => Cache.Get("ShopCard", static () =>
    {
        var c = new ArtCanvas(128, 128, Scale);
        c.Fill(static p => Box(p, 2, 6, 124, 120, 26), Color.FromHex(0xAFB9D6));
        c.Fill(static p => Box(p, 2, 2, 124, 118, 26), Color.White, Color.FromHex(0xE9EEF8), 2, 120);
        return c.ToSprite("ShopCard", new Vector4(34, 34, 34, 34));
    });

    /// <summary>The selected gun's card: green, with a thick rim (the shop puts a check badge in its top right corner); nine-slice, 128 × 128.</summary>
    public static Sprite CardSelected => Cache.Get("ShopCardSelected", static () =>
    {
        var c = new ArtCanvas(128, 128, Scale);
        c.Fill(static p => Box(p, 2, 6, 124, 120, 26), Color.FromHex(0x1F8A45));
        c.Fill(static p => Box(p, 2, 2, 124, 118, 26), Palette.ButtonGreen);
        c.Fill(static p => Box(p, 9, 9, 110, 104, 20), Color.FromHex(0xE9FFF0), Color.FromHex(0xC9F3D8), 9, 113);
        return c.ToSprite("ShopCardSelected", new Vector4(34, 34, 34, 34));
    });

    /// <summary>The buy button of a gun for sale: an orange pill with a darker lip; nine-slice, 160 × 64.</summary>
    public static Sprite PriceTag => Cache.Get("ShopPriceTag", static () =>
    {
        var c = new ArtCanvas(160, 64, Scale);
        c.Fill(static p => Box(p, 0, 5, 160, 59, 28), Palette.ButtonOrange * 0.72f);
        c.Fill(static p => Box(p, 0, 0, 160, 57, 28), Color.FromHex(0xFFBE55), Palette.ButtonOrange, 0, 57);
        c.Fill(static p => Box(p, 16, 5, 128, 12, 6), Color.White.WithAlpha(0.3f));
        return c.ToSprite("ShopPriceTag", new Vector4(30, 0, 30, 0));
    });

    /// <summary>The buy button of an owned gun: a plain grey pill that the shop writes OWNED or IN PLAY on, 160 × 56 (its own size).</summary>
    public static Sprite Owned => Cache.Get("ShopOwned", static () =>
    {
        var c = new ArtCanvas(160, 56, Scale);
        c.Fill(static p => Box(p, 0, 0, 160, 56, 26), Color.FromHex(0xD7DEEA));
        return c.ToSprite("ShopOwned");
    });

    /// <summary>The tip after a purchase: a green badge with a check; 180 × 64.</summary>
    public static Sprite TipSuccess => Cache.Get("ShopTipSuccess", static () => TipBadge.Make("ShopTipSuccess", 180, Palette.ButtonGreen, TipBadge.Check));

    /// <summary>The tip when the coins do not suffice: a red badge with a cross; 180 × 64.</summary>
    public static Sprite TipFail => Cache.Get("ShopTipFail", static () => TipBadge.Make("ShopTipFail", 180, Palette.ButtonRed, TipBadge.Cross));

    /// <summary>Every shop sprite, for previews and tests.</summary>
    public static IReadOnlyList<Sprite> All() => [Card, CardSelected, PriceTag, Owned, TipSuccess, TipFail];
}

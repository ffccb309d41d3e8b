using System.Numerics;

namespace Salvo.Engine.Tests;

public class SpriteTests
{
    /// <summary>
    /// A sprite drawn at a multiple of its designed size reports the designed size, so an image sized to it
    /// takes canvas units, not texture pixels; without a size, the texture's pixels are the size.
    /// </summary>
    [Theory]
    [InlineData(64, 32, 0, 0, 64, 32, 1, 1)]
    [InlineData(256, 192, 128, 96, 128, 96, 2, 2)]
    [InlineData(90, 60, 30, 30, 30, 30, 3, 2)]
    public void Native_size_is_the_designed_size_and_pixels_per_unit_follow_from_it(
        int texWidth, int texHeight, float width, float height, float expectWidth, float expectHeight, float ppuX, float ppuY)
    {
        using var host = new FrameStepper();
        var texture = new Texture2D("t", texWidth, texHeight);
        var sprite = width > 0 ? new Sprite("s", texture, new Vector4(8, 4, 8, 4), new Vector2(width, height)) : new Sprite("s", texture);
        var image = new GameObject("image", ui: true).AddComponent<Image>();
        image.Sprite = sprite;

        image.SetNativeSize();

        Assert.Equal(new Vector2(expectWidth, expectHeight), image.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(ppuX, ppuY), sprite.PixelsPerUnit);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(float.NaN, 10)]
    [InlineData(10, float.PositiveInfinity)]
    public void A_size_that_is_not_positive_and_finite_is_refused(float width, float height)
    {
        var texture = new Texture2D("t", 4, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("s", texture, default, new Vector2(width, height)));
    }
}

using System.Numerics;
using Salvo.Desktop.Rendering;
using Salvo.Engine;

namespace Salvo.Desktop.Tests;

public class SliceGridTests
{
    /// <summary>
    /// A 128-unit sprite with 32-unit borders, stored at its own size or at 2×: the texture cuts fall at the
    /// border times the pixels per unit, the screen cuts at the border times the canvas scale, whatever the
    /// texture's resolution; borders wider than the rectangle shrink in proportion.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 400f, 0f, 32f, 96f, 128f, 10f, 42f, 378f, 410f)]
    [InlineData(2, 1f, 400f, 0f, 64f, 192f, 256f, 10f, 42f, 378f, 410f)]
    [InlineData(2, 0.5f, 400f, 0f, 64f, 192f, 256f, 10f, 26f, 394f, 410f)]
    [InlineData(2, 1f, 32f, 0f, 64f, 192f, 256f, 10f, 26f, 26f, 42f)]
    public void Cuts_follow_the_border_in_sprite_units(
        int pixelsPerUnit, float scale, float width, float s0, float s1, float s2, float s3, float d0, float d1, float d2, float d3)
    {
        var texture = new Texture2D("t", 128 * pixelsPerUnit, 96 * pixelsPerUnit);
        var sprite = new Sprite("s", texture, new Vector4(32, 24, 32, 24), new Vector2(128, 96));

        var g = SliceGrid.Of(sprite, new RectF(10, 20, width, 300), scale);

        Assert.Equal(new Vector4(s0, s1, s2, s3), g.SourceX);
        Assert.Equal(new Vector4(d0, d1, d2, d3), g.DestX);
        Assert.Equal(new Vector4(0, 24 * pixelsPerUnit, 72 * pixelsPerUnit, 96 * pixelsPerUnit), g.SourceY);
        Assert.Equal(new Vector4(20, 20 + 24 * scale, 320 - 24 * scale, 320), g.DestY);
    }
}

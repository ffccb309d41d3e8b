namespace Salvo.Engine;

/// <summary>
/// A texture drawn by UI images. <see cref="Size"/> is the sprite's designed size in canvas units, which may
/// differ from its texture's pixels: a sprite rasterised at 2× for sharpness in big windows still reports the
/// size it was designed at. <see cref="Border"/> gives nine-slice margins in the same units as <see cref="Size"/>.
/// </summary>
public sealed class Sprite
{
    /// <param name="name">The sprite's name.</param>
    /// <param name="texture">The whole texture is drawn.</param>
    /// <param name="border">Nine-slice margins (left, top, right, bottom) in units of <paramref name="size"/>.</param>
    /// <param name="size">The designed size in canvas units; the texture's pixel size when left out.</param>
    public Sprite(string name, Texture2D texture, Vector4 border = default, Vector2? size = null)
    {
        var s = size ?? new Vector2(texture.Width, texture.Height);
        if (!(s.X > 0 && s.Y > 0) || float.IsInfinity(s.X) || float.IsInfinity(s.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(size), s, "A sprite's size must be positive and finite.");
        }
        Name = name;
        Texture = texture;
        Border = border;
        Size = s;
    }

    public string Name { get; }
    public Texture2D Texture { get; }

    /// <summary>Left, top, right, bottom margins, in the units of <see cref="Size"/>, kept unscaled when the sprite is stretched.</summary>
    public Vector4 Border { get; }

    /// <summary>The designed size in canvas units, what <see cref="Image.SetNativeSize"/> gives the image.</summary>
    public Vector2 Size { get; }

    /// <summary>Texture pixels per unit of <see cref="Size"/>, across and down (1 when the sprite is drawn at its pixel size).</summary>
    public Vector2 PixelsPerUnit => new(Texture.Width / Size.X, Texture.Height / Size.Y);
}

namespace Salvo.Engine;

/// <summary>A text label placed in the 3D scene, facing the camera, <see cref="Size"/> world units tall per line.</summary>
public sealed class TextLabel3D : Component
{
    private string text = "";

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public Color Color { get; set; } = Color.White;

    public float Size { get; set; } = 0.5f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Width of a dark outline around the glyphs, as a share of the size (0 for none).</summary>
    public float Outline { get; set; } = 0.06f;

    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.8f);

    public bool Enabled { get; set; } = true;
}

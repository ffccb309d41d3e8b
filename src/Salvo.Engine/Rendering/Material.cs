namespace Salvo.Engine;

/// <summary>How a surface looks: a colour, an optional texture, and how shiny and how lit it is.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Texture = source.Texture;
        Unlit = source.Unlit;
        Emission = source.Emission;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    public Texture2D? Texture { get; set; }

    /// <summary>Drawn in its flat colour, without lighting.</summary>
    public bool Unlit { get; set; }

    /// <summary>Light the surface gives off by itself, 0 to 1, added to its lit colour.</summary>
    public float Emission { get; set; }
}

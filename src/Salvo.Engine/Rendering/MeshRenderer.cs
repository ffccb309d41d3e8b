namespace Salvo.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material? sharedMaterial;
    private Material? ownMaterial;
    private Material? copiedFrom;

    public Mesh Mesh { get; set; } = Mesh.Primitive(PrimitiveShape.Cube);

    public bool Enabled { get; set; } = true;

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownMaterial = null;
        }
    }

    /// <summary>This renderer's own copy of its material, made on first access, so changes stay local.</summary>
    public Material Material
    {
        get
        {
            if (ownMaterial is null)
            {
                copiedFrom = sharedMaterial;
                ownMaterial = sharedMaterial is null ? new Material("Default", Color.White) : new Material(sharedMaterial);
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>An object going back to its pool keeps its own material, with the values it was copied with.</summary>
    internal override void ResetForPool()
    {
        if (ownMaterial is not null && copiedFrom is not null)
        {
            ownMaterial.Name = copiedFrom.Name;
            ownMaterial.Color = copiedFrom.Color;
            ownMaterial.Texture = copiedFrom.Texture;
            ownMaterial.Unlit = copiedFrom.Unlit;
            ownMaterial.Emission = copiedFrom.Emission;
        }
    }
}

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

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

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

/// <summary>
/// A viewpoint that draws the scene. Perspective by default, looking along its forward axis (+z unrotated).
/// The first enabled camera on an object tagged "MainCamera" is <see cref="Main"/>.
/// </summary>
public sealed class Camera : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = Color.FromHex(0x1E2A3A);

    /// <summary>Higher depth draws later (on top).</summary>
    public float Depth { get; set; }

    public static Camera? Main
    {
        get
        {
            var objects = Runtime.Current.Objects;
            for (var i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (go.IsAlive && go.Tag == "MainCamera" && go.ActiveInHierarchy && go.GetComponent<Camera>() is { Enabled: true } cam)
                {
                    return cam;
                }
            }
            return null;
        }
    }

    /// <summary>The camera's view of a screen of the current size: width over height.</summary>
    public float Aspect => Runtime.Current.ScreenHeight == 0 ? 1f : (float)Runtime.Current.ScreenWidth / Runtime.Current.ScreenHeight;

    /// <summary>A ray from the camera through a screen point (pixels from the top-left corner).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var w = Runtime.Current.ScreenWidth;
        var h = Runtime.Current.ScreenHeight;
        var nx = w == 0 ? 0 : screen.X / w * 2f - 1f;
        var ny = h == 0 ? 0 : 1f - screen.Y / h * 2f;
        var rot = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var pos = Transform.Position;
        if (Orthographic)
        {
            var origin = pos + right * (nx * OrthographicSize * Aspect) + up * (ny * OrthographicSize);
            return new Ray(origin, fwd);
        }
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var dir = fwd + right * (nx * tan * Aspect) + up * (ny * tan);
        return new Ray(pos, Vector3.Normalize(dir));
    }

    /// <summary>The screen point (pixels from the top-left) of a world position; z is the distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var w = Runtime.Current.ScreenWidth;
        var h = Runtime.Current.ScreenHeight;
        var rot = Transform.Rotation;
        var inv = Quaternion.Inverse(rot);
        var local = Vector3.Transform(world - Transform.Position, inv);
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * Aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
            var z = MathF.Max(local.Z, 1e-5f);
            nx = local.X / (z * tan * Aspect);
            ny = local.Y / (z * tan);
        }
        return new Vector3((nx + 1f) / 2f * w, (1f - ny) / 2f * h, local.Z);
    }
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

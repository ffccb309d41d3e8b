namespace Salvo.Engine;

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

using System.Diagnostics.CodeAnalysis;

namespace Salvo.Engine;

/// <summary>
/// Where a 3D model placed inside the UI is drawn on the screen.
/// <para>
/// A <em>UI model root</em> is an object with a plain (not rect) transform whose parent is a
/// <see cref="RectTransform"/> on a root canvas; the objects below it are the model's parts and keep their
/// local transforms relative to it. The UI draws such a model in its place in the UI's order, whatever the
/// canvas's render mode, and the 3D scene leaves it out.
/// </para>
/// <para>
/// The root's placement is read in canvas units relative to its UI parent: the origin is the parent's pivot
/// on the screen (with the scales of the parent and its ancestors applied, as <see cref="RectTransform.ScreenRect"/>
/// does); its local position has x to the right, y <em>up</em> and z away from the viewer (negative z comes
/// nearer); one canvas unit is the canvas's scale factor times the parent's accumulated UI scale in pixels
/// (x and y each by their own axis, depth by the geometric mean of the two); the local scale is in canvas units.
/// </para>
/// <para>
/// Rotation: the model turns by its world rotation (<see cref="Transform.Rotation"/>) taken as authored for a
/// model whose front is +z, the direction the camera looks. Models here are built facing the camera (−z),
/// so the model is first turned half a turn about its own y axis: a rotation of (0, 180, 0) shows its face,
/// (0, 0, 0) its back, and (0, 180, 30) its face tilted 30° clockwise on the screen.
/// </para>
/// <para>
/// Matrices map a part's local coordinates to the screen with row vectors (screen = local × M): x in pixels from
/// the left, y in pixels from the top (down), z a depth in pixels (larger is farther).
/// </para>
/// </summary>
public static class UiModelPlacement
{
    /// <summary>Turns a model built facing −z to the +z front the UI's rotations are authored for.</summary>
    private static readonly Matrix4x4 HalfTurn = Matrix4x4.CreateRotationY(MathF.PI);

    /// <summary>True for a UI model root: a plain transform whose parent is a rect transform on a root canvas.</summary>
    public static bool IsRoot(Transform t) => t is not RectTransform && t.Parent is RectTransform parent && parent.Canvas is not null;

    /// <summary>Finds the UI model that <paramref name="t"/> belongs to (itself or its nearest such ancestor); false for objects outside the UI.</summary>
    public static bool TryFindRoot(Transform t, [NotNullWhen(true)] out Transform? root)
    {
        for (var p = t; p.Parent is not null; p = p.Parent)
        {
            if (p is not RectTransform && p.Parent is RectTransform parent)
            {
                // A rect transform with no canvas above it has none further up either.
                root = p;
                return parent.Canvas is not null;
            }
        }
        root = null;
        return false;
    }

    /// <summary>The matrix from a UI model root's local coordinates to the screen; false (and identity) for a transform that is no UI model root.</summary>
    public static bool RootMatrix(Transform modelRoot, out Matrix4x4 screenFromModel)
    {
        if (modelRoot is RectTransform || modelRoot.Parent is not RectTransform parent || parent.Canvas is not { } canvas)
        {
            screenFromModel = Matrix4x4.Identity;
            return false;
        }
        var k = canvas.ScaleFactor;
        var origin = parent.ApplyAncestorScales(parent.PivotPoint) * k;
        var unit = parent.UiScale * k;
        var depthUnit = MathF.Sqrt(MathF.Abs(unit.X * unit.Y));
        screenFromModel = Matrix4x4.CreateScale(modelRoot.LocalScale)
            * HalfTurn
            * Matrix4x4.CreateFromQuaternion(modelRoot.Rotation)
            * Matrix4x4.CreateTranslation(modelRoot.LocalPosition)
            // Canvas units to pixels, y turned downwards, about the parent's pivot on the screen.
            * Matrix4x4.CreateScale(unit.X, -unit.Y, depthUnit)
            * Matrix4x4.CreateTranslation(origin.X, origin.Y, 0);
        return true;
    }

    /// <summary>A transform's matrix relative to its parent (row vectors: parent = local × M).</summary>
    public static Matrix4x4 LocalMatrix(Transform t)
        => Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    /// <summary>
    /// The matrix from a part's local coordinates to the screen: the local matrices from <paramref name="part"/> up
    /// to (not including) <paramref name="root"/>, times <paramref name="screenFromRoot"/> (the root's <see cref="RootMatrix"/>).
    /// A part that is the root itself gets the root's matrix.
    /// </summary>
    public static Matrix4x4 PartMatrix(Transform part, Transform root, in Matrix4x4 screenFromRoot)
    {
        var m = Matrix4x4.Identity;
        for (var t = part; t is not null && t != root; t = t.Parent)
        {
            m *= LocalMatrix(t);
        }
        return m * screenFromRoot;
    }
}

namespace Salvo.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World axes: x to the right,
/// y up, z away from the viewer (the cameras look along +z). Euler angles are in degrees and applied
/// about z, then x, then y.
/// World placement (matrix, its inverse, position, rotation, scale) is computed on first read and kept until
/// this transform or one of its parents moves: a write clears the cache of its subtree, stopping at children
/// whose caches are already clear (their own subtrees are clear too, since filling a transform's cache fills
/// its parents' first). A top-level transform's world position, rotation and scale are its local ones.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = new(0);
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private Cached cached;
    private int version;
    private Matrix4x4 world;
    private Matrix4x4 worldInverse;
    private Vector3 worldPosition;
    private Quaternion worldRotation;
    private Vector3 worldScale;

    /// <summary>Which world values are up to date; a transform with none has a subtree with none.</summary>
    [Flags]
    private enum Cached : byte
    {
        None = 0,
        Matrix = 1,
        Inverse = 2,
        Position = 4,
        Rotation = 8,
        Scale = 16,

        /// <summary><see cref="Version"/> has been read since the last change, so the next change must reach this transform.</summary>
        VersionRead = 32,
    }

    /// <summary>
    /// Changes whenever this transform's world placement may have changed (its own placement, a parent's or its
    /// parent itself) since it was last read; physics compares it to move and wake bodies.
    /// </summary>
    internal int Version
    {
        get
        {
            // A transform with nothing cached is skipped by the next change; mark it (and such parents) as read.
            for (var t = this; t is not null && t.cached == Cached.None; t = t.Parent)
            {
                t.cached = Cached.VersionRead;
            }
            return version;
        }
    }

    public Transform? Parent { get; private set; }

    internal List<Transform> ChildList => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    /// <summary>
    /// A displacement in world units that applies to drawing only: this object and its children are drawn moved
    /// by it (see <see cref="DrawPlacement"/>), while their placement, colliders and everything the game reads stay
    /// where they are. Zero by default.
    /// </summary>
    public Vector3 DrawOffset { get; set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>The world matrix (row vectors: world = local * parent).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if ((cached & Cached.Matrix) == 0)
            {
                var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                world = Parent is null ? m : m * Parent.LocalToWorld;
                cached |= Cached.Matrix;
            }
            return world;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorld"/>.</summary>
    private Matrix4x4 WorldToLocal
    {
        get
        {
            if ((cached & Cached.Inverse) == 0)
            {
                Matrix4x4.Invert(LocalToWorld, out worldInverse);
                cached |= Cached.Inverse;
            }
            return worldInverse;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (Parent is null)
            {
                return localPosition;
            }
            if ((cached & Cached.Position) == 0)
            {
                worldPosition = Vector3.Transform(localPosition, Parent.LocalToWorld);
                cached |= Cached.Position;
            }
            return worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return localRotation;
            }
            if ((cached & Cached.Rotation) == 0)
            {
                worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
                cached |= Cached.Rotation;
            }
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>Scale in world space, ignoring rotation skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent is null)
            {
                return localScale;
            }
            if ((cached & Cached.Scale) == 0)
            {
                worldScale = localScale * Parent.LossyScale;
                cached |= Cached.Scale;
            }
            return worldScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Finds a child by name, or a descendant by a path of names separated by '/'. Inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        var start = 0;
        while (start <= path.Length)
        {
            var slash = path.IndexOf('/', start);
            var end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            for (var i = 0; i < t.children.Count; i++)
            {
                if (part.SequenceEqual(t.children[i].GameObject.Name))
                {
                    next = t.children[i];
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
            if (slash < 0)
            {
                return t;
            }
            start = slash + 1;
        }
        return t;
    }

    /// <summary>Re-parents the transform; with <paramref name="worldPositionStays"/> its world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot become its own descendant.");
            }
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Touch();
        GameObject.InvalidateActiveInHierarchy();
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        Runtime.Current.Registry.OnParentChanged(this, wasActive);
    }

    /// <summary>Puts back a local placement recorded earlier (a pooled object going back to its template's placement).</summary>
    internal void RestoreLocal(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        Touch();
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
        Touch();
        GameObject.InvalidateActiveInHierarchy();
    }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Records a change of this transform's world placement: its version moves on and its subtree's caches clear.</summary>
    private void Touch()
    {
        version++;
        cached = Cached.None;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // Nothing cached on the child: nothing cached below it either, and its version has not been read.
            if (child.cached != Cached.None)
            {
                child.Touch();
            }
        }
    }
}

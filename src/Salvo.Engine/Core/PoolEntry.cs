namespace Salvo.Engine;

/// <summary>
/// What the root of a pooled template's instance goes back to when it is destroyed: its template, and the
/// name, tag, layer, active flag, placement and script switches the template built it with. An instance
/// whose make-up has changed since (a component or a child added or removed) is destroyed for good instead.
/// </summary>
internal sealed class PoolEntry
{
    public PoolEntry(Prefab template, GameObject root)
    {
        Template = template;
        var t = root.Transform;
        Tag = root.Tag;
        Layer = root.Layer;
        ActiveSelf = root.ActiveSelf;
        LocalPosition = t.LocalPosition;
        LocalRotation = t.LocalRotation;
        LocalScale = t.LocalScale;
        var list = root.ComponentList;
        ComponentCount = list.Count;
        ChildCount = t.ChildCount;
        Enabled = new bool[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            Enabled[i] = list[i] is not Behaviour b || b.Enabled;
        }
    }

    public Prefab Template { get; }
    public string Tag { get; }
    public int Layer { get; }
    public bool ActiveSelf { get; }
    public Vector3 LocalPosition { get; }
    public Quaternion LocalRotation { get; }
    public Vector3 LocalScale { get; }
    public int ComponentCount { get; }
    public int ChildCount { get; }

    /// <summary>Each component's enabled switch as built (true for components that have none).</summary>
    public bool[] Enabled { get; }

    /// <summary>True while the instance has the components and children the template gave it.</summary>
    public bool Matches(GameObject root) => root.ComponentList.Count == ComponentCount && root.Transform.ChildCount == ChildCount;
}

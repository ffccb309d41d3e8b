using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The nine gun models in shop order, each with its turning part "Gun".</summary>
internal static class GunCatalogue
{
    public const int Count = 9;

    public static GameObject Build(int id)
    {
        var root = new GameObject($"Gun{id}");
        var gun = new GameObject("Gun");
        gun.Transform.SetParent(root.Transform, false);
        var body = new GameObject("Body");
        body.Transform.SetParent(gun.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 0.5f, 0.2f);
        body.Transform.LocalScale = new Vector3(1.0f);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(PrimitiveShape.Sphere);
        r.SharedMaterial = Looks.Flat("GunBody", 0xF4F4F4);
        var barrel = new GameObject("Barrel");
        barrel.Transform.SetParent(root.Transform, false);
        barrel.Transform.LocalPosition = new Vector3(0, -0.7f, 0);
        barrel.Transform.LocalScale = new Vector3(0.45f, 0.9f, 0.45f);
        var b = barrel.AddComponent<MeshRenderer>();
        b.Mesh = Mesh.Primitive(PrimitiveShape.Cylinder);
        b.SharedMaterial = Looks.Flat("Barrel", 0x5C6B82);
        root.AddComponent<GunFollow>();
        return root;
    }
}

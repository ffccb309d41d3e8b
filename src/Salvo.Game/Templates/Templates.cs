using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The object templates of the build's resources, registered by path.</summary>
internal static class Templates
{
    public const int AimLayer = 8;

    /// <summary>Scale of a fired ball; its sphere and collider are one unit across before scaling.</summary>
    public const float BallScale = 0.4f;

    public const float BallBounciness = 0.55f;

    public const float BallFriction = 0.05f;

    public static void Register(ResourceCatalogue res)
    {
        Art.Palette.RegisterFloors(res);
        GunCatalogue.Register(res);
        res.AddPrefab("Canvas", CanvasTemplate.Build);
        // Balls come and go by the dozen each turn: their instances are reused.
        res.AddPrefab("Ball", BuildBall, pooled: true);
        res.AddPrefab("UpperBall", BuildUpperBall, pooled: true);
    }

    private static Material BallMaterial => Art.Palette.Ball;

    private static GameObject BuildBall()
    {
        var go = new GameObject("Ball") { Tag = "Ball" };
        go.Transform.LocalScale = new Vector3(BallScale);
        go.AddComponent<MeshRenderer>().Mesh = Mesh.Primitive(PrimitiveShape.Sphere);
        go.GetComponent<MeshRenderer>()!.SharedMaterial = BallMaterial;
        var col = go.AddComponent<CircleCollider>();
        col.Bounciness = BallBounciness;
        col.Friction = BallFriction;
        go.AddComponent<Rigidbody>();
        go.AddComponent<DestroyingBall>();
        return go;
    }

    private static GameObject BuildUpperBall()
    {
        var go = new GameObject("UpperBall") { Tag = "UpperBall" };
        go.Transform.LocalScale = new Vector3(0.36f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(PrimitiveShape.Sphere);
        r.SharedMaterial = BallMaterial;
        var col = go.AddComponent<CircleCollider>();
        col.Bounciness = 0.2f;
        go.AddComponent<Rigidbody>();
        go.AddComponent<ColoriseUpperBall>();
        return go;
    }
}

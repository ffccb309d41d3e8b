/*
 * Turns one obstacle record into a finished game object under its zone. The shape name picks mesh
 * and collider together, so what is drawn matches what balls hit. The number label is then made as
 * a child and handed to the component that holds the health, and the material array, built once
 * and shared, goes to the component that changes the look.
 */
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>Makes obstacles from level data: shape, collider, number label, hit sound and animation.</summary>
internal static class ObstacleFactory
{
    public static readonly string[] Shapes = { "ObstacleBox", "ObstacleLozenge", "ObstacleCircle" };

    private static readonly Lazy<Material[]> Materials = new(() =>
    {
        var mats = new Material[Art.Palette.ObstacleCount];
        for (var i = 0; i < mats.Length; i++)
        {
            mats[i] = Art.Palette.Obstacle(i);
        }
        return mats;
    });

    /// <summary>The twelve obstacle materials: 0–5 boxes, 6–8 lozenges, 9–11 circles.</summary>
    public static Material[] Mats => Materials.Value;

    public static GameObject Build(ObstacleData data, Transform zone)
    {
        var go = new GameObject(data.Shape) { Tag = data.Shape };
        go.Transform.SetParent(zone, false);
        go.Transform.LocalPosition = new Vector3(data.X, data.Y, 0);
        go.Transform.LocalRotation = MathUtil.AboutZ(data.Turn);
        var render = go.AddComponent<MeshRenderer>();
        switch (data.Shape)
        {
            case "ObstacleLozenge":
                render.Mesh = Looks.Lozenge;
                go.AddComponent<PolygonCollider>().Points = Looks.LozengeOutline;
                break;
            case "ObstacleCircle":
                render.Mesh = Looks.Disc;
                go.AddComponent<CircleCollider>().Radius = Looks.CircleRadius;
                break;
            // Boxes, and any unrecognised shape name, land here. Only this case scales the object;
            // the other two meshes already have their size in their outlines.
            default:
                go.Transform.LocalScale = new Vector3(Looks.BoxSide, Looks.BoxSide, 0.9f);
                go.AddComponent<BoxCollider>();
                break;
        }
        // A starting material for all three shapes, although lozenges and circles have their own
        // ranges further on in the array.
        render.SharedMaterial = Mats[0];

        var labelObject = new GameObject("HP");
        labelObject.Transform.SetParent(go.Transform, false);
        // Set in world space, after the parent is placed, so the box's 0.9 depth scale doesn't
        // shrink the offset. The camera is on the negative z side, so -0.6 clears the box's front
        // face at -0.45.
        labelObject.Transform.Position = go.Transform.Position + new Vector3(0, 0, -0.6f);
        var label = labelObject.AddComponent<TextLabel3D>();
        label.Size = 0.55f;
        label.Color = Color.White;
        // Set now as well as at start, so the number shows from the obstacle's first drawn frame.
        label.Text = NumberText.Of(data.Hp);

        go.AddComponent<Animator>();
        go.AddComponent<AudioSource>().Clip = Art.Sounds.Hit(Rand.Range(0, Art.Sounds.HitVariants));
        var hp = go.AddComponent<DestroyObstacles>();
        hp.health = data.Hp;
        hp.healthPointText = label;
        go.AddComponent<ObstacleMaterialChange>().mats = Mats;
        go.AddComponent<HitPunch>();
        return go;
    }
}

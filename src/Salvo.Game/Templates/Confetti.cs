/*
 * Assembles the burst as a root placed at the given position, with ConfettiBurst.Pieces thin unlit
 * boxes as its children and a ConfettiBurst component on the root, and hands it back switched off.
 */
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The win celebration: a burst of spinning paper pieces that fall and fade, started when activated.</summary>
internal static class Confetti
{
    public static GameObject Build(Vector3 position)
    {
        var root = new GameObject("Confetti");
        root.Transform.Position = position;
        var colours = new uint[] { 0xFF6B6B, 0xFFD43B, 0x69DB7C, 0x4DABF7, 0xF783AC, 0xFFFFFF };
        for (var i = 0; i < ConfettiBurst.Pieces; i++)
        {
            var piece = new GameObject($"Piece{i}");
            piece.Transform.SetParent(root.Transform, false);
            piece.Transform.LocalScale = new Vector3(0.34f, 0.2f, 0.02f);
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Primitive(PrimitiveShape.Cube);
            // Each piece gets its own material. The six colours repeat in order, so piece 7 takes
            // index 1, the yellow.
            r.SharedMaterial = new Material("Confetti", Color.FromHex(colours[i % colours.Length])) { Unlit = true };
        }
        root.AddComponent<ConfettiBurst>();
        root.SetActive(false);
        return root;
    }
}

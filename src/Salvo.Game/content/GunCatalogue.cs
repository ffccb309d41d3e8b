using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>The nine gun models in shop order, each marked with <see cref="GunFollow"/> and its turning part "Gun".</summary>
internal static class GunCatalogue
{
    public const int Count = AnimalGuns.Count;

    public static GameObject Build(int id)
    {
        var root = AnimalGuns.Build(id);
        root.AddComponent<GunFollow>();
        return root;
    }

    public static void Register(ResourceCatalogue res)
    {
        for (var id = 0; id < Count; id++)
        {
            var n = id;
            res.AddPrefab($"Gun/{n}", () => Build(n));
        }
    }
}

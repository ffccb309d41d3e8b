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
        res.AddPrefab("ShopUIModelGroup", BuildThumbnails);
        res.AddPrefab("UICam", BuildUiCamera);
    }

    /// <summary>The shop's thumbnails: the nine animal models, in gun ID order, as children of one group.</summary>
    private static GameObject BuildThumbnails()
    {
        var group = new GameObject("ShopUIModelGroup");
        for (var id = 0; id < Count; id++)
        {
            AnimalGuns.Build(id).Transform.SetParent(group.Transform, false);
        }
        return group;
    }

    /// <summary>The camera the UI is drawn through once the shop has put 3D models into it.</summary>
    private static GameObject BuildUiCamera()
    {
        var go = new GameObject("UICam");
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Depth = 1;
        return go;
    }
}

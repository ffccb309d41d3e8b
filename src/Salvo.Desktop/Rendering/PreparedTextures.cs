using System.Collections.Concurrent;
using Salvo.Engine;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// The textures the first frame draws, painted and given their mip chains ahead of time on the thread that puts
/// the game together, while the window opens: the first frame then only uploads them. A chain is used once, and only
/// if the texture has not changed since; what the first frames leave unused is dropped.
/// </summary>
internal static class PreparedTextures
{
    private static readonly ConcurrentDictionary<Engine.Texture2D, (int Version, byte[] Chain)> Chains = new(ReferenceEqualityComparer.Instance);

    /// <summary>Prepares the smooth textures of every active image and mesh renderer of <paramref name="runtime"/>. Call on the thread that owns it.</summary>
    public static void Prepare(Runtime runtime)
    {
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.IsAlive || !go.ActiveInHierarchy)
            {
                continue;
            }
            if (go.GetComponent<Image>() is { Enabled: true, Sprite: { } sprite })
            {
                Add(sprite.Texture);
            }
            if (go.GetComponent<MeshRenderer>() is { Enabled: true, SharedMaterial.Texture: { } texture })
            {
                Add(texture);
            }
        }
    }

    private static void Add(Engine.Texture2D texture)
    {
        if (!texture.Smooth || Chains.ContainsKey(texture))
        {
            return;
        }
        var chain = new byte[MipChain.Size(texture.Width, texture.Height, 4)];
        MipChain.Build(texture.Pixels, texture.Width, texture.Height, 4, chain);
        Chains[texture] = (texture.Version, chain);
    }

    /// <summary>The chain prepared for <paramref name="texture"/> as it is now, taken out of the store; false when there is none.</summary>
    public static bool TryTake(Engine.Texture2D texture, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out byte[]? chain)
    {
        chain = null;
        if (!Chains.TryRemove(texture, out var prepared) || prepared.Version != texture.Version)
        {
            return false;
        }
        chain = prepared.Chain;
        return true;
    }

    /// <summary>Drops every chain not yet used.</summary>
    public static void Clear() => Chains.Clear();
}

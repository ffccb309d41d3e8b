using Salvo.Desktop.Rendering;
using Salvo.Engine;
using Texture2D = Salvo.Engine.Texture2D;

namespace Salvo.Desktop.Tests;

/// <summary>The first frame's textures, painted and given mip chains ahead of time, are used only as they still are.</summary>
public class PreparedTexturesTests
{
    [Fact]
    public void Only_drawn_smooth_textures_are_prepared_and_a_changed_one_is_made_afresh()
    {
        using var runtime = new Runtime();
        runtime.MakeCurrent();
        PreparedTextures.Clear();
        var painted = 0;
        var shown = new Texture2D("shown", 4, 4, px => { painted++; px.AsSpan().Fill(200); });
        var changed = new Texture2D("changed", 4, 4, px => px.AsSpan().Fill(100));
        var sharp = new Texture2D("sharp", 4, 4, px => px.AsSpan().Fill(50)) { Smooth = false };
        var hidden = new Texture2D("hidden", 4, 4, px => px.AsSpan().Fill(10));
        Show(shown, active: true);
        Show(changed, active: true);
        Show(sharp, active: true);
        Show(hidden, active: false);

        PreparedTextures.Prepare(runtime);
        changed.SetPixel(0, 0, Color.White);
        changed.Apply();

        // Painted once, on the preparing thread; its chain is the image followed by its smaller levels.
        Assert.Equal(1, painted);
        Assert.True(PreparedTextures.TryTake(shown, out var chain));
        var expected = new byte[MipChain.Size(4, 4, 4)];
        MipChain.Build(shown.Pixels, 4, 4, 4, expected);
        Assert.Equal(expected, chain);
        // A chain is used once.
        Assert.False(PreparedTextures.TryTake(shown, out _));
        Assert.False(PreparedTextures.TryTake(changed, out _));
        Assert.False(PreparedTextures.TryTake(sharp, out _));
        Assert.False(PreparedTextures.TryTake(hidden, out _));
        Assert.False(hidden.IsPainted);
    }

    private static void Show(Texture2D texture, bool active)
    {
        var go = new GameObject(texture.Name);
        go.AddComponent<Image>().Sprite = new Sprite(texture.Name, texture);
        go.SetActive(active);
    }
}

using System.Diagnostics;
using System.Numerics;
using Salvo.Desktop.Hosting;
using Salvo.Desktop.Rendering;
using Salvo.Engine;
using Salvo.Headless;
using Image = Salvo.Engine.Image;

namespace Salvo.Desktop.Tests;

/// <summary>
/// When the window skips drawing: the signature of a frame (headless, on the game's own level 50 past the
/// tutorial) holds still while nothing changes and moves with any value the drawing reads; the redraw gate
/// draws on a change, on its refresh, and always when switched off.
/// </summary>
public class IdleRedrawTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("salvo-idle-").FullName;
    private readonly GameSession session;
    private readonly PointerRouter pointer;

    public IdleRedrawTests()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "TC.json"), "{ \"coin\": 100, \"lastTime\": 1.0, \"prizeCount\": 0, \"guidance\": true }");
        session = GameSession.Start(new SessionSettings { DataDir = data, Seed = 3, Level = 50, ScreenWidth = 540, ScreenHeight = 960 });
        pointer = new PointerRouter(session.Runtime.Input, overlay: null);
        // Long enough for the level's opening moves to finish.
        for (var i = 0; i < 600; i++)
        {
            session.Frame(FrameClock.FrameStep, pointer);
        }
    }

    /// <summary>
    /// The session is closed before its folder is deleted. A folder that is still in use is left
    /// behind, because failed cleanup should not fail a test.
    /// </summary>
    public void Dispose()
    {
        session.Dispose();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Starts from an empty signature on each call, so two calls differ only if the runtime's state
    /// does.
    /// </summary>
    private ulong Signature()
    {
        var s = default(FrameSignature);
        Renderer.Sign(session.Runtime, ref s);
        return s.Value;
    }

    /// <summary>
    /// Takes only live objects that are active in the hierarchy, since an edit to a hidden one need
    /// not show in the picture or the signature. Throws when there is none, so a level without such
    /// an object is not mistaken for a signature that failed to move.
    /// </summary>
    private T First<T>() where T : Component
    {
        foreach (var go in session.Runtime.Objects)
        {
            if (go.IsAlive && go.ActiveInHierarchy && go.GetComponent<T>() is { } c)
            {
                return c;
            }
        }
        throw new InvalidOperationException($"no active {typeof(T).Name} in the level");
    }

    [Fact]
    public void A_level_left_alone_keeps_its_signature_frame_after_frame()
    {
        var before = Signature();
        for (var i = 0; i < 30; i++)
        {
            session.Frame(FrameClock.FrameStep, pointer);
        }
        Assert.Equal(before, Signature());
    }

    /// <summary>
    /// Each name must match a case of the switch below exactly; a name without a case would change
    /// nothing and fail the final check.
    /// </summary>
    public static TheoryData<string> Changes => new() { "obstacle moved", "label text", "label size", "material colour", "image colour", "image fill", "ui text", "texture pixels", "object hidden", "screen size" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_the_drawing_reads_changes_the_signature(string change)
    {
        // No frame runs between the two signatures, so the edit alone can account for a
        // difference.
        var before = Signature();
        switch (change)
        {
            case "obstacle moved":
                First<MeshRenderer>().Transform.Position += new Vector3(0.01f, 0, 0);
                break;
            case "label text":
                var label = First<TextLabel3D>();
                label.Text += "1";
                break;
            case "label size":
                First<TextLabel3D>().Size *= 1.01f;
                break;
            case "material colour":
                var r = First<MeshRenderer>();
                r.Material.Color = new Engine.Color(0.1f, 0.2f, 0.3f, 1f);
                break;
            case "image colour":
                First<Image>().Color = new Engine.Color(0.5f, 0.5f, 0.5f, 1f);
                break;
            case "image fill":
                var image = First<Image>();
                // Moves the fill by at least 0.25 whatever it was: 1 becomes 0.25, 0.5 becomes
                // 0.75.
                image.FillAmount = image.FillAmount > 0.5f ? 0.25f : 0.75f;
                break;
            case "ui text":
                First<Text>().Value += "!";
                break;
            case "texture pixels":
                // No pixel is edited here: applying the texture has to move the signature by
                // itself.
                FirstWithSprite().Sprite!.Texture.Apply();
                break;
            case "object hidden":
                First<TextLabel3D>().GameObject.SetActive(false);
                break;
            case "screen size":
                session.Runtime.ScreenWidth += 2;
                break;
        }
        Assert.NotEqual(before, Signature());
    }

    /// <summary>
    /// Asks for a sprite as well, because the texture case reaches through it and an image may have
    /// none.
    /// </summary>
    private Image FirstWithSprite()
    {
        foreach (var go in session.Runtime.Objects)
        {
            if (go.IsAlive && go.ActiveInHierarchy && go.GetComponent<Image>() is { Sprite: not null } image)
            {
                return image;
            }
        }
        throw new InvalidOperationException("no image with a sprite in the level");
    }

    [Fact]
    public void The_gate_draws_changes_and_refreshes_and_skips_only_repeats()
    {
        var gate = new IdleRedraw(enabled: true);
        var t = 0L;
        // Timestamps are in Stopwatch ticks, so one step is a sixtieth of a second rounded down.
        // Each call below advances the time before passing it.
        var tick = Stopwatch.Frequency / 60;
        // The first call draws because there is no earlier picture to repeat.
        Assert.True(gate.ShouldDraw(7, t));
        Assert.False(gate.ShouldDraw(7, t += tick));
        Assert.False(gate.ShouldDraw(7, t += tick));
        Assert.True(gate.ShouldDraw(8, t += tick));
        Assert.False(gate.ShouldDraw(8, t += tick));
        // The unchanged picture is presented again after the refresh time.
        Assert.True(gate.ShouldDraw(8, t += (long)(IdleRedraw.RefreshSeconds * Stopwatch.Frequency)));
        // The skips are the second and third calls with 7 and the second with 8; the refresh
        // counts as a draw.
        Assert.Equal(3, gate.Skipped);

        var off = new IdleRedraw(enabled: false);
        Assert.True(off.ShouldDraw(7, 0));
        Assert.True(off.ShouldDraw(7, tick));
        // A disabled gate draws the repeated 7 too, and so has no skips to count.
        Assert.Equal(0, off.Skipped);
    }
}

using Raylib_cs;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Keeps the world (the 3D scene and its labels), once it has stood still for a frame, as a picture, and the finished
/// frame (that world with the UI's kept picture over it) as another. While the world stands still it is not drawn
/// again: a frame whose UI comes from the UI's picture brings the finished picture up to date only where the UI
/// changed (the world's picture copied there, the UI's picture blended over it as the screen would blend it) and
/// puts it on the screen with one copy, in place of a blended quad over every stretch the UI covers (most screens
/// dim the whole field: on a software GL that one layer costs about as much as the world). A frame whose UI is drawn
/// directly starts from a copy of the world's picture. Copies are framebuffer blits, which a software GL does as
/// plain memory copies.
/// </summary>
internal sealed class KeptFrame : IDisposable
{
    private RenderTexture2D world;
    private RenderTexture2D frame;
    private int width;
    private int height;

    /// <summary>The world's signature on the last frame that drew it, and whether there was one.</summary>
    private ulong lastDrawn;
    private bool drawnBefore;

    /// <summary>The world's signature the world picture shows, and whether it shows one.</summary>
    private ulong keptWorld;
    private bool worldKept;

    /// <summary>Whether the finished picture is the last frame's, and which of the UI's pictures it was made from.</summary>
    private bool composed;
    private int composedFrom;

    /// <summary>Frames put on the screen from the world's picture (for the tests and the benchmark).</summary>
    public int FramesFromWorldPicture { get; private set; }

    /// <summary>Forgets both pictures: the next frames draw the world again, and keep it anew once it stands still.</summary>
    public void Forget()
    {
        worldKept = false;
        drawnBefore = false;
        composed = false;
    }

    /// <summary>True when the world's picture shows the world of <paramref name="signature"/> on a screen of this size.</summary>
    public bool Holds(ulong signature, int screenWidth, int screenHeight)
        => worldKept && signature == keptWorld && screenWidth == width && screenHeight == height;

    /// <summary>
    /// After the world of <paramref name="signature"/> has been drawn on the screen (before the UI): keeps a picture
    /// of it when it is the same world the last frame drew, so that the frames after can start from it.
    /// </summary>
    public void WorldDrawn(ulong signature, int screenWidth, int screenHeight)
    {
        composed = false;
        if (drawnBefore && signature == lastDrawn && !Holds(signature, screenWidth, screenHeight))
        {
            Ensure(screenWidth, screenHeight);
            Rlgl.DrawRenderBatchActive();
            Blit(0, world.Id, 0, 0, width, height);
            keptWorld = signature;
            worldKept = true;
        }
        lastDrawn = signature;
        drawnBefore = true;
    }

    /// <summary>
    /// Puts the finished frame on the screen from the pictures: the world's (which <see cref="Holds"/>) and the UI's
    /// as <paramref name="ui"/>'s <see cref="UiLayer.Prepare"/> has just brought it up to date.
    /// </summary>
    public void ShowComposed(UiLayer ui)
    {
        Rlgl.DrawRenderBatchActive();
        if (!composed || composedFrom != ui.PicturesMade)
        {
            Compose(ui, 0, 0, width, height);
        }
        else
        {
            var changed = ui.Changed;
            for (var i = 0; i < changed.Count; i++)
            {
                var (left, top, right, bottom) = changed[i];
                Compose(ui, left, top, right, bottom);
            }
        }
        composed = true;
        composedFrom = ui.PicturesMade;
        Blit(frame.Id, 0, 0, 0, width, height);
        FramesFromWorldPicture++;
    }

    /// <summary>
    /// Brings the screen, which holds the last frame drawn from these pictures, up to date in one place (screen pixels
    /// from the top-left) where the UI's picture changed: the world's picture there, the UI's picture over it.
    /// </summary>
    public void ShowPart(UiLayer ui, (int Left, int Top, int Right, int Bottom) place)
    {
        Rlgl.DrawRenderBatchActive();
        var (left, top, right, bottom) = place;
        Blit(world.Id, 0, left, height - bottom, right - left, bottom - top);
        ui.DrawPictureWithin(left, top, right, bottom);
        // The finished picture was not brought up to date with the screen.
        composed = false;
        FramesFromWorldPicture++;
    }

    /// <summary>
    /// After the world of <paramref name="signature"/> was drawn only in part, over an earlier frame: no picture of it
    /// can be kept from this frame, but a next frame of the same world draws it whole and keeps that.
    /// </summary>
    public void WorldDrawnInPart(ulong signature)
    {
        composed = false;
        lastDrawn = signature;
        drawnBefore = true;
    }

    /// <summary>Puts the world's picture on the screen, for a UI drawn directly over it.</summary>
    public void ShowWorld()
    {
        Rlgl.DrawRenderBatchActive();
        Blit(world.Id, 0, 0, 0, width, height);
        composed = false;
        FramesFromWorldPicture++;
    }

    /// <summary>The finished picture inside a place (screen pixels from the top-left): the world there, the UI's picture over it.</summary>
    private void Compose(UiLayer ui, int left, int top, int right, int bottom)
    {
        // Framebuffers count rows from the bottom.
        Blit(world.Id, frame.Id, left, height - bottom, right - left, bottom - top);
        PixelSpace.BeginTextureMode(frame);
        ui.DrawPictureWithin(left, top, right, bottom);
        PixelSpace.EndTextureMode();
    }

    private static void Blit(uint from, uint to, int x, int y, int w, int h) => GlDirect.Blit(from, to, x, y, w, h);

    private void Ensure(int w, int h)
    {
        if (world.Id != 0 && w == width && h == height)
        {
            return;
        }
        Release();
        width = w;
        height = h;
        world = Raylib.LoadRenderTexture(w, h);
        frame = Raylib.LoadRenderTexture(w, h);
        composed = false;
    }

    private void Release()
    {
        if (world.Id != 0)
        {
            Raylib.UnloadRenderTexture(world);
            Raylib.UnloadRenderTexture(frame);
            world = default;
            frame = default;
            worldKept = false;
            composed = false;
        }
    }

    public void Dispose() => Release();
}

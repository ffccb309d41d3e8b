using Salvo.Engine;

namespace Salvo.Headless;

/// <summary>
/// Passes the pointer (mouse or script) to the game, unless an overlay drawn over the game takes it.
/// A press the overlay takes never reaches the game; if the game was holding the pointer when the
/// overlay took over, it sees a release so no press is left hanging.
/// </summary>
public sealed class PointerRouter
{
    /// <summary>Gets the position and the press/release edges; returns true when it takes the pointer.</summary>
    public delegate bool OverlayHandler(Vector2 position, bool pressed, bool released);

    private readonly InputState game;
    private readonly OverlayHandler? overlay;
    private bool down;
    private bool gameDown;

    public PointerRouter(InputState game, OverlayHandler? overlay)
    {
        this.game = game;
        this.overlay = overlay;
    }

    public void Set(Vector2 position, bool isDown)
    {
        var pressed = isDown && !down;
        var released = !isDown && down;
        down = isDown;
        if (overlay is not null && overlay(position, pressed, released))
        {
            if (gameDown)
            {
                gameDown = false;
                game.SetPointer(position, false);
            }
            return;
        }
        if (pressed)
        {
            gameDown = true;
            game.SetPointer(position, true);
        }
        else if (released && gameDown)
        {
            gameDown = false;
            game.SetPointer(position, false);
        }
        else
        {
            // Moves, and a press the overlay took earlier, which stays away from the game until released.
            game.MovePointer(position);
        }
    }
}

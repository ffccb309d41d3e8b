namespace Salvo.Engine;

/// <summary>Hears each frame of a host just after it ran: the screen it saw, its length and the game time at its end.</summary>
public interface IFrameListener
{
    void Frame(int screenWidth, int screenHeight, double seconds, double endTime);
}

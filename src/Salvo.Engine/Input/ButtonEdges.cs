namespace Salvo.Engine;

/// <summary>
/// A set of buttons (keys, pad buttons, pointer buttons) as the host reports them, with the edges of each taken
/// once per frame: held, went down, went up. A press and release between two frames count as both, in the same
/// frame, so a quick tap is never lost.
/// </summary>
internal sealed class ButtonEdges(int count)
{
    private readonly bool[] raw = new bool[count];
    private readonly bool[] pressSeen = new bool[count];
    private readonly bool[] releaseSeen = new bool[count];
    private readonly bool[] held = new bool[count];
    private readonly bool[] down = new bool[count];
    private readonly bool[] up = new bool[count];

    /// <summary>Sets whether button <paramref name="i"/> is down, as the host sees it now.</summary>
    public void Set(int i, bool isDown)
    {
        if (isDown && !raw[i])
        {
            pressSeen[i] = true;
        }
        else if (!isDown && raw[i])
        {
            releaseSeen[i] = true;
        }
        raw[i] = isDown;
    }

    /// <summary>Whether the button is held in this frame's snapshot.</summary>
    public bool Held(int i) => held[i];

    /// <summary>Whether the button went down since the frame before.</summary>
    public bool Down(int i) => down[i];

    /// <summary>Whether the button went up since the frame before.</summary>
    public bool Up(int i) => up[i];

    /// <summary>Whether any button went down since the frame before.</summary>
    public bool AnyDown { get; private set; }

    /// <summary>Takes the frame's snapshot of every button.</summary>
    public void Snapshot()
    {
        var anyDown = false;
        for (var i = 0; i < raw.Length; i++)
        {
            down[i] = pressSeen[i];
            up[i] = releaseSeen[i];
            held[i] = raw[i] || (pressSeen[i] && releaseSeen[i]);
            anyDown |= pressSeen[i];
            pressSeen[i] = false;
            releaseSeen[i] = false;
        }
        AnyDown = anyDown;
    }
}

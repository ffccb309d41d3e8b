namespace Salvo.Engine;

/// <summary>A UI text label. Rich-text colour tags (&lt;color=#RRGGBB&gt;…&lt;/color&gt;) are drawn when <see cref="RichText"/> is on.</summary>
public sealed class Text : Graphic
{
    private string text = "";

    public Text()
    {
        RaycastTarget = false;
    }

    public string Value
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>
    /// The font the label asks for. The desktop renderer draws every label in the game's one font and lays it
    /// out afresh each frame, so a label never holds a stale layout.
    /// </summary>
    public Font? Font { get; set; }

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get; set; } = 40;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool RichText { get; set; } = true;

    /// <summary>Outline width in canvas units (0 for none).</summary>
    public float Outline { get; set; }

    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.6f);

    /// <summary>Offset of a drop shadow in canvas units (zero for none).</summary>
    public Vector2 Shadow { get; set; }
}

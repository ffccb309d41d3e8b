namespace Salvo.Engine;

/// <summary>How a <see cref="Selectable"/> shows its state on its target graphic.</summary>
public enum SelectableTransition
{
    None,
    /// <summary>The target graphic is tinted by the state's colour times <see cref="ColorBlock.ColorMultiplier"/>.</summary>
    ColorTint,
}

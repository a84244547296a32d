namespace Wrecktown.Engine.UI;

/// <summary>How a selectable shows its hover, pressed and disabled states on its target image.</summary>
public enum SelectableTransition
{
    None,

    /// <summary>Multiplies the target's colour with one colour per state.</summary>
    ColorTint,

    /// <summary>Shows one sprite per state on the target.</summary>
    SpriteSwap,
}

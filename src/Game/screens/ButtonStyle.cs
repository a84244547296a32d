namespace Wrecktown.Game.Screens;

/// <summary>The three kinds of rectangular button.</summary>
public enum ButtonStyle
{
    /// <summary>Sunny orange: the main action of a screen (start, play, unlock).</summary>
    Primary,

    /// <summary>Sea blue: other actions (back, settings).</summary>
    Secondary,

    /// <summary>Cherry red: destructive or closing actions (reset, quit).</summary>
    Danger,
}

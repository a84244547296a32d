namespace Wrecktown.Engine.Input;

/// <summary>Which pointer button an edge belongs to. A touch is always the primary button.</summary>
public enum PointerButton
{
    /// <summary>Left mouse button or any touch.</summary>
    Primary,

    /// <summary>Right mouse button.</summary>
    Secondary,
}

namespace Wrecktown.Engine.UI;

/// <summary>The look a selectable shows.</summary>
public enum SelectableState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

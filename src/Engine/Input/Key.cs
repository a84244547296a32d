namespace Wrecktown.Engine.Input;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Back,
    F1,
    F2,
    F3,
    F11,
    F12,
}

using Raylib_cs;
using Wrecktown.Engine.Input;

namespace Wrecktown.Desktop.Input;

/// <summary>The mouse as the primary pointer, and the keys the game reads.</summary>
internal sealed class RaylibInput : IInputBackend
{
    private static readonly (KeyboardKey Raw, Key Key)[] s_Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Backspace, Key.Back), (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2),
        (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
    ];

    public void Sample(InputState state)
    {
        state.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        state.Pointer.Position = Raylib.GetMousePosition();
        state.Pointer.Pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        state.Pointer.Held = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.Pointer.Released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        state.Pointer.SecondaryPressed = Raylib.IsMouseButtonPressed(MouseButton.Right);
        state.Pointer.SecondaryHeld = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.Pointer.SecondaryReleased = Raylib.IsMouseButtonReleased(MouseButton.Right);
        // The queue keeps a press that was released again before this frame (a quick tap at a low frame rate),
        // which the per-frame key state misses.
        for (var raw = (KeyboardKey)Raylib.GetKeyPressed(); raw != KeyboardKey.Null; raw = (KeyboardKey)Raylib.GetKeyPressed())
        {
            foreach (var (known, key) in s_Keys)
            {
                if (known == raw && !state.WasKeyPressed(key))
                {
                    state.AddKeyPressed(key);
                }
            }
        }
    }
}

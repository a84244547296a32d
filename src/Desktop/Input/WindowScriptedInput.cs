using Raylib_cs;
using Wrecktown.Engine.Input;

namespace Wrecktown.Desktop.Input;

/// <summary>Scripted pointer in a real window: positions come from the script, the window size from raylib.</summary>
internal sealed class WindowScriptedInput(ScriptedInput script) : IInputBackend
{
    public void Sample(InputState state)
    {
        state.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        script.Sample(state);
    }
}

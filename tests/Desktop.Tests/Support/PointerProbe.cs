using Wrecktown.Engine.Scene;

namespace Wrecktown.Desktop.Tests.Support;

/// <summary>Game code reading the raw pointer the way the play screen does: counts presses, holds and releases.</summary>
internal sealed class PointerProbe : Behaviour
{
    public int Presses { get; private set; }

    public int HeldFrames { get; private set; }

    public int Releases { get; private set; }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetPointerDown)
        {
            Presses++;
        }

        if (input.GetPointer)
        {
            HeldFrames++;
        }

        if (input.GetPointerUp)
        {
            Releases++;
        }
    }
}

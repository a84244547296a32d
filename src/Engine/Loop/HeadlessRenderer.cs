namespace Wrecktown.Engine.Loop;

/// <summary>Draws nothing; used by tests and the headless mode.</summary>
public sealed class HeadlessRenderer : IRenderBackend
{
    public int FramesRendered { get; private set; }

    public void Render(GameEngine engine) => FramesRendered++;
}

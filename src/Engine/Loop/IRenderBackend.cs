namespace Wrecktown.Engine.Loop;

/// <summary>Draws the frame. The headless backend draws nothing.</summary>
public interface IRenderBackend
{
    /// <summary>Called once per frame after updates, on the main thread.</summary>
    void Render(GameEngine engine);
}

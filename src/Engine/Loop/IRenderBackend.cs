namespace Wrecktown.Engine.Loop;

/// <summary>Draws the frame. The headless backend draws nothing.</summary>
public interface IRenderBackend
{
    /// <summary>
    /// Called once per frame after updates, on the main thread; an overlapped physics step may be running meanwhile,
    /// so it reads nodes and leaves the physics world alone.
    /// </summary>
    void Render(GameEngine engine);
}

namespace Wrecktown.Engine.Loop;

/// <summary>A piece of the engine that runs once per frame at a fixed phase, on the main thread.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    /// <summary>Runs the system for the current frame.</summary>
    void Tick(GameEngine engine);
}

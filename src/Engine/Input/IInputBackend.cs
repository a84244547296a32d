namespace Wrecktown.Engine.Input;

/// <summary>Source of raw input; sampled once at the start of each frame on the main thread.</summary>
public interface IInputBackend
{
    /// <summary>Fills the pointer and the keys pressed this frame.</summary>
    void Sample(InputState state);
}

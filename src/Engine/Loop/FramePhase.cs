namespace Wrecktown.Engine.Loop;

/// <summary>Where a frame system runs within the frame.</summary>
public enum FramePhase
{
    /// <summary>After input sampling: UI pointer dispatch.</summary>
    Pointer,

    /// <summary>Fixed physics sub-steps and trigger detection.</summary>
    Physics,

    /// <summary>After behaviour updates, with delayed calls and routines: tweens, particles.</summary>
    LateUpdate,

    /// <summary>After rendering, before destruction.</summary>
    EndOfFrame,
}

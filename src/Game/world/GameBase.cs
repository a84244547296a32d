using Wrecktown.Game.Core;

namespace Wrecktown.Game.World;

/// <summary>Base of the game modes the play procedure drives: set up, per-frame step and clean-up. Main thread only.</summary>
public abstract class GameBase
{
    /// <summary>The mode this object implements.</summary>
    public abstract GameMode GameMode { get; }

    /// <summary>Sets the mode up; called when play starts and again on a reset.</summary>
    public virtual void Initialize()
    {
    }

    /// <summary>Cleans up; called when play ends, before a reset and before going back to the menu.</summary>
    public virtual void Shutdown()
    {
    }

    /// <summary>Called every frame while playing.</summary>
    public virtual void Update(float elapseSeconds, float realElapseSeconds)
    {
    }
}

namespace Wrecktown.Engine.Audio;

/// <summary>Which clock a fade runs on.</summary>
public enum AudioTimeBase
{
    /// <summary>Real seconds: the fade goes on while the game is paused.</summary>
    Real,

    /// <summary>Game seconds (real time scaled by the game speed): the fade stands still while the game is paused.</summary>
    Game,
}

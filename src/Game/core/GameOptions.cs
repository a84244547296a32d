using Wrecktown.Engine.Audio;

namespace Wrecktown.Game.Core;

/// <summary>What the host hands the game at start: where data lives and how the host layer behaves.</summary>
public sealed class GameOptions
{
    /// <summary>Folder of settings.json and log.txt.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The folder that holds "Assets/GameMain" (next to the executable).</summary>
    public required string ContentRoot { get; init; }

    /// <summary>Rewarded videos unlock at once, without the host layer.</summary>
    public bool SimulatedRewards { get; init; }

    /// <summary>
    /// The procedure machine runs the game's flow from launch to play. Off for stages that show the world without
    /// the flow (benchmark views, the city pictures); the machine is then left out.
    /// </summary>
    public bool StartFlow { get; init; } = true;

    /// <summary>No window and no sound device.</summary>
    public bool Headless { get; init; }

    /// <summary>
    /// Frames advance by a fixed step (headless, or <c>--fixed-dt</c> in a window): whatever the game waits for must
    /// then come with frames, not with the wall clock, so a frame waits for a file read asked for earlier.
    /// </summary>
    public bool FixedTimeStep { get; init; }

    /// <summary>Where sound goes; null plays silently (headless, or no sound device). The host owns it.</summary>
    public IAudioBackend? Audio { get; init; }
}

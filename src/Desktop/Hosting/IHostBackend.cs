using Wrecktown.Engine.Audio;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// What differs between a windowed and a headless run: the renderer, input, audio and the window's own clock and
/// close button. <see cref="GameSession"/> runs the one loop over either. Main thread only.
/// </summary>
internal interface IHostBackend : IDisposable
{
    /// <summary>
    /// Puts the renderer and input into the session's engine and opens the audio (unless <see cref="OpenAudio"/> did);
    /// false when it cannot. <paramref name="beforeEngine"/> runs before the engine is touched: the game may still be
    /// in the making on another thread until then.
    /// </summary>
    bool Open(GameSession session, Action beforeEngine);

    /// <summary>Slow to open, so worth building the game meanwhile (a window on a display that answers).</summary>
    bool OpensWhileBuilding { get; }

    /// <summary>Opens the sound device ahead of <see cref="Open"/>, for a game built before the window is; its backend or null.</summary>
    IAudioBackend? OpenAudio();

    /// <summary>The sound device's backend, or null to play silently.</summary>
    IAudioBackend? Audio { get; }

    /// <summary>Saves the next drawn frame as a PNG; null where nothing is drawn.</summary>
    Action<string>? Screenshot { get; }

    /// <summary>Frames a run stops after when the command line names no limit; null for none.</summary>
    int? DefaultFrameLimit(bool scripted);

    /// <summary>A script run without a frame limit ends when the script does.</summary>
    bool EndsWithScript { get; }

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Seconds the last frame took, used when no fixed step is set.</summary>
    float FrameTime { get; }

    /// <summary>After the game is built, before the first frame.</summary>
    void Started(GameSession session);

    /// <summary>After the last frame, before the framework shuts down: reports and the exit screenshot.</summary>
    void Stopped(GameSession session, ViewRun? view);
}

using Wrecktown.Engine.Audio;

namespace Wrecktown.Desktop.Hosting;

/// <summary>No window and no sound device: the engine's headless renderer and the scripted pointer.</summary>
internal sealed class HeadlessHostBackend : IHostBackend
{
    /// <summary>Frames an unscripted headless run lasts without <c>--frames</c>.</summary>
    public const int DefaultFrames = 600;

    public IAudioBackend? Audio => null;

    public Action<string>? Screenshot => null;

    public bool EndsWithScript => true;

    public bool CloseRequested => false;

    public float FrameTime => DesktopHost.DefaultHeadlessDt;

    public bool OpensWhileBuilding => false;

    public IAudioBackend? OpenAudio() => null;

    public bool Open(GameSession session, Action beforeEngine)
    {
        beforeEngine();
        session.Engine.Input.ScreenSize = new(session.Options.Width, session.Options.Height);
        return true;
    }

    public int? DefaultFrameLimit(bool scripted) => scripted ? null : DefaultFrames;

    public void Started(GameSession session)
    {
    }

    public void Stopped(GameSession session, ViewRun? view)
    {
    }

    public void Dispose()
    {
    }
}

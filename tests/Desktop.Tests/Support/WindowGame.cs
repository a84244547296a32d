using System.Numerics;
using Raylib_cs;
using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.HostLayer;
using Wrecktown.Desktop.Input;
using Wrecktown.Desktop.Rendering;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.UI;
using Wrecktown.Framework.Base;
using Wrecktown.Game.Content;
using Wrecktown.Game.Core;

namespace Wrecktown.Desktop.Tests.Support;

/// <summary>
/// The game in a real window inside the test process, drawn by the desktop renderers, with the host layer installed
/// as the session installs it; stepped at 1/60 s by the test. Needs a display (Xvfb will do).
/// </summary>
internal sealed class WindowGame : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly GameWindow m_Window;
    private readonly RaylibRenderer m_Renderer;

    private readonly RaylibInput? m_PlayerInput;

    /// <summary>
    /// Opens the window. With <paramref name="playerInput"/> the real mouse and keyboard drive the game (as in a
    /// windowed run without a script).
    /// </summary>
    /// <param name="flow">Runs the game's own flow from launch instead of the host layer alone.</param>
    public WindowGame(AdsMode mode, int width = 1280, int height = 720, bool flow = false, bool playerInput = false)
    {
        DataDirectory = GameProcess.TempDir();
        DisplayHold.Ensure();
        // Drawn as the game draws on this machine without options: the same multisampling and shadows.
        m_Window = GameWindow.TryOpen(width, height, "Wrecktown test", GraphicsSettings.Resolve(null, null))
            ?? throw new InvalidOperationException("The window could not be opened.");
        m_Renderer = m_Window.Renderer;
        Input = new ScriptedInput();
        m_PlayerInput = playerInput ? new RaylibInput() : null;
        Engine = new GameEngine(m_PlayerInput ?? (IInputBackend)Input, m_Renderer);
        Engine.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Framework = StartupScene.Build(Engine, new GameOptions { DataDirectory = DataDirectory, ContentRoot = GameSession.ContentRoot, StartFlow = flow });
        HostLayer = DesktopHostLayer.Install(Engine, mode);
        Step();
        if (!flow)
        {
            GameEntry.Ad!.Init();
        }
    }

    /// <summary>Steps until the active node of that name exists; false after <paramref name="seconds"/> of frames.</summary>
    public bool StepUntilNode(string name, float seconds = 15f)
    {
        for (int i = 0; i < seconds / Dt && Engine.Scenes.Find(name) == null; i++)
        {
            Step();
        }

        return Engine.Scenes.Find(name) != null;
    }

    /// <summary>Clicks the active node of that name at its centre on screen, as a script's click-node does.</summary>
    public void ClickNode(string name)
    {
        var node = Engine.Scenes.Find(name) ?? throw new InvalidOperationException($"No active node '{name}'.");
        if (!Engine.GetSystem<UiSystem>()!.TryGetScreenPoint(node, out var point))
        {
            throw new InvalidOperationException($"'{name}' is not on screen.");
        }

        Input.Click(point);
        Step(3);
    }

    public GameEngine Engine { get; }

    /// <summary>The world renderer drawing into the window.</summary>
    public RaylibRenderer Renderer => m_Renderer;

    /// <summary>The real mouse and keyboard, when the window was opened with them.</summary>
    public RaylibInput? PlayerInput => m_PlayerInput;

    public ScriptedInput Input { get; }

    public FrameworkBase Framework { get; }

    public DesktopHostLayer HostLayer { get; }

    public string DataDirectory { get; }

    public void Step(int frames = 1) => Engine.StepFrames(frames, Dt);

    public void StepSeconds(float seconds) => Engine.StepSeconds(seconds, Dt);

    /// <summary>Draws one more frame and saves it as a PNG.</summary>
    public void Screenshot(string path)
    {
        m_Renderer.RequestScreenshot(path);
        Step();
    }

    /// <summary>The colour of a window pixel in a saved screenshot.</summary>
    public static Color PixelOf(string path, int x, int y)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            return Raylib.GetImageColor(image, x, y);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        Framework.Shutdown();
        m_PlayerInput?.Dispose();
        m_Window.Dispose();
        try
        {
            Directory.Delete(DataDirectory, true);
        }
        catch (IOException)
        {
        }
    }
}

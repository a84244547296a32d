using Raylib_cs;
using Wrecktown.Desktop.Rendering;
using Wrecktown.Desktop.Rendering.UI;
using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// The raylib window with the world and UI renderers drawing into it, opened with the graphics settings every
/// windowed run shares (the game, the window benchmarks, the window tests). Main thread only; one at a time.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private bool m_Disposed;

    private GameWindow(GraphicsSettings graphics, UiRenderer ui)
    {
        Graphics = graphics;
        Renderer = new RaylibRenderer { ShadowsEnabled = graphics.Shadows };
        Ui = ui;
        Renderer.AddLayer(Ui.BackgroundLayer);
        Renderer.AddLayer(Ui.ForegroundLayer);
    }

    public GraphicsSettings Graphics { get; }

    public RaylibRenderer Renderer { get; }

    public UiRenderer Ui { get; }

    /// <summary>
    /// Opens the window (<paramref name="flags"/> added to the settings' own), or logs why it could not and returns
    /// null.
    /// </summary>
    public static GameWindow? TryOpen(int width, int height, string title, GraphicsSettings graphics, ConfigFlags flags = 0)
    {
        if (!DisplayProbe.IsAvailable(out _))
        {
            // Says why.
            TryOpenBare(width, height, title, graphics, flags);
            return null;
        }

        GraphicsDriverPreload.Start();

        // The interface's pictures and fonts start decoding on the thread pool before the window opens, which
        // takes a tenth of a second or more: the first frame needs some of them.
        var ui = new UiRenderer(GameSession.ContentRoot);
        if (!TryOpenBare(width, height, title, graphics, flags))
        {
            ui.Dispose();
            return null;
        }

        return new GameWindow(graphics, ui);
    }

    /// <summary>Only the window, for callers that bring their own renderers and close it themselves.</summary>
    public static bool TryOpenBare(int width, int height, string title, GraphicsSettings graphics, ConfigFlags flags = 0)
    {
        if (!DisplayProbe.IsAvailable(out string reason))
        {
            Log.Error($"No display to open a window on: {reason}. Run with --headless, or under a display (for example xvfb-run).");
            return false;
        }

        if (graphics.Multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened.");
            return false;
        }

        return true;
    }

    /// <summary>The renderers let their GPU resources go, then the window closes.</summary>
    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        Ui.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}

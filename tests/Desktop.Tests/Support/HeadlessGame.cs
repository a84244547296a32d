using System.Numerics;
using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.HostLayer;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Loop;
using Wrecktown.Framework.Base;
using Wrecktown.Game.Content;
using Wrecktown.Game.Core;

namespace Wrecktown.Desktop.Tests.Support;

/// <summary>
/// The game headless with the desktop host layer installed as the session installs it, stepped at 1/60 s, with a
/// scripted pointer and a data directory of its own that is deleted afterwards.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <param name="flow">Runs the game's own flow from launch (menu, city selection, play) instead of the host layer alone.</param>
    public HeadlessGame(AdsMode mode, bool simulatedRewards = false, bool flow = false)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "wrecktown-desktop-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Input = new ScriptedInput();
        Engine = new GameEngine(Input);
        Framework = StartupScene.Build(Engine, new GameOptions
        {
            DataDirectory = DataDirectory,
            ContentRoot = AppContext.BaseDirectory,
            SimulatedRewards = simulatedRewards,
            Headless = true,

            // Without the flow the host layer stands on its own: the tests start the ad component themselves.
            StartFlow = flow,
        });
        var layer = DesktopHostLayer.Install(Engine, mode);
        Activity = layer.Activity;
        View = layer.View;
        Step();
        if (!flow)
        {
            GameEntry.Ad!.Init();
        }
    }

    public GameEngine Engine { get; }

    public ScriptedInput Input { get; }

    public FrameworkBase Framework { get; }

    public DesktopActivity Activity { get; }

    public AdOverlayView View { get; }

    public string DataDirectory { get; }

    public string SettingsFile => Path.Combine(DataDirectory, Wrecktown.Framework.Settings.SettingStore.FileName);

    public void Step(int frames = 1) => Engine.StepFrames(frames, Dt);

    public void StepSeconds(float seconds) => Engine.StepSeconds(seconds, Dt);

    /// <summary>Clicks the active node of that name at its centre on screen, as a script's click-node does.</summary>
    public void ClickNode(string name)
    {
        var node = Engine.Scenes.Find(name) ?? throw new InvalidOperationException($"No active node '{name}'.");
        if (!Engine.GetSystem<Wrecktown.Engine.UI.UiSystem>()!.TryGetScreenPoint(node, out var point))
        {
            throw new InvalidOperationException($"'{name}' is not on screen.");
        }

        Click(point);
    }

    /// <summary>Steps until the active node of that name exists; false after <paramref name="seconds"/> of frames.</summary>
    public bool StepUntilNode(string name, float seconds = 10f)
    {
        for (int i = 0; i < seconds / Dt; i++)
        {
            if (Engine.Scenes.Find(name) != null)
            {
                return true;
            }

            Step();
        }

        return Engine.Scenes.Find(name) != null;
    }

    public void Click(Vector2 at)
    {
        Input.Click(at);
        Step(3);
    }

    public void Dispose()
    {
        Framework.Shutdown();
        try
        {
            Directory.Delete(DataDirectory, true);
        }
        catch (IOException)
        {
        }
    }
}

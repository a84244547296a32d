using System.Numerics;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Loop;
using Wrecktown.Framework.Base;
using Wrecktown.Game.Content;
using Wrecktown.Game.Core;

namespace Wrecktown.Game.Tests.Support;

/// <summary>
/// The whole game headless: the start-up scene with the framework, stepped at a fixed 1/60 s, a scripted pointer,
/// and a fresh data directory that is deleted afterwards. With <c>startFlow</c> the procedures run from launch on,
/// as in the game; without it the framework stands idle for tests that drive the parts themselves.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public const float Dt = 1f / 60f;

    public GameTestHost(string? dataDirectory = null, bool simulatedRewards = false, bool startFlow = false, string? contentRoot = null)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "wrecktown-test-" + Guid.NewGuid().ToString("N"));
        OwnsDataDirectory = dataDirectory == null;
        Directory.CreateDirectory(DataDirectory);
        Input = new ScriptedInput();
        Engine = new GameEngine(Input);
        Framework = StartupScene.Build(Engine, new GameOptions
        {
            DataDirectory = DataDirectory,
            ContentRoot = contentRoot ?? AppContext.BaseDirectory,
            SimulatedRewards = simulatedRewards,
            Headless = true,
            StartFlow = startFlow,
        });
    }

    public GameEngine Engine { get; }

    public ScriptedInput Input { get; }

    public FrameworkBase Framework { get; }

    public string DataDirectory { get; }

    private bool OwnsDataDirectory { get; }

    public void Step(int frames = 1) => Engine.StepFrames(frames, Dt);

    public void StepSeconds(float seconds) => Engine.StepSeconds(seconds, Dt);

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public void Click(float x, float y)
    {
        Input.Click(new Vector2(x, y));
        Step(3);
    }

    public void Dispose()
    {
        Framework.Shutdown();
        if (OwnsDataDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, true);
            }
            catch (IOException)
            {
            }
        }
    }
}

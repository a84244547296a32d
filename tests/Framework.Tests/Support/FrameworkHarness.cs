using Wrecktown.Engine.Loop;
using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Tests.Support;

/// <summary>A headless engine with the framework in its start-up scene, stepped at a fixed 1/60 s.</summary>
internal sealed class FrameworkHarness : IDisposable
{
    public const float Dt = 1f / 60f;

    public FrameworkHarness(params FrameworkModule[] modules)
    {
        Engine = new GameEngine();
        Framework = Engine.Scenes.StartupScene.CreateNode("Framework").AddBehaviour<FrameworkBase>();
        foreach (var m in modules)
        {
            Framework.AddModule(m);
        }
    }

    public GameEngine Engine { get; }

    public FrameworkBase Framework { get; }

    public long Frame => Engine.Clock.FrameCount;

    public void Step(int frames = 1) => Engine.StepFrames(frames, Dt);

    /// <summary>Steps until the condition holds; file reads run on the thread pool, so allow real time too.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
            if (i > 10)
            {
                Thread.Sleep(1);
            }
        }

        return condition();
    }

    public void Dispose() => Framework.Shutdown();
}

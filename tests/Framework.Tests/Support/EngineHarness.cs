/*
 * Starts an engine with the framework on a node that tests can reach, adds the given modules in
 * argument order, and steps frames on demand until Dispose shuts the framework down.
 */
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Tests.Support;

/// <summary>A headless engine with the framework on a node of the start-up scene, stepped at a fixed 1/60 s.</summary>
internal sealed class EngineHarness : IDisposable
{
    public const float Dt = 1f / 60f;

    public EngineHarness(params FrameworkModule[] modules)
    {
        Engine = new GameEngine();
        FrameworkNode = Engine.Scenes.StartupScene.CreateNode("Framework");
        Framework = FrameworkNode.AddBehaviour<FrameworkBase>();
        foreach (var m in modules)
        {
            Framework.AddModule(m);
        }
    }

    public GameEngine Engine { get; }

    public SceneNode FrameworkNode { get; }

    public FrameworkBase Framework { get; }

    /// <summary>
    /// Hands the module back as its own type, so a test can create, add and keep it in one
    /// expression.
    /// </summary>
    public T Add<T>(T module)
        where T : FrameworkModule => Framework.AddModule(module);

    public void Step(int frames = 1) => Engine.StepFrames(frames, Dt);

    public void Dispose() => Framework.Shutdown();
}

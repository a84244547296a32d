using Wrecktown.Engine.Scene;

namespace Wrecktown.Framework.Resources;

/// <summary>
/// A code-built scene as the asset catalogue serves it: a callback that fills a freshly created scene, and the
/// asset names it depends on, which the scene loader reports as progress.
/// </summary>
public sealed class SceneBuilder
{
    private readonly Action<Scene> m_Populate;

    public SceneBuilder(Action<Scene> populate, IReadOnlyList<string>? dependencyAssetNames = null)
    {
        ArgumentNullException.ThrowIfNull(populate);
        m_Populate = populate;
        DependencyAssetNames = dependencyAssetNames ?? [];
        Steps = [];
    }

    /// <summary>A scene built in named steps; the step names are its dependency asset names.</summary>
    public SceneBuilder(IReadOnlyList<SceneBuildStep> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        Steps = steps;
        DependencyAssetNames = steps.Select(s => s.Name).ToArray();
        m_Populate = scene =>
        {
            foreach (var step in steps)
            {
                foreach (var root in step.Build())
                {
                    scene.Add(root);
                }
            }
        };
    }

    /// <summary>The named steps, when the scene is built in steps; empty otherwise.</summary>
    public IReadOnlyList<SceneBuildStep> Steps { get; }

    /// <summary>Asset names the scene needs, in the order they are reported.</summary>
    public IReadOnlyList<string> DependencyAssetNames { get; }

    /// <summary>Creates the scene's nodes in <paramref name="scene"/>. Main thread only.</summary>
    public void Populate(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        m_Populate(scene);
    }
}

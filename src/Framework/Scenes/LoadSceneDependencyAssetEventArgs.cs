/*
 * Carries one finished build step of a loading scene from SceneLoader to the event's handlers: the
 * instance comes from RecyclePool, Fill sets all its data and Clear empties it again.
 */
using Wrecktown.Framework.Events;

namespace Wrecktown.Framework.Scenes;

/// <summary>One dependency of a loading scene is ready. Raised queued on the event hub.</summary>
public sealed class LoadSceneDependencyAssetEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    public override int Id => EventId;

    public string SceneAssetName { get; private set; } = string.Empty;

    public string DependencyAssetName { get; private set; } = string.Empty;

    /// <summary>
    /// Includes the step just built, as SceneLoader raises its step index before filling: 3 steps
    /// give 1, 2, 3.
    /// </summary>
    public int LoadedCount { get; private set; }

    public int TotalCount { get; private set; }

    public object? UserData { get; private set; }

    public LoadSceneDependencyAssetEventArgs Fill(string sceneAssetName, string dependencyAssetName, int loadedCount, int totalCount, object? userData)
    {
        SceneAssetName = sceneAssetName;
        DependencyAssetName = dependencyAssetName;
        LoadedCount = loadedCount;
        TotalCount = totalCount;
        UserData = userData;
        return this;
    }

    /// <summary>
    /// Dropping UserData keeps a pooled instance from holding the caller's object alive.
    /// </summary>
    public override void Clear()
    {
        SceneAssetName = string.Empty;
        DependencyAssetName = string.Empty;
        LoadedCount = 0;
        TotalCount = 0;
        UserData = null;
    }
}

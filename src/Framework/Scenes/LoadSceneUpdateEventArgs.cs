/*
 * Carries a scene's loading progress from SceneLoader to the event's handlers in a pooled object
 * that Fill sets and Clear empties.
 */
using Wrecktown.Framework.Events;

namespace Wrecktown.Framework.Scenes;

/// <summary>A scene's loading progress moved on (0 to 1). Raised queued on the event hub.</summary>
public sealed class LoadSceneUpdateEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    public override int Id => EventId;

    public string SceneAssetName { get; private set; } = string.Empty;

    /// <summary>
    /// Steps built divided by steps plus one, so 1 is kept for the finished scene: 3 steps give 0,
    /// 0.25, 0.5, 0.75, 1.
    /// </summary>
    public float Progress { get; private set; }

    public object? UserData { get; private set; }

    public LoadSceneUpdateEventArgs Fill(string sceneAssetName, float progress, object? userData)
    {
        SceneAssetName = sceneAssetName;
        Progress = progress;
        UserData = userData;
        return this;
    }

    public override void Clear()
    {
        SceneAssetName = string.Empty;
        Progress = 0;
        UserData = null;
    }
}

using Wrecktown.Framework.Events;

namespace Wrecktown.Framework.Scenes;

/// <summary>A scene has loaded. Raised queued on the event hub.</summary>
public sealed class LoadSceneSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    public override int Id => EventId;

    public string SceneAssetName { get; private set; } = string.Empty;

    /// <summary>Seconds of real time from the request to the loaded scene.</summary>
    public float Duration { get; private set; }

    public object? UserData { get; private set; }

    public LoadSceneSuccessEventArgs Fill(string sceneAssetName, float duration, object? userData)
    {
        SceneAssetName = sceneAssetName;
        Duration = duration;
        UserData = userData;
        return this;
    }

    public override void Clear()
    {
        SceneAssetName = string.Empty;
        Duration = 0;
        UserData = null;
    }
}

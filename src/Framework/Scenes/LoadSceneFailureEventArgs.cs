/*
 * Reports a load that SceneLoader refused, could not get an asset for or had to abandon when a
 * build step threw, as a pooled object set through Fill.
 */
using Wrecktown.Framework.Events;

namespace Wrecktown.Framework.Scenes;

/// <summary>A scene could not be loaded. Raised queued on the event hub.</summary>
public sealed class LoadSceneFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    public override int Id => EventId;

    public string SceneAssetName { get; private set; } = string.Empty;

    public string ErrorMessage { get; private set; } = string.Empty;

    /// <summary>
    /// A refused duplicate request bears the same scene name as the earlier load, so this is what
    /// can tell them apart.
    /// </summary>
    public object? UserData { get; private set; }

    public LoadSceneFailureEventArgs Fill(string sceneAssetName, string errorMessage, object? userData)
    {
        SceneAssetName = sceneAssetName;
        ErrorMessage = errorMessage;
        UserData = userData;
        return this;
    }

    public override void Clear()
    {
        SceneAssetName = string.Empty;
        ErrorMessage = string.Empty;
        UserData = null;
    }
}

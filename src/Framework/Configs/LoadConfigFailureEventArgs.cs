/*
 * Carries a failed config load to event hub listeners; ConfigTable acquires an instance from
 * RecyclePool, fills it and fires it.
 */
using Wrecktown.Framework.Events;

namespace Wrecktown.Framework.Configs;

/// <summary>A config could not be loaded or was refused. Raised queued on the event hub.</summary>
public sealed class LoadConfigFailureEventArgs : GameEventArgs
{
    /// <summary>
    /// ConfigTable also counts the hub's listeners by this id and logs the error itself when there
    /// are none.
    /// </summary>
    public static readonly int EventId = EventIdAllocator.Next();

    public override int Id => EventId;

    public string ConfigName { get; private set; } = string.Empty;

    public string ConfigAssetName { get; private set; } = string.Empty;

    public string ErrorMessage { get; private set; } = string.Empty;

    public object? UserData { get; private set; }

    public LoadConfigFailureEventArgs Fill(string configName, string configAssetName, string errorMessage, object? userData)
    {
        ConfigName = configName;
        ConfigAssetName = configAssetName;
        ErrorMessage = errorMessage;
        UserData = userData;
        return this;
    }

    public override void Clear()
    {
        ConfigName = string.Empty;
        ConfigAssetName = string.Empty;
        ErrorMessage = string.Empty;
        // Nulling this stops a cleared instance from keeping the requester's object alive.
        UserData = null;
    }
}

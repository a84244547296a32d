using Wrecktown.Framework.Events;

namespace Wrecktown.Framework.Configs;

/// <summary>A config has loaded into the config table. Raised queued on the event hub.</summary>
public sealed class LoadConfigSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    public override int Id => EventId;

    public string ConfigName { get; private set; } = string.Empty;

    public string ConfigAssetName { get; private set; } = string.Empty;

    public float Duration { get; private set; }

    /// <summary>What the requester passed; results are told apart by it.</summary>
    public object? UserData { get; private set; }

    public LoadConfigSuccessEventArgs Fill(string configName, string configAssetName, float duration, object? userData)
    {
        ConfigName = configName;
        ConfigAssetName = configAssetName;
        Duration = duration;
        UserData = userData;
        return this;
    }

    public override void Clear()
    {
        ConfigName = string.Empty;
        ConfigAssetName = string.Empty;
        Duration = 0;
        UserData = null;
    }
}

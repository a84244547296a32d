using Wrecktown.Framework.Events;

namespace Wrecktown.Framework.Sound;

/// <summary>A requested sound started playing. Raised queued on the event hub.</summary>
public sealed class PlaySoundSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    public override int Id => EventId;

    public int SerialId { get; private set; }

    public string SoundAssetName { get; private set; } = string.Empty;

    /// <summary>The slot the sound plays in (it may have moved on by the time the event arrives).</summary>
    public SoundAgent? SoundAgent { get; private set; }

    /// <summary>Real seconds from the request to the start; 0 when the clip was loaded already.</summary>
    public float Duration { get; private set; }

    public object? UserData { get; private set; }

    public PlaySoundSuccessEventArgs Fill(int serialId, string soundAssetName, SoundAgent agent, float duration, object? userData)
    {
        SerialId = serialId;
        SoundAssetName = soundAssetName;
        SoundAgent = agent;
        Duration = duration;
        UserData = userData;
        return this;
    }

    public override void Clear()
    {
        SerialId = 0;
        SoundAssetName = string.Empty;
        SoundAgent = null;
        Duration = 0;
        UserData = null;
    }
}

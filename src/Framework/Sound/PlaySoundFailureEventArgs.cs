/*
 * Carries the details of one failed sound request to event listeners. SoundPlayer.Fail takes an
 * instance from RecyclePool, Fill overwrites all its data, and the hub fires it; Clear undoes Fill
 * so that an instance can be reused.
 */
using Wrecktown.Framework.Events;

namespace Wrecktown.Framework.Sound;

/// <summary>A requested sound will not play. Raised queued on the event hub.</summary>
public sealed class PlaySoundFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    public override int Id => EventId;

    public int SerialId { get; private set; }

    public string SoundAssetName { get; private set; } = string.Empty;

    public string SoundGroupName { get; private set; } = string.Empty;

    public PlaySoundErrorCode ErrorCode { get; private set; }

    public string ErrorMessage { get; private set; } = string.Empty;

    public object? UserData { get; private set; }

    /// <summary>
    /// Returns this instance so that acquiring, filling and firing fit in one expression.
    /// </summary>
    public PlaySoundFailureEventArgs Fill(int serialId, string soundAssetName, string soundGroupName, PlaySoundErrorCode errorCode, string errorMessage, object? userData)
    {
        SerialId = serialId;
        SoundAssetName = soundAssetName;
        SoundGroupName = soundGroupName;
        ErrorCode = errorCode;
        ErrorMessage = errorMessage;
        UserData = userData;
        return this;
    }

    public override void Clear()
    {
        SerialId = 0;
        SoundAssetName = string.Empty;
        SoundGroupName = string.Empty;
        // The default is SoundGroupNotExist, so a cleared instance has no distinct "no error"
        // code.
        ErrorCode = default;
        ErrorMessage = string.Empty;
        // Drops the reference so that a recycled instance does not keep the caller's object alive.
        UserData = null;
    }
}

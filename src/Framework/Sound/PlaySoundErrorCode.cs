namespace Wrecktown.Framework.Sound;

/// <summary>Why a sound did not play.</summary>
public enum PlaySoundErrorCode
{
    /// <summary>The named group is not configured.</summary>
    SoundGroupNotExist,

    /// <summary>The group has no playing slots.</summary>
    SoundGroupHasNoAgent,

    /// <summary>The asset could not be loaded (missing file, no asset source).</summary>
    LoadAssetFailure,

    /// <summary>The bytes are no playable sound file.</summary>
    DecodeFailure,

    /// <summary>The group is full of sounds of higher priority.</summary>
    IgnoredDueToLowPriority,

    /// <summary>The audio device would not start the sound.</summary>
    PlayFailure,
}

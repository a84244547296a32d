namespace Wrecktown.Framework.Sound;

/// <summary>
/// How one sound plays. The player copies the values when the sound is requested, so a caller may reuse one
/// instance for many requests. Main thread only.
/// </summary>
public sealed class PlaySoundParams
{
    /// <summary>Distance within which a positional sound plays at full volume.</summary>
    public const float DefaultMinDistance = 150f;

    /// <summary>Distance beyond which a positional sound gets no quieter.</summary>
    public const float DefaultMaxDistance = 1500f;

    /// <summary>Where in the clip to begin, in seconds.</summary>
    public float Time { get; set; }

    /// <summary>Silent on its own, whatever its group does.</summary>
    public bool MuteInSoundGroup { get; set; }

    public bool Loop { get; set; }

    /// <summary>
    /// Playing priority, lower numbers more important (0 the most): when its group is full, a sound replaces the
    /// group's least important sound if that one is less important than itself.
    /// </summary>
    public int Priority { get; set; }

    /// <summary>Volume 0–1 within the group; the group's volume multiplies it.</summary>
    public float VolumeInSoundGroup { get; set; } = 1f;

    /// <summary>Rise from silence over this many seconds, on the group's fade clock.</summary>
    public float FadeInSeconds { get; set; }

    /// <summary>Playback speed, 1 normal.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Fixed stereo position, −1 left, 0 centre, 1 right; a positional sound's side is added to it.</summary>
    public float PanStereo { get; set; }

    /// <summary>0 flat (same volume everywhere), 1 fully positional: quieter with distance from the main camera and panned to its side.</summary>
    public float SpatialBlend { get; set; }

    public float MinDistance { get; set; } = DefaultMinDistance;

    public float MaxDistance { get; set; } = DefaultMaxDistance;

    /// <summary>A copy with the same values.</summary>
    public PlaySoundParams Clone() => (PlaySoundParams)MemberwiseClone();
}

namespace Wrecktown.Engine.Audio;

/// <summary>
/// A sound file a backend has taken in, ready to be played by any number of voices at once. Backends derive
/// their own clip types to hold decoded or encoded data. Main thread only.
/// </summary>
public class AudioClip
{
    protected internal AudioClip(string name, in AudioFileInfo info, bool streamed)
    {
        Name = name;
        Info = info;
        Streamed = streamed;
    }

    /// <summary>What the clip was loaded as: usually its asset path.</summary>
    public string Name { get; }

    public AudioFileInfo Info { get; }

    /// <summary>Length in seconds.</summary>
    public float Duration => (float)Info.Duration;

    /// <summary>Decoded while playing rather than once at load: music.</summary>
    public bool Streamed { get; }

    /// <summary>Set once the backend has let the clip go; it can no longer be played.</summary>
    public bool IsUnloaded { get; internal set; }

    public override string ToString() => Name;
}

namespace Wrecktown.Engine.Audio;

/// <summary>What happens to a voice when its running fade reaches its target.</summary>
public enum AudioFadeEnd
{
    None,
    Pause,
    Stop,
}

using Wrecktown.Framework.Events;

namespace Wrecktown.Game.Play.Events;

/// <summary>A rewarded video unlocked a weather.</summary>
public sealed class EventUnLockWeather : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    /// <summary>The weather key ("RainBtn", "SnowBtn").</summary>
    public string m_name = string.Empty;

    public override int Id => EventId;

    public EventUnLockWeather Fill(string name)
    {
        m_name = name;
        return this;
    }

    public override void Clear() => m_name = string.Empty;
}

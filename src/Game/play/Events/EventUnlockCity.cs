using Wrecktown.Framework.Events;

namespace Wrecktown.Game.Play.Events;

/// <summary>A rewarded video unlocked a city.</summary>
public sealed class EventUnlockCity : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    /// <summary>The city key ("city02" to "city05").</summary>
    public string m_name = string.Empty;

    public override int Id => EventId;

    public EventUnlockCity Fill(string name)
    {
        m_name = name;
        return this;
    }

    public override void Clear() => m_name = string.Empty;
}

/*
 * Carries an unlocked backdrop's key to subscribers, set through Fill before the event is fired.
 */
using Wrecktown.Framework.Events;

namespace Wrecktown.Game.Play.Events;

/// <summary>A rewarded video unlocked a backdrop.</summary>
public sealed class EventUnLockBG : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    /// <summary>The backdrop key.</summary>
    public string m_name = string.Empty;

    public override int Id => EventId;

    public EventUnLockBG Fill(string name)
    {
        m_name = name;
        return this;
    }

    /// <summary>
    /// Empties the key so that a reused instance cannot report the previous backdrop.
    /// </summary>
    public override void Clear() => m_name = string.Empty;
}

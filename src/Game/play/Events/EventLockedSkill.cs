/*
 * Carries an unlocked skill's name to subscribers, who match it by an id allocated once per run.
 */
using Wrecktown.Framework.Events;

namespace Wrecktown.Game.Play.Events;

/// <summary>A rewarded video unlocked a skill.</summary>
public sealed class EventLockedSkill : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    /// <summary>The unlocked skill's identifier.</summary>
    public string m_name = string.Empty;

    public override int Id => EventId;

    /// <summary>
    /// Returns this same instance, so filling can be chained inside the firing call.
    /// </summary>
    public EventLockedSkill Fill(string name)
    {
        m_name = name;
        return this;
    }

    public override void Clear() => m_name = string.Empty;
}

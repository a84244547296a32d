using Wrecktown.Framework.Events;

namespace Wrecktown.Game.Play.Events;

/// <summary>A skill button was pressed while its skill is unlocked.</summary>
public sealed class EventSelectSkill : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    /// <summary>The pressed skill's identifier.</summary>
    public string m_name = string.Empty;

    public override int Id => EventId;

    public EventSelectSkill Fill(string name)
    {
        m_name = name;
        return this;
    }

    public override void Clear() => m_name = string.Empty;
}

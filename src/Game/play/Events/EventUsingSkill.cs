using Wrecktown.Framework.Events;

namespace Wrecktown.Game.Play.Events;

/// <summary>A tap skill was used; every skill button shows the cooldown sweep.</summary>
public sealed class EventUsingSkill : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    /// <summary>Cooldown in seconds.</summary>
    public float m_time;

    public override int Id => EventId;

    public EventUsingSkill Fill(float time)
    {
        m_time = time;
        return this;
    }

    public override void Clear() => m_time = 0f;
}

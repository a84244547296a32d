using Wrecktown.Framework.Events;

namespace Wrecktown.Game.Play.Events;

/// <summary>The monster's approach has finished. Routed under the UFO event's id.</summary>
public sealed class EventMonster : GameEventArgs
{
    public static readonly int EventId = EventFly.EventId;

    public override int Id => EventId;

    public override void Clear()
    {
    }
}

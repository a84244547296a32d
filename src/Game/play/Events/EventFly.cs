using Wrecktown.Framework.Events;

namespace Wrecktown.Game.Play.Events;

/// <summary>A UFO reached the tapped x. Shares its id with the monster and implosion events.</summary>
public sealed class EventFly : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    public override int Id => EventId;

    public override void Clear()
    {
    }
}

using Wrecktown.Framework.Events;

namespace Wrecktown.Game.Play.Events;

/// <summary>Buildings return to their places; cooldown sweeps stop.</summary>
public sealed class EventHouseReset : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    public override int Id => EventId;

    public override void Clear()
    {
    }
}

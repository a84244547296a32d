using Wrecktown.Framework.Events;

namespace Wrecktown.Game.Play.Events;

/// <summary>A rewarded video earned a city reset.</summary>
public sealed class EventOpenReset : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    public override int Id => EventId;

    public override void Clear()
    {
    }
}

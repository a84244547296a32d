using Wrecktown.Framework.Events;

namespace Wrecktown.Game.Play.Events;

/// <summary>A panel button was pressed; blocks scene taps briefly so the press is not also a tap.</summary>
public sealed class EventSelecting : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    public override int Id => EventId;

    public override void Clear()
    {
    }
}

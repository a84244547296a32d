using Wrecktown.Framework.Events;

namespace Wrecktown.Game.Play.Events;

/// <summary>Skill use is allowed; raised each time the play procedure is entered.</summary>
public sealed class EventCanChange : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    public override int Id => EventId;

    public override void Clear()
    {
    }
}

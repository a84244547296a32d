using Wrecktown.Framework.Events;

namespace Wrecktown.Game.Play.Events;

/// <summary>Never raised; contact explosions subscribe under its id, which is the UFO event's.</summary>
public sealed class EventXifuExplode : GameEventArgs
{
    public static readonly int EventId = EventFly.EventId;

    public override int Id => EventId;

    public override void Clear()
    {
    }
}

using Wrecktown.Framework.Events;

namespace Wrecktown.Framework.Forms;

/// <summary>A form opened; queued on the event hub by the form manager.</summary>
public sealed class OpenFormSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    public override int Id => EventId;

    public Form? Form { get; set; }

    /// <summary>Seconds the layout took to load; 0 for a reused instance.</summary>
    public float Duration { get; set; }

    public object? UserData { get; set; }

    public override void Clear()
    {
        Form = null;
        Duration = 0;
        UserData = null;
    }
}

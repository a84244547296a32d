/*
 * Describes one failed attempt to open a form; Clear puts every settable property back to its
 * initial value, so a reused instance carries nothing over.
 */
using Wrecktown.Framework.Events;

namespace Wrecktown.Framework.Forms;

/// <summary>A form could not be opened; queued on the event hub by the form manager.</summary>
public sealed class OpenFormFailureEventArgs : GameEventArgs
{
    /// <summary>
    /// Assigned once, at type initialisation, so all instances report the same id.
    /// </summary>
    public static readonly int EventId = EventIdAllocator.Next();

    public override int Id => EventId;

    public int SerialId { get; set; }

    public string AssetPath { get; set; } = string.Empty;

    public string GroupName { get; set; } = string.Empty;

    public bool PauseCoveredForm { get; set; }

    public string ErrorMessage { get; set; } = string.Empty;

    public object? UserData { get; set; }

    public override void Clear()
    {
        SerialId = 0;
        AssetPath = string.Empty;
        GroupName = string.Empty;
        PauseCoveredForm = false;
        ErrorMessage = string.Empty;
        // Drops the reference, which would otherwise keep the caller's object alive as long as
        // this instance.
        UserData = null;
    }
}

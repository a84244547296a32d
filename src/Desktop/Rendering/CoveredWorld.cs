namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Whether the world is left out of a frame under a cover (a loading screen, also while it fades in). While a scene's
/// static batches are still being merged (a frame or two after it came in), the world could only be drawn mesh by
/// mesh, at many times the cost, for no one to see. Once the merges are up the world is drawn under the cover once,
/// so the frame the cover lifts from costs no more than any other (the driver has seen the merged meshes, the shadow
/// map is drawn), and left out again after that. Window thread only.
/// </summary>
internal sealed class CoveredWorld
{
    /// <summary>
    /// How opaque the cover must be. The frames before a scene's world comes in already show only its background
    /// through the cover, so a world coming in a frame or two later behind a half-opaque cover shows no change.
    /// </summary>
    public const float HidingOpacity = 0.5f;

    private bool m_DrawnUnderCover;

    /// <summary>Decides this frame: true when the world is left out.</summary>
    /// <param name="covered">A cover of at least <see cref="HidingOpacity"/> hides the window and nothing asks for the world (a photo).</param>
    /// <param name="mergesWaiting">A batch has no merge of what it holds now.</param>
    public bool LeaveOut(bool covered, bool mergesWaiting)
    {
        if (!covered)
        {
            m_DrawnUnderCover = false;
            return false;
        }

        if (mergesWaiting)
        {
            m_DrawnUnderCover = false;
            return true;
        }

        if (m_DrawnUnderCover)
        {
            return true;
        }

        m_DrawnUnderCover = true;
        return false;
    }
}

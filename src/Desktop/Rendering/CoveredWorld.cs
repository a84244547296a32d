namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Whether the world is left out of a frame while its static batches are merged, where no one would miss it. While
/// a batch waits for its merge (a frame or two), its meshes could only be drawn one by one, at many times the cost:
/// <list type="bullet">
/// <item>under a cover (a loading screen, also while it fades in) the world is left out until the merges are up,
/// drawn once <see cref="WarmUpDelayFrames"/> frames later, so the frame the cover lifts from costs no more than
/// any other (the driver has seen the merged meshes, the shadow map is drawn), and left out again after that;</item>
/// <item>when a scene has just come in and none of its batches is merged yet, the world is left out for up to
/// <see cref="NewSceneFrames"/> frames: the scene shows its background alone a frame or two, then comes in
/// merged.</item>
/// </list>
/// Window thread only.
/// </summary>
internal sealed class CoveredWorld
{
    /// <summary>
    /// How opaque the cover must be. The frames before a scene's world comes in already show only its background
    /// through the cover, so a world coming in a frame or two later behind a half-opaque cover shows no change.
    /// </summary>
    public const float HidingOpacity = 0.5f;

    /// <summary>Frames a new scene's world may wait for its first merges; after that it is drawn one by one.</summary>
    public const int NewSceneFrames = 3;

    /// <summary>
    /// Frames the merges are up under the cover before the world is drawn there once: the first frames of a scene
    /// carry its other first-time work (its forms arriving, its pools being filled), which the warm-up would add to.
    /// </summary>
    public const int WarmUpDelayFrames = 8;

    private bool m_DrawnUnderCover;
    private int m_MergedUnderCover;
    private int m_NewSceneWaited;

    /// <summary>Decides this frame: true when the world is left out.</summary>
    /// <param name="covered">A cover of at least <see cref="HidingOpacity"/> hides the window and nothing asks for the world (a photo).</param>
    /// <param name="mergesWaiting">A batch has no merge of what it holds now.</param>
    /// <param name="newScene">There are batches and none has been merged yet.</param>
    public bool LeaveOut(bool covered, bool mergesWaiting, bool newScene = false)
    {
        bool hold = newScene && m_NewSceneWaited < NewSceneFrames;
        m_NewSceneWaited = newScene ? m_NewSceneWaited + 1 : 0;
        if (!covered)
        {
            m_DrawnUnderCover = false;
            m_MergedUnderCover = 0;
            return hold;
        }

        if (mergesWaiting)
        {
            m_DrawnUnderCover = false;
            m_MergedUnderCover = 0;
            return true;
        }

        if (m_DrawnUnderCover || m_MergedUnderCover++ < WarmUpDelayFrames)
        {
            return true;
        }

        m_DrawnUnderCover = true;
        return false;
    }
}

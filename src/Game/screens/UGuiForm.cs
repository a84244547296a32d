using System.Collections;
using Wrecktown.Engine.UI;
using Wrecktown.Framework.Forms;

namespace Wrecktown.Game.Screens;

/// <summary>
/// Base of every screen form. Sets up the form's canvas and canvas group once, fades the form in over
/// <see cref="FadeTime"/> whenever it opens or resumes, keeps the sorting order of every canvas inside the form in
/// step with the form's place in the stack (authored order + 10000 × group depth + 100 × depth in the group), and
/// closes at once or after a fade-out. Hooks run on the main thread, called by the form manager.
/// </summary>
public abstract class UGuiForm : FormLogic
{
    /// <summary>Sorting-order step between two neighbouring forms of one group.</summary>
    public const int DepthFactor = 100;

    /// <summary>Seconds of the fade-in on open and resume and of the fade-out of a faded close.</summary>
    public const float FadeTime = 0.3f;

    private readonly List<Canvas> m_CachedCanvasContainer = new();
    private Canvas m_CachedCanvas = null!;
    private CanvasGroup m_CanvasGroup = null!;

    /// <summary>The sorting order the form's canvas had in the layout, read once at initialisation.</summary>
    public int OriginalDepth { get; private set; }

    /// <summary>The current sorting order of the form's canvas.</summary>
    public int Depth => m_CachedCanvas.SortingOrder;

    /// <summary>The group alpha of the whole form.</summary>
    public CanvasGroup CanvasGroup => m_CanvasGroup;

    /// <summary>Closes after the fade-out.</summary>
    public void Close() => Close(false);

    /// <summary>
    /// Stops the form's routines; with <paramref name="ignoreFade"/> closes at once, otherwise fades out first when
    /// the form's node is active, and does nothing when it is not. A second faded close restarts the fade from the
    /// current alpha.
    /// </summary>
    public void Close(bool ignoreFade)
    {
        StopAllRoutines();
        if (ignoreFade)
        {
            CloseNow();
        }
        else if (Node.ActiveInHierarchy)
        {
            StartRoutine(CloseCo(FadeTime));
        }
    }

    /// <summary>Plays an interface sound by its table id; form layouts can bind buttons to it.</summary>
    public void PlayUISound(int uiSoundId) => Core.GameEntry.Sound?.PlayUISound(uiSoundId);

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_CachedCanvas = Canvas.GetOrAdd(Node);
        m_CachedCanvas.OverrideSorting = true;
        OriginalDepth = m_CachedCanvas.SortingOrder;
        m_CanvasGroup = CanvasGroup.GetOrAdd(Node);
        RectTransform.GetOrAdd(Node).SetStretch();
        GraphicRaycaster.GetOrAdd(Node);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_CanvasGroup.Alpha = 0f;
        StopAllRoutines();
        StartRoutine(m_CanvasGroup.FadeToAlpha(1f, FadeTime));
    }

    protected override void OnResume()
    {
        base.OnResume();
        m_CanvasGroup.Alpha = 0f;
        StopAllRoutines();
        if (Node.ActiveInHierarchy)
        {
            StartRoutine(m_CanvasGroup.FadeToAlpha(1f, FadeTime));
        }
    }

    protected override void OnDepthChanged(int groupDepth, int depthInGroup)
    {
        int oldDepth = Depth;
        base.OnDepthChanged(groupDepth, depthInGroup);
        int deltaDepth = (UGuiGroupHelper.DepthFactor * groupDepth) + (DepthFactor * depthInGroup) - oldDepth + OriginalDepth;
        Node.GetBehavioursInChildren(m_CachedCanvasContainer, includeInactive: true);
        for (int i = 0; i < m_CachedCanvasContainer.Count; i++)
        {
            m_CachedCanvasContainer[i].SortingOrder += deltaDepth;
        }

        m_CachedCanvasContainer.Clear();
    }

    private IEnumerator CloseCo(float duration)
    {
        yield return m_CanvasGroup.FadeToAlpha(0f, duration);
        CloseNow();
    }

    private void CloseNow()
    {
        if (Form?.Manager is { } manager)
        {
            manager.CloseUIForm(this);
        }
    }
}

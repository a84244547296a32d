using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Screens;

namespace Wrecktown.Desktop.HostLayer;

/// <summary>
/// What the player sees of a photo: a short white flash over the window and a small notice naming the file, on
/// real time, above everything and taking no pointer. Main thread only.
/// </summary>
internal sealed class PhotoNoticeView
{
    public const int SortingOrder = AdOverlayView.SortingOrder + 500;

    public const float FlashSeconds = 0.35f;

    public const float NoticeSeconds = 2.5f;

    private const float NoticeFade = 0.4f;

    private SceneNode m_Flash = null!;
    private Image m_FlashImage = null!;
    private SceneNode m_Notice = null!;
    private CanvasGroup m_NoticeGroup = null!;
    private TextLabel m_Text = null!;
    private float m_Shown = -1f;

    private PhotoNoticeView()
    {
    }

    public SceneNode Root { get; private set; } = null!;

    /// <summary>The notice's text while it shows.</summary>
    public string? Text => m_Notice.ActiveSelf ? m_Text.Text : null;

    public static PhotoNoticeView Build(SceneNode parent)
    {
        var view = new PhotoNoticeView();
        view.Root = UiKit.Canvas(parent, "PhotoNotice", SortingOrder);
        view.Root.GetBehaviour<GraphicRaycaster>()!.Enabled = false;
        view.m_FlashImage = UiKit.Cover(view.Root, "PhotoFlash", UiStyle.White);
        view.m_FlashImage.RaycastTarget = false;
        view.m_Flash = view.m_FlashImage.Node;
        view.m_Flash.SetActive(false);

        // At the top centre: the play screen keeps its dock below and its buttons at the right.
        var panel = UiKit.Panel(view.Root, "PhotoCard", translucent: true, UiKit.Top, new Vector2(0, 24), new Vector2(760, 84));
        panel.RaycastTarget = false;
        view.m_Notice = panel.Node;
        view.m_NoticeGroup = view.m_Notice.AddBehaviour<CanvasGroup>();
        view.m_Text = UiKit.Label(view.m_Notice, "PhotoText", string.Empty, UiStyle.SmallSize, UiStyle.White, UiKit.Center, Vector2.Zero, new Vector2(700, 48));
        view.m_Text.Wrap = false;
        view.m_Notice.SetActive(false);
        return view;
    }

    /// <summary>Starts the flash (only for a photo taken) and the notice, at real time <paramref name="now"/>.</summary>
    public void Show(string text, bool flash, float now)
    {
        m_Shown = now;
        m_Text.Text = text;
        m_Notice.SetActive(true);
        m_NoticeGroup.Alpha = 1f;
        m_Flash.SetActive(flash);
        Refresh(now);
    }

    /// <summary>Once a frame, at real time <paramref name="now"/>.</summary>
    public void Refresh(float now)
    {
        if (m_Shown < 0)
        {
            return;
        }

        float t = now - m_Shown;
        if (m_Flash.ActiveSelf)
        {
            float k = 1f - (t / FlashSeconds);
            if (k <= 0f)
            {
                m_Flash.SetActive(false);
            }
            else
            {
                m_FlashImage.Color = UiStyle.White.WithAlpha(0.85f * k * k);
            }
        }

        if (t >= NoticeSeconds)
        {
            m_Notice.SetActive(false);
            m_Shown = -1f;
            return;
        }

        m_NoticeGroup.Alpha = Math.Clamp((NoticeSeconds - t) / NoticeFade, 0f, 1f);
    }
}

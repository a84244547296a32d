using System.Globalization;
using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Screens;

namespace Wrecktown.Desktop.HostLayer;

/// <summary>
/// The desktop host layer's advertisement overlays, as UI nodes on a canvas above every form: the interstitial
/// card, and the rewarded video with its reward, progress bar, countdown and claim button. Each dims the whole
/// window and takes every pointer event. Scripts press "AdCloseButton" and "AdClaimButton". Main thread only.
/// </summary>
internal sealed class AdOverlayView
{
    /// <summary>Above every form group (the topmost, "Loading", sorts from 20000).</summary>
    public const int SortingOrder = 32000;

    /// <summary>Above the popups (from 10000), below the loading covers (from 20000).</summary>
    public const int BelowCoversOrder = 19999;

    public const string CloseButtonName = "AdCloseButton";
    public const string ClaimButtonName = "AdClaimButton";

    private const float PopSeconds = 0.18f;

    // Whole seconds of a countdown, made once so the per-frame refresh allocates nothing.
    private static readonly string[] s_RewardIn = Countdown("Reward in {0} s", (int)DesktopActivity.VideoSeconds);
    private static readonly string[] s_ClosesIn = Countdown("Closes in {0} s", (int)DesktopActivity.InterstitialSeconds);

    private readonly DesktopActivity m_Activity;
    private SceneNode m_Interstitial = null!;
    private CanvasGroup m_InterstitialGroup = null!;
    private SceneNode m_InterstitialCard = null!;
    private TextLabel m_InterstitialHint = null!;
    private SceneNode m_Video = null!;
    private CanvasGroup m_VideoGroup = null!;
    private SceneNode m_VideoCard = null!;
    private Image m_RewardIcon = null!;
    private TextLabel m_RewardLabel = null!;
    private TextLabel m_Heading = null!;
    private Slider m_Progress = null!;
    private TextLabel m_Countdown = null!;
    private SceneNode m_ClaimButton = null!;

    private AdOverlayView(DesktopActivity activity)
    {
        m_Activity = activity;
    }

    /// <summary>The overlay canvas node.</summary>
    public SceneNode Root { get; private set; } = null!;

    /// <summary>Builds the overlays under <paramref name="parent"/>, hidden until the activity shows one.</summary>
    public static AdOverlayView Build(SceneNode parent, DesktopActivity activity)
    {
        var view = new AdOverlayView(activity);
        view.BuildNodes(parent);
        activity.OverlayChanged += view.OnOverlayChanged;
        view.OnOverlayChanged();
        return view;
    }

    /// <summary>Once per frame, on real time: the pop-in, the countdown, the progress bar and the claim button.</summary>
    public void Refresh()
    {
        var kind = m_Activity.Showing;
        if (kind == AdOverlayKind.None)
        {
            return;
        }

        float elapsed = m_Activity.Elapsed;
        float t = MathUtil.Clamp01(elapsed / PopSeconds);
        float ease = 1f - ((1f - t) * (1f - t));
        var scale = new Vector3(0.92f + (0.08f * ease), 0.92f + (0.08f * ease), 1f);
        if (kind == AdOverlayKind.Interstitial)
        {
            m_InterstitialGroup.Alpha = ease;
            m_InterstitialCard.LocalScale = scale;
            ShowSeconds(m_InterstitialHint, s_ClosesIn, DesktopActivity.InterstitialSeconds - elapsed);
            return;
        }

        m_VideoGroup.Alpha = ease;
        m_VideoCard.LocalScale = scale;
        float remaining = m_Activity.Remaining;
        m_Progress.Value = 1f - (remaining / DesktopActivity.VideoSeconds);
        bool claim = m_Activity.CanClaim;
        if (m_ClaimButton.ActiveSelf != claim)
        {
            m_ClaimButton.SetActive(claim);
            m_Countdown.Node.SetActive(!claim);
        }

        if (!claim)
        {
            ShowSeconds(m_Countdown, s_RewardIn, remaining);
        }
    }

    private static void ShowSeconds(TextLabel label, string[] texts, float remaining)
    {
        int second = Math.Clamp((int)MathF.Ceiling(remaining - 1e-4f), 1, texts.Length - 1);
        if (!ReferenceEquals(label.Text, texts[second]))
        {
            label.Text = texts[second];
        }
    }

    private void OnOverlayChanged()
    {
        var kind = m_Activity.Showing;
        m_Interstitial.SetActive(kind == AdOverlayKind.Interstitial);
        m_Video.SetActive(kind == AdOverlayKind.RewardedVideo);
        if (kind == AdOverlayKind.Interstitial)
        {
            m_InterstitialHint.Text = s_ClosesIn[^1];
        }
        else if (kind == AdOverlayKind.RewardedVideo)
        {
            string name = m_Activity.RewardName;
            m_RewardLabel.Text = RewardLabels.LabelOf(name);
            m_Heading.Text = RewardLabels.HeadingOf(name);
            m_RewardIcon.Sprite = RewardLabels.IconOf(name);
            m_Progress.Value = 0;
            m_ClaimButton.SetActive(false);
            m_Countdown.Node.SetActive(true);
            m_Countdown.Text = s_RewardIn[^1];
        }

        Refresh();
    }

    private void BuildNodes(SceneNode parent)
    {
        Root = UiKit.Canvas(parent, "AdOverlay", SortingOrder);

        // The interstitial: the game's own advert in the card's recess.
        m_Interstitial = Layer("AdInterstitial", 0.6f, out m_InterstitialGroup);
        m_InterstitialCard = Card(m_Interstitial, "AdInterstitialCard");
        var well = Well(m_InterstitialCard);
        UiKit.Picture(well, "Logo", UiStyle.Logo, UiKit.TopLeft, new Vector2(20, 12), new Vector2(520, 150)).RaycastTarget = false;
        UiKit.Label(well, "Pitch", "Five cities. Eighteen disasters.", UiStyle.BodySize, UiStyle.TextDark, UiKit.TopLeft, new Vector2(16, 166), new Vector2(528, 36));
        m_InterstitialHint = UiKit.Label(well, "Hint", string.Empty, UiStyle.SmallSize, UiStyle.TextMuted, UiKit.TopLeft, new Vector2(16, 206), new Vector2(528, 30));
        CloseButton(m_InterstitialCard);

        // The rewarded video: what it unlocks, how far it has run, and the claim once it has.
        m_Video = Layer("AdRewardedVideo", 0.7f, out m_VideoGroup);
        m_VideoCard = Card(m_Video, "AdRewardedVideoCard");
        var vwell = Well(m_VideoCard);
        var glyph = UiKit.Picture(vwell, "VideoGlyph", UiStyle.Icon("Video"), UiKit.TopLeft, new Vector2(20, 7), new Vector2(40, 40));
        glyph.Color = UiStyle.TextMuted;
        glyph.RaycastTarget = false;
        m_Heading = UiKit.Label(vwell, "Watch", RewardLabels.UnlockHeading, UiStyle.SmallSize, UiStyle.TextMuted, UiKit.TopLeft, new Vector2(66, 14), new Vector2(460, 26), TextAnchor.MiddleLeft);
        m_RewardIcon = UiKit.Picture(vwell, "RewardIcon", UiStyle.Icon("Video"), UiKit.TopLeft, new Vector2(24, 46), new Vector2(96, 96));
        m_RewardIcon.RaycastTarget = false;
        m_RewardLabel = UiKit.Label(vwell, "RewardName", string.Empty, UiStyle.HeadingSize, UiStyle.TextDark, UiKit.TopLeft, new Vector2(140, 58), new Vector2(396, 72), TextAnchor.MiddleLeft);
        m_Progress = UiKit.ProgressBar(vwell, "Progress", UiKit.TopLeft, new Vector2(24, 158), new Vector2(512, 48));
        m_Countdown = UiKit.Label(vwell, "Countdown", string.Empty, UiStyle.BodySize, UiStyle.TextDark, UiKit.TopLeft, new Vector2(24, 212), new Vector2(512, 34));
        var claim = UiKit.Button(m_VideoCard, ClaimButtonName, "CLAIM REWARD", ButtonStyle.Primary, UiKit.Top, new Vector2(0, 338), new Vector2(320, 88));
        claim.Clicked += _ => m_Activity.Claim();
        m_ClaimButton = claim.Node;
        m_ClaimButton.SetActive(false);
        CloseButton(m_VideoCard);
    }

    /// <summary>A full-window layer that dims the game and takes every pointer event; hidden at first.</summary>
    private SceneNode Layer(string name, float dim, out CanvasGroup group)
    {
        var layer = UiNode.CreateStretched(Root, name);
        group = layer.AddBehaviour<CanvasGroup>();
        UiKit.Cover(layer, "Dim", UiStyle.Shadow.WithAlpha(dim));
        layer.SetActive(false);
        return layer;
    }

    private static SceneNode Card(SceneNode layer, string name) =>
        UiKit.Picture(layer, name, UiStyle.AdCard, UiKit.Center, Vector2.Zero, new Vector2(640, 400), preserveAspect: false).Node;

    /// <summary>The card's recessed area, where an advert's content goes.</summary>
    private static SceneNode Well(SceneNode card) => UiKit.Node(card, "Content", UiKit.TopLeft, new Vector2(40, 100), new Vector2(560, 256));

    /// <summary>The round close button on the card's top-right corner.</summary>
    private void CloseButton(SceneNode card)
    {
        var close = UiKit.RoundButton(card, CloseButtonName, "Close", UiKit.TopLeft, new Vector2(584, 14), 68f);
        close.Clicked += _ => m_Activity.Close();
    }

    private static string[] Countdown(string format, int seconds)
    {
        var texts = new string[seconds + 1];
        for (int s = 0; s <= seconds; s++)
        {
            texts[s] = string.Format(CultureInfo.InvariantCulture, format, s);
        }

        return texts;
    }
}

using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;

namespace Wrecktown.Game.Screens;

/// <summary>
/// Shows that a cover is working while its bar stands still: a highlight runs along the filled part of the bar
/// and the caption's dots count up. The fill itself is left to whoever sets it. Runs on real time, from zero at
/// each opening. Main thread only.
/// </summary>
public sealed class BusyShimmer : Behaviour
{
    /// <summary>Seconds for the highlight to cross the fill once.</summary>
    public const float SweepSeconds = 1.2f;

    /// <summary>Seconds a caption frame stays.</summary>
    public const float DotSeconds = 0.4f;

    private float m_Elapsed;
    private CanvasGroup? m_BandGroup;

    /// <summary>The filled image of the bar whose filled part the highlight runs along.</summary>
    public Image? Fill { get; set; }

    /// <summary>Canvas units kept free at each end of the fill.</summary>
    public float Inset { get; set; } = 14f;

    /// <summary>The highlight, with a canvas group that fades it: anchored left-middle in the bar, as wide as it is drawn.</summary>
    public RectTransform? Band { get; set; }

    /// <summary>Width of the bar in canvas units.</summary>
    public float BarWidth { get; set; }

    /// <summary>The caption whose text steps through <see cref="CaptionFrames"/>.</summary>
    public TextLabel? Caption { get; set; }

    /// <summary>The caption's texts in turn (made once, so a frame allocates nothing).</summary>
    public string[] CaptionFrames { get; set; } = [];

    /// <summary>Peak opacity of the highlight.</summary>
    public float BandAlpha { get; set; } = 0.7f;

    protected override void OnEnable()
    {
        m_Elapsed = 0f;
        Apply();
    }

    protected override void Update()
    {
        m_Elapsed += Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (Band != null && Fill != null)
        {
            m_BandGroup ??= Band.Node.GetBehaviour<CanvasGroup>();
            float phase = (m_Elapsed % SweepSeconds) / SweepSeconds;
            float width = Band.SizeDelta.X;
            // Kept off the bar's rounded ends.
            float inset = Inset;
            float run = MathF.Max(0f, (BarWidth * Fill.FillAmount) - width - (2 * inset));
            Band.AnchoredPosition = new Vector2(inset + (run * phase), Band.AnchoredPosition.Y);
            if (m_BandGroup != null)
            {
                // Fades in and out at the ends, so the highlight never jumps back in sight.
                m_BandGroup.Alpha = BandAlpha * MathF.Sin(MathF.PI * phase);
            }
        }

        if (Caption != null && CaptionFrames.Length > 0)
        {
            var text = CaptionFrames[(int)(m_Elapsed / DotSeconds) % CaptionFrames.Length];
            if (!ReferenceEquals(Caption.Text, text))
            {
                Caption.Text = text;
            }
        }
    }
}

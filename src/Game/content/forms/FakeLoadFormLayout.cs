using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Content.Forms;

/// <summary>The reset cover: the loading look with a bar drawn as the filled part of an image.</summary>
public static class FakeLoadFormLayout
{
    private const float GlintWidth = 38f;

    // Padded to one width, so the centred caption does not shift as the dots count.
    private static readonly string[] CaptionFrames =
    [
        "Putting every building back   ", "Putting every building back.  ", "Putting every building back.. ", "Putting every building back...",
    ];

    public static SceneNode Build()
    {
        var root = UiKit.Canvas(null, "FakeLoadForm");
        var form = root.AddBehaviour<FakeLoadForm>();
        var panel = LoadingCover.Build(root, CaptionFrames[^1], out var caption);

        var bar = UiNode.Create(panel, "Bar", UiKit.Bottom, new Vector2(0, -44), LoadingCover.BarSize);
        var back = bar.AddBehaviour<Image>();
        back.Sprite = UiStyle.ProgressBarBack;
        back.Type = ImageType.Sliced;
        back.BorderScale = LoadingCover.BarSize.Y / 48f;
        var fill = UiNode.CreateStretched(bar, "Fill").AddBehaviour<Image>();
        fill.Sprite = UiStyle.ProgressBarFill;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        form.slider = fill;

        // The fill stands still for seconds at a time: a running highlight and counting dots show the cover works.
        // A soft white glint on the fill: a bright core between two fainter edges, faded as a whole.
        var band = UiKit.Node(bar, "Shimmer", UiKit.Left, Vector2.Zero, new Vector2(GlintWidth, LoadingCover.BarSize.Y - 18));
        band.AddBehaviour<CanvasGroup>().Alpha = 0f;
        (float X, float W, float A)[] strips = [(0, 10, 0.35f), (10, 18, 0.8f), (28, 10, 0.35f)];
        foreach (var (x, w, a) in strips)
        {
            UiKit.Block(band, "Glint", UiStyle.White.WithAlpha(a), UiKit.TopLeft, new Vector2(x, 0), new Vector2(w, LoadingCover.BarSize.Y - 18)).RaycastTarget = false;
        }

        var bandRect = band.GetBehaviour<RectTransform>()!;
        var shimmer = root.AddBehaviour<BusyShimmer>();
        shimmer.Fill = fill;
        shimmer.Band = bandRect;
        shimmer.BarWidth = LoadingCover.BarSize.X;
        shimmer.Caption = caption;
        shimmer.CaptionFrames = CaptionFrames;
        return root;
    }
}

using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Content.Forms;

/// <summary>The reset cover: the loading look with a bar drawn as the filled part of an image.</summary>
public static class FakeLoadFormLayout
{
    public static SceneNode Build()
    {
        var root = UiKit.Canvas(null, "FakeLoadForm");
        var form = root.AddBehaviour<FakeLoadForm>();
        var panel = LoadingCover.Build(root, "Putting every building back…", out _);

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
        return root;
    }
}

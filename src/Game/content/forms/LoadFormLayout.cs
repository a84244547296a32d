using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Content.Forms;

/// <summary>The loading screen: a full cover with a bar that follows the scene's loading progress.</summary>
public static class LoadFormLayout
{
    public static SceneNode Build()
    {
        var root = UiKit.Canvas(null, "LoadForm");
        var form = root.AddBehaviour<LoadForm>();
        var panel = LoadingCover.Build(root, "Building the city…", out var label);
        form.progress = label;
        form.slider = UiKit.ProgressBar(panel, "Slider", UiKit.Bottom, new Vector2(0, -44), LoadingCover.BarSize);
        form.delay = 1f;
        return root;
    }
}

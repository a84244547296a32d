using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Content.Forms;

/// <summary>The look shared by the loading screen and the reset cover: the city backdrop, the title and a bar.</summary>
internal static class LoadingCover
{
    public static readonly Sprite Backdrop = new("Assets/GameMain/Textures/BG_City.png", 1920, 1080);

    public static readonly Vector2 BarSize = new(640, 44);

    /// <summary>The full-screen cover with the title; returns the panel that holds the caption and the bar.</summary>
    public static SceneNode Build(SceneNode root, string caption, out TextLabel label)
    {
        UiKit.Cover(root, "Backdrop", UiStyle.White).Sprite = Backdrop;
        UiKit.Cover(root, "Shade", UiStyle.Shadow.WithAlpha(0.25f)).RaycastTarget = false;
        UiKit.Picture(root, "Logo", UiStyle.Logo, UiKit.Center, new Vector2(0, -120), new Vector2(700, 202));

        var panel = UiKit.Panel(root, "BarPanel", translucent: true, UiKit.Center, new Vector2(0, 150), new Vector2(760, 176)).Node;
        label = UiKit.Label(panel, "progress", caption, UiStyle.ButtonLabelSize, UiStyle.White, UiKit.Top, new Vector2(0, 24), new Vector2(680, 44));
        label.OutlineWidth = 2f;
        label.OutlineColor = UiStyle.Shadow;
        return panel;
    }
}

/*
 * Builds the main menu's node tree: a canvas carrying the MenuForm behaviour, the logo and tagline
 * at the top, and a start button whose click is bound by method name to that form.
 */
using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Content.Forms;

/// <summary>The main menu: the game's title over the living menu scene and the start button.</summary>
public static class MenuFormLayout
{
    public static SceneNode Build()
    {
        var root = UiKit.Canvas(null, "MenuForm");
        var form = root.AddBehaviour<MenuForm>();

        UiKit.Picture(root, "Logo", UiStyle.Logo, UiKit.Top, new Vector2(0, 48), new Vector2(780, 226));
        // The logo ends at 48 + 226 = 274, so an offset of 280 leaves 6 units between the two.
        var tagline = UiKit.Label(root, "Tagline", "Pick a city. Wreck it.", UiStyle.HeadingSize, UiStyle.White, UiKit.Top, new Vector2(0, 280), new Vector2(900, 56));
        tagline.OutlineWidth = UiStyle.HeadingOutline;
        tagline.OutlineColor = UiStyle.Navy;

        var start = UiKit.Button(root, "StartButton", "START", ButtonStyle.Primary, UiKit.Bottom, new Vector2(0, -96), new Vector2(340, 116));
        start.OnClick.Add(form, nameof(MenuForm.OnStartButtonClick));
        return root;
    }
}

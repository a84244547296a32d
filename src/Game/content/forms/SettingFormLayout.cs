/*
 * Builds the settings popup: a dimming cover, then a panel over it with the sound switch, menu
 * button and close button. Each button calls a method of the root's SettingForm by name.
 */
using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Content.Forms;

/// <summary>The settings popup over the play screen: the sound switch, back to the menu and the close button.</summary>
public static class SettingFormLayout
{
    public static SceneNode Build()
    {
        var root = UiKit.Canvas(null, "SettingForm");
        var form = root.AddBehaviour<SettingForm>();
        UiKit.Cover(root, "Dim", UiStyle.Dim);

        var panel = UiKit.Panel(root, "SettingPanel", translucent: false, UiKit.Center, new Vector2(0, 20), new Vector2(560, 380)).Node;
        UiKit.Header(panel, "SETTINGS");

        // Positive x and negative y push the button 24 units out past the panel's top right
        // corner.
        var close = UiKit.RoundButton(panel, "SettingCloseButton", "Close", UiKit.TopRight, new Vector2(24, -24), 80);
        close.OnClick.Add(form, nameof(SettingForm.CloseBtn));

        var row = UiKit.Node(panel, "SoundRow", UiKit.Top, new Vector2(0, 96), new Vector2(400, 104));
        UiKit.Label(row, "SoundLabel", "SOUND", UiStyle.HeadingSize, UiStyle.TextDark, UiKit.Left, Vector2.Zero, new Vector2(240, 60), TextAnchor.MiddleLeft);
        var soundButton = UiKit.RoundButton(row, "SoundButton", "SoundOn", UiKit.Right, Vector2.Zero, 104);
        soundButton.OnClick.Add(form, nameof(SettingForm.MusicSwitch));
        // Relies on the round button having a child named "Icon"; without one the lookup gives
        // null and Build throws here.
        form.sound = soundButton.Node.FindChild("Icon")!.GetBehaviour<Image>();
        // The "on" sprite comes first, matching the icon the button is built with.
        form.sounds = [UiStyle.Icon("SoundOn"), UiStyle.Icon("SoundOff")];

        var menu = UiKit.Button(panel, "MenuButton", "MAIN MENU", ButtonStyle.Secondary, UiKit.Bottom, new Vector2(0, -44), new Vector2(320, 100));
        menu.OnClick.Add(form, nameof(SettingForm.BackToMenuBtn));
        return root;
    }
}

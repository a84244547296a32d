using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Play;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Content.Forms;

/// <summary>
/// The play screen: the skill dock at the bottom whose node "Content" holds the eighteen skill buttons in
/// catalogue order (each tagged "Skill", with its icon, a cooldown sweep and a "Lock" cover), the right-hand panel
/// "RightButtonPanel" with the weather and backdrop buttons, its toggle, the settings and reset buttons and the
/// cooling notice.
/// </summary>
public static partial class GameFormLayout
{
    public const string SkillTag = "Skill";
    public const string WeatherTag = "Weather";
    public const string BackdropTag = "BGbutton";
    public const string GameButtonTag = "GameButton";

    /// <summary>Name of the cooldown overlay child of a skill button.</summary>
    public const string CooldownName = "Cooldown";

    public const float Slot = 76f;
    public const float Gap = 6f;
    public const int Columns = 9;

    private const float Pad = 14f;

    /// <summary>The icon inside a slot, inset as the 128 px icon sits in the 140 px slot.</summary>
    private const float Icon = Slot * 128f / 140f;

    public static SceneNode Build()
    {
        var root = UiKit.Canvas(null, "GameForm");
        var form = root.AddBehaviour<GameForm>();
        // The flash goes first so the buttons stay over it.
        WireDisasters(root, form);
        BuildSkillDock(root);
        form.RightButtonPanel = BuildRightPanel(root);

        var toggle = UiKit.RoundButton(root, "RightPanelButton", "PanelToggle", UiKit.Right, new Vector2(-16, 0), 80);
        toggle.Node.Tag = GameButtonTag;

        var settings = UiKit.RoundButton(root, "SettingButton", "Settings", UiKit.TopRight, new Vector2(-16, 16), 80);
        settings.Node.Tag = GameButtonTag;
        settings.OnClick.Add(form, nameof(GameForm.OpenSettingForm));

        var reset = UiKit.RoundButton(root, "ResetButton", "Reset", UiKit.TopRight, new Vector2(-108, 16), 80);
        reset.Node.Tag = GameButtonTag;
        reset.OnClick.Add(form, nameof(GameForm.ResetFormBtn));

        var notice = UiKit.Label(root, "CDtext", "Cooling down…", UiStyle.HeadingSize, UiStyle.White.WithAlpha(0f), UiKit.Top, new Vector2(0, 120), new Vector2(700, 60));
        notice.OutlineWidth = UiStyle.HeadingOutline;
        notice.OutlineColor = UiStyle.Navy.WithAlpha(0f);
        form.CDtext = notice;
        return root;
    }

    private static void BuildSkillDock(SceneNode root)
    {
        int rows = (SkillCatalog.Skills.Count + Columns - 1) / Columns;
        var inner = new Vector2((Columns * Slot) + ((Columns - 1) * Gap), (rows * Slot) + ((rows - 1) * Gap));
        var dock = UiKit.Panel(root, "SkillDock", translucent: true, UiKit.Bottom, new Vector2(0, -10), inner + new Vector2(2 * Pad, 2 * Pad)).Node;

        // Only the buttons hang under "Content": the play screen walks its children as the skills.
        var content = UiKit.Node(dock, GameForm.SkillPanelName, UiKit.Center, Vector2.Zero, inner);
        for (int i = 0; i < SkillCatalog.Skills.Count; i++)
        {
            var position = new Vector2((i % Columns) * (Slot + Gap), (i / Columns) * (Slot + Gap));
            var button = TileButton(content, SkillCatalog.Skills[i].Identifier, SkillTag, position);

            var sweep = UiKit.Node(button, CooldownName, UiKit.Center, Vector2.Zero, new Vector2(Icon, Icon)).AddBehaviour<Image>();
            sweep.Sprite = UiStyle.CooldownMask;
            sweep.Color = UiStyle.CooldownTint;
            sweep.Type = ImageType.Filled;
            sweep.FillMethod = FillMethod.Radial360;
            sweep.FillOrigin = 0;
            sweep.FillClockwise = true;
            sweep.FillAmount = 0f;
            sweep.RaycastTarget = false;

            // The cover goes last so it lies over the sweep.
            AddLock(button);
        }
    }

    private static SceneNode BuildRightPanel(SceneNode root)
    {
        // Two columns: the weathers, then the backdrops; the buttons are the panel's direct children.
        var size = new Vector2((2 * Slot) + (3 * Gap) + (2 * Pad), (4 * Slot) + (3 * Gap) + (2 * Pad));
        var panel = UiKit.Panel(root, "RightButtonPanel", translucent: true, UiKit.Right, new Vector2(-108, 0), size).Node;
        var weathers = UnlockKeys.Weathers;
        var backdrops = UnlockKeys.Backdrops;
        float weatherTop = ((4 - weathers.Count) * (Slot + Gap)) / 2f;
        for (int i = 0; i < weathers.Count; i++)
        {
            AddLock(TileButton(panel, weathers[i], WeatherTag, new Vector2(Pad, Pad + weatherTop + (i * (Slot + Gap)))));
        }

        for (int i = 0; i < backdrops.Count; i++)
        {
            AddLock(TileButton(panel, backdrops[i], BackdropTag, new Vector2(Pad + Slot + (3 * Gap), Pad + (i * (Slot + Gap)))));
        }

        return panel;
    }

    /// <summary>A slot named by its identifier with the item's icon; its press handling comes with the buttons' own components.</summary>
    private static SceneNode TileButton(SceneNode parent, string identifier, string tag, Vector2 position)
    {
        var button = UiKit.Picture(parent, identifier, UiStyle.SkillSlot, UiKit.TopLeft, position, new Vector2(Slot, Slot)).Node;
        button.Tag = tag;
        var icon = UiKit.Picture(button, "Icon", UiStyle.Tile(identifier), UiKit.Center, Vector2.Zero, new Vector2(Icon, Icon));
        icon.RaycastTarget = false;
        return button;
    }

    private static void AddLock(SceneNode button)
    {
        var cover = UiKit.Node(button, GameForm.LockName, UiKit.Center, Vector2.Zero, new Vector2(Icon, Icon)).AddBehaviour<Image>();
        cover.Sprite = UiStyle.LockCover;
        cover.RaycastTarget = false;
    }
}

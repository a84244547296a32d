using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Content.World;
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
    public const string SkillTag = CommonButton.SkillTag;
    public const string WeatherTag = CommonButton.WeatherTag;
    public const string BackdropTag = CommonButton.BackdropTag;
    public const string GameButtonTag = CommonButton.GameButtonTag;

    /// <summary>Name of the cooldown overlay child of a skill button.</summary>
    public const string CooldownName = "Cooldown";

    public const float Slot = 76f;
    public const float Gap = 6f;
    public const int Columns = 9;

    private const float Pad = 14f;

    /// <summary>
    /// The icon inside a slot: inset so a frame of the slot shows all round it, cream for the others and gold for the
    /// chosen one of its group.
    /// </summary>
    private const float Icon = Slot * 110f / 140f;

    public static SceneNode Build()
    {
        var root = UiKit.Canvas(null, "GameForm");
        var form = root.AddBehaviour<GameForm>();
        form.BackGroud = Backdrops.Sprites;

        // The flash goes first so the buttons stay over it.
        WireDisasters(root, form);
        BuildSkillDock(root);
        form.RightButtonPanel = BuildRightPanel(root, form);

        GameButton(root, form, "RightPanelButton", "PanelToggle", UiKit.Right, new Vector2(-16, 0), nameof(GameForm.OpenRightPanel));
        GameButton(root, form, "SettingButton", "Settings", UiKit.TopRight, new Vector2(-16, 16), nameof(GameForm.OpenSettingForm));
        GameButton(root, form, "ResetButton", "Reset", UiKit.TopRight, new Vector2(-108, 16), nameof(GameForm.ResetFormBtn));

        var notice = UiKit.Label(root, "CDtext", "COOLING DOWN…", UiStyle.HeadingSize, UiStyle.White.WithAlpha(0f), UiKit.Top, new Vector2(0, 120), new Vector2(700, 60));
        notice.OutlineWidth = UiStyle.HeadingOutline;
        notice.OutlineColor = UiStyle.Navy;
        notice.ShadowOffset = new Vector2(0, 3);
        notice.ShadowColor = UiStyle.Shadow.WithAlpha(0.35f);
        notice.Wrap = false;
        form.CDtext = notice;
        return root;
    }

    /// <summary>A round button tagged "GameButton" whose press runs the form's operation (and never counts as a tap on the city).</summary>
    private static void GameButton(SceneNode root, GameForm form, string name, string icon, Vector2 anchor, Vector2 position, string action)
    {
        var button = UiKit.RoundButton(root, name, icon, anchor, position, 80);
        button.Node.Tag = GameButtonTag;
        CanvasGroup.GetOrAdd(button.Node);
        button.Node.AddBehaviour<CommonButton>().m_OnClick.Add(form, action);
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
            var button = TileButton(content, SkillCatalog.Skills[i].Identifier, SkillTag, position, i == 0);

            var sweep = UiKit.Node(button, CooldownName, UiKit.Center, Vector2.Zero, new Vector2(Icon, Icon)).AddBehaviour<Image>();
            sweep.Sprite = UiStyle.CooldownMask;
            sweep.Color = UiStyle.CooldownTint;
            sweep.Type = ImageType.Filled;
            sweep.FillMethod = FillMethod.Radial360;
            sweep.FillOrigin = 0;
            sweep.FillClockwise = true;
            sweep.FillAmount = 0f;
            sweep.RaycastTarget = false;
            sweep.Node.AddBehaviour<Skillcd>();

            // The cover goes last so it lies over the sweep.
            button.AddBehaviour<LockSkill>().Lock = AddLock(button);
        }
    }

    private static SceneNode BuildRightPanel(SceneNode root, GameForm form)
    {
        // Two columns: the weathers, then the backdrops; the buttons are the panel's direct children.
        var size = new Vector2((2 * Slot) + (3 * Gap) + (2 * Pad), (4 * Slot) + (3 * Gap) + (2 * Pad));
        var panel = UiKit.Panel(root, "RightButtonPanel", translucent: true, UiKit.Right, new Vector2(-108, 0), size).Node;
        var weathers = UnlockKeys.Weathers;
        var backdrops = UnlockKeys.Backdrops;
        float weatherTop = ((4 - weathers.Count) * (Slot + Gap)) / 2f;
        for (int i = 0; i < weathers.Count; i++)
        {
            var button = TileButton(panel, weathers[i], WeatherTag, new Vector2(Pad, Pad + weatherTop + (i * (Slot + Gap))), i == 0);
            button.GetBehaviour<CommonButton>()!.m_OnClick.Add(form, s_WeatherActions[i]);
            AddLock(button);
        }

        for (int i = 0; i < backdrops.Count; i++)
        {
            var button = TileButton(panel, backdrops[i], BackdropTag, new Vector2(Pad + Slot + (3 * Gap), Pad + (i * (Slot + Gap))), i == 0);
            button.GetBehaviour<CommonButton>()!.m_OnClick.Add(form, s_BackdropActions[i]);
            AddLock(button);
        }

        return panel;
    }

    /// <summary>The click action of each weather button, in the order of <see cref="UnlockKeys.Weathers"/>.</summary>
    private static readonly string[] s_WeatherActions = [nameof(GameForm.WeatherNull), nameof(GameForm.WeatherRain), nameof(GameForm.WeatherSnow)];

    /// <summary>The click action of each backdrop button, in the order of <see cref="UnlockKeys.Backdrops"/>.</summary>
    private static readonly string[] s_BackdropActions = [nameof(GameForm.CityBg), nameof(GameForm.NightBg), nameof(GameForm.ForestBg), nameof(GameForm.MountainBg)];

    /// <summary>
    /// A slot named by its identifier with the item's icon and its <see cref="CommonButton"/>; the slot itself is the
    /// background that shows whether the item is the chosen one of its group (<paramref name="selected"/> at first).
    /// </summary>
    private static SceneNode TileButton(SceneNode parent, string identifier, string tag, Vector2 position, bool selected)
    {
        var image = UiKit.Picture(parent, identifier, selected ? UiStyle.SkillSlotSelected : UiStyle.SkillSlot, UiKit.TopLeft, position, new Vector2(Slot, Slot));
        var button = image.Node;
        button.Tag = tag;
        CanvasGroup.GetOrAdd(button);
        var common = button.AddBehaviour<CommonButton>();
        if (tag == SkillTag)
        {
            common.SkillBg = s_Backgrounds;
        }
        else
        {
            common.BackgroundBg = s_Backgrounds;
        }

        var icon = UiKit.Picture(button, "Icon", UiStyle.Tile(identifier), UiKit.Center, Vector2.Zero, new Vector2(Icon, Icon));
        icon.RaycastTarget = false;
        return button;
    }

    /// <summary>The slot of an item not chosen, and of the chosen one.</summary>
    private static readonly Sprite[] s_Backgrounds = [UiStyle.SkillSlot, UiStyle.SkillSlotSelected];

    /// <summary>The cover of a locked item: its icon shows through dimmed, with a small padlock and the video badge.</summary>
    private static SceneNode AddLock(SceneNode button)
    {
        var cover = UiKit.Node(button, GameForm.LockName, UiKit.Center, Vector2.Zero, new Vector2(Icon, Icon)).AddBehaviour<Image>();
        cover.Sprite = UiStyle.LockBadge;
        cover.RaycastTarget = false;
        return cover.Node;
    }
}

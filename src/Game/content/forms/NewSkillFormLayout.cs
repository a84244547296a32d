using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Play;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Content.Forms;

/// <summary>
/// The new-skill offer: a cream popup with the offered skill's icon large in its slot, its name, the unlock button
/// with the video mark and the close button. Both buttons are tagged "GameButton", so their presses never count as a
/// tap on the city behind; the dimming around the popup takes the pointer for the same reason.
/// </summary>
public static class NewSkillFormLayout
{
    /// <summary>The name of every skill as the player reads it, by identifier.</summary>
    public static readonly IReadOnlyDictionary<string, string> Titles = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [SkillCatalog.Daodan] = "MISSILE",
        [SkillCatalog.Chuxu] = "CLOUD BURST",
        [SkillCatalog.Shandian] = "LIGHTNING",
        [SkillCatalog.Heidong] = "BLACK HOLE",
        [SkillCatalog.Yunshi] = "METEOR",
        [SkillCatalog.Hedan] = "NUCLEAR BOMB",
        [SkillCatalog.Cili] = "MAGNET",
        [SkillCatalog.Feiji] = "UFO",
        [SkillCatalog.Dizhen] = "EARTHQUAKE",
        [SkillCatalog.Chuizi] = "HAMMER",
        [SkillCatalog.Jiguang] = "LASER",
        [SkillCatalog.Guaishou] = "MONSTER",
        [SkillCatalog.Shachong] = "SANDWORM",
        [SkillCatalog.Longjuanfeng] = "TORNADO",
        [SkillCatalog.Shachenbao] = "SANDSTORM",
        [SkillCatalog.Chuansongmen] = "PORTALS",
        [SkillCatalog.Zhadan] = "BOMB",
        [SkillCatalog.Suoxiaobaozha] = "IMPLOSION BOMB",
    };

    private const float IconSide = 170f;

    public static SceneNode Build()
    {
        var root = UiKit.Canvas(null, "NewSkillForm");
        var form = root.AddBehaviour<NewSkillForm>();
        form.sprites = SkillCatalog.Skills.Select(s => UiStyle.Tile(s.Identifier)).ToArray();
        form.titles = SkillCatalog.Skills.Select(s => Titles[s.Identifier]).ToArray();
        UiKit.Cover(root, "Dim", UiStyle.Dim);

        var panel = UiKit.Panel(root, "NewSkillPanel", translucent: false, UiKit.Center, new Vector2(0, 20), new Vector2(540, 530)).Node;
        UiKit.Header(panel, "NEW SKILL!");

        var close = UiKit.RoundButton(panel, "NewSkillCloseButton", "Close", UiKit.TopRight, new Vector2(24, -24), 80);
        Bind(close.Node, form, nameof(NewSkillForm.CloseBtn));

        // The icon sits in a slot like the one on the skill panel, a size up.
        var slot = UiKit.Picture(panel, "NewSkillSlot", UiStyle.SkillSlotSelected, UiKit.Top, new Vector2(0, 80), new Vector2(IconSide * 140f / 128f, IconSide * 140f / 128f));
        slot.RaycastTarget = false;
        var icon = UiKit.Picture(slot.Node, "NewSkill", UiStyle.Tile(SkillCatalog.Heidong), UiKit.Center, Vector2.Zero, new Vector2(IconSide, IconSide));
        icon.RaycastTarget = false;
        form.NewSkill = icon;

        var title = UiKit.Label(panel, "NewSkillName", Titles[SkillCatalog.Heidong], UiStyle.HeadingSize, UiStyle.TextDark, UiKit.Top, new Vector2(0, 282), new Vector2(440, 52));
        title.Wrap = false;
        form.NewSkillTitle = title;
        var hint = UiKit.Label(panel, "NewSkillHint", "Watch a short video to unlock it.", UiStyle.SmallSize, UiStyle.TextMuted, UiKit.Top, new Vector2(0, 336), new Vector2(440, 28));
        hint.Wrap = false;

        var unlock = UiKit.Button(panel, "NewSkillUnlockButton", "UNLOCK", ButtonStyle.Primary, UiKit.Bottom, new Vector2(0, -36), new Vector2(300, 100));
        Bind(unlock.Node, form, nameof(NewSkillForm.UnLockedBtn));

        // The video mark rides on the button's face, left of the label, and sinks with it.
        var label = unlock.Node.FindChild("Label")!.GetBehaviour<RectTransform>()!;
        label.AnchoredPosition += new Vector2(28, 0);
        var mark = UiKit.Picture(label.Node, "VideoMark", UiStyle.Icon("Video"), UiKit.Left, new Vector2(-6, 0), new Vector2(56, 56));
        mark.RaycastTarget = false;
        return root;
    }

    private static void Bind(SceneNode button, NewSkillForm form, string action)
    {
        button.Tag = CommonButton.GameButtonTag;
        CanvasGroup.GetOrAdd(button);
        button.AddBehaviour<CommonButton>().m_OnClick.Add(form, action);
    }
}

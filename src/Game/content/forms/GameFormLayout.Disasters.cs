/*
 * Fills the disaster part of the play screen while Build assembles it: it adds the lightning
 * overlay, then loads one template per disaster from the asset catalogue into the form's field of
 * the same name. Templates that recycle their copies are also passed to a SpareCopies behaviour on
 * the root, which has to come after the fields are set.
 */
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Content.Disasters;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play;
using Wrecktown.Game.Screens;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Content.Forms;

/// <summary>The play screen's disaster templates and its lightning flash.</summary>
public static partial class GameFormLayout
{
    /// <summary>Name of the full-screen lightning flash.</summary>
    public const string FlashName = "ShandianImg";

    /// <summary>The flash's colour at full opacity: a cold white with a touch of blue.</summary>
    public static readonly Color FlashColor = new(0.88f, 0.93f, 1f, 1f);

    private static void WireDisasters(SceneNode root, GameForm form)
    {
        // Zero alpha keeps the flash unseen until something raises it. It takes no pointer hits,
        // since a full-screen image would otherwise catch presses meant for the city behind it.
        var flash = UiKit.Cover(root, FlashName, FlashColor.WithAlpha(0f));
        flash.RaycastTarget = false;
        form.ShandianImg = flash;

        var catalog = GameEntry.Resource?.Catalog;
        // The field's name doubles as the asset name, so renaming a field changes which template
        // is looked up. The catalogue is null when there is no resource component, and a template
        // may come back null.
        SceneNode? T(string name) => DisasterTemplates.Load(catalog, name);
        form.Daodan = T(nameof(GameForm.Daodan));
        form.Chuxu = T(nameof(GameForm.Chuxu));
        form.Shandian = T(nameof(GameForm.Shandian));
        form.Heidong = T(nameof(GameForm.Heidong));
        form.Yunshi = T(nameof(GameForm.Yunshi));
        form.Hedan = T(nameof(GameForm.Hedan));
        form.Cili = T(nameof(GameForm.Cili));
        form.Feiji = T(nameof(GameForm.Feiji));
        form.Dizhen = T(nameof(GameForm.Dizhen));
        form.Chuizi = T(nameof(GameForm.Chuizi));
        form.Jiguang = T(nameof(GameForm.Jiguang));
        form.Guaishou = T(nameof(GameForm.Guaishou));
        form.Shachong = T(nameof(GameForm.Shachong));
        form.Longjuanfeng = T(nameof(GameForm.Longjuanfeng));
        form.Shachenbao = T(nameof(GameForm.Shachenbao));
        form.Zhadan = T(nameof(GameForm.Zhadan));
        form.Xifuzhadan = T(nameof(GameForm.Xifuzhadan));
        form.BlueChuansongmen = T(nameof(GameForm.BlueChuansongmen));
        form.RedChuansongmen = T(nameof(GameForm.RedChuansongmen));

        var spares = root.AddBehaviour<SpareCopies>();
        foreach (var template in new[]
        {
            form.Daodan, form.Chuxu, form.Shandian, form.Heidong, form.Yunshi, form.Hedan, form.Cili, form.Feiji, form.Dizhen,
            form.Chuizi, form.Jiguang, form.Guaishou, form.Shachong, form.Longjuanfeng, form.Shachenbao, form.Zhadan,
            form.Xifuzhadan, form.BlueChuansongmen, form.RedChuansongmen,
        })
        {
            // The pattern skips null templates as well as those that do not recycle, so WithNested
            // only receives a real node.
            if (template is { RecycleCopies: true })
            {
                DisasterTemplates.WithNested(template, spares.Templates);
            }
        }
    }
}

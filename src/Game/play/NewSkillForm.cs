using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Core;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Play;

/// <summary>
/// The new-skill offer over the play screen: the icon and name of the next locked skill, a button that asks for
/// the rewarded video unlocking it and a close button. The skill comes through the data node "NextSkill", set by
/// the play screen just before it opens this. Hooks and click actions run on the main thread.
/// </summary>
public sealed class NewSkillForm : UGuiForm
{
    /// <summary>Shows the offered skill's icon; set in the layout.</summary>
    public Image? NewSkill;

    /// <summary>The skill icons, each named (by its file name) after its skill; set in the layout.</summary>
    public Sprite[] sprites = [];

    /// <summary>Shows the offered skill's name; set in the layout.</summary>
    public TextLabel? NewSkillTitle;

    /// <summary>The skills' names as the player reads them, one for each of <see cref="sprites"/>; set in the layout.</summary>
    public string[] titles = [];

    private string NewSkillName = string.Empty;

    /// <summary>The skill offered by the last opening.</summary>
    public string OfferedSkill => NewSkillName;

    /// <summary>The name of a picture: its file name without the folder and the extension.</summary>
    public static string SpriteName(Sprite sprite) => Path.GetFileNameWithoutExtension(sprite.AssetPath);

    /// <summary>Unlock button: a rewarded video named after the skill, then the offer closes at once.</summary>
    public void UnLockedBtn()
    {
        Log.Info(NewSkillName);
        GameEntry.Ad?.ShowRewardedVideoAd(NewSkillName);
        Close(true);
    }

    /// <summary>Close button: nothing is unlocked or remembered.</summary>
    public void CloseBtn() => Close(true);

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Refresh();
    }

    /// <summary>Shows the first icon named like the offered skill; with none, the previous icon stays.</summary>
    private void Refresh()
    {
        NewSkillName = GameEntry.DataNode!.Get(Constant.DataNode.NextSkill, string.Empty);
        for (int i = 0; i < sprites.Length; i++)
        {
            if (SpriteName(sprites[i]) != NewSkillName)
            {
                continue;
            }

            if (NewSkill != null)
            {
                NewSkill.Sprite = sprites[i];
            }

            if (NewSkillTitle != null && i < titles.Length)
            {
                NewSkillTitle.Text = titles[i];
            }

            break;
        }
    }
}

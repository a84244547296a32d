using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Framework.Events;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Play.Events;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Play;

/// <summary>
/// The play screen over the 3D city, opened by the play procedure with itself as user data. Opening selects the
/// missile, unlocks the starting items, closes the right-hand panel, subscribes the seven event handlers and
/// hides the lock of every unlocked button; closing unsubscribes them. The form keeps its state across closing
/// and reopening of the same instance. Hooks and handlers run on the main thread.
/// </summary>
public sealed partial class GameForm : UGuiForm
{
    /// <summary>Name of the skill panel whose children are the skill buttons.</summary>
    public const string SkillPanelName = "Content";

    /// <summary>Name of a button's lock cover.</summary>
    public const string LockName = "Lock";

    /// <summary>The right-hand panel with the weather and backdrop buttons; set in the layout.</summary>
    public SceneNode? RightButtonPanel;

    /// <summary>The cooling notice, normally transparent; set in the layout.</summary>
    public TextLabel? CDtext;

    private ProcedureMain? procedureMain;
    private bool canChange = true;
    private bool selecting;
    private bool isOpenRightPanel;
    private bool BlueTrans = true;
    private SceneNode? AllSkill;

    /// <summary>The play procedure of the last opening.</summary>
    public ProcedureMain? ProcedureMain => procedureMain;

    /// <summary>No cooldown is running: a tap skill may be used.</summary>
    public bool CanUseSkill => canChange;

    /// <summary>A panel button is being pressed; no skill is used meanwhile.</summary>
    public bool Selecting => selecting;

    /// <summary>The right-hand panel is shown.</summary>
    public bool IsOpenRightPanel => isOpenRightPanel;

    /// <summary>The next portal is the blue one.</summary>
    public bool NextPortalIsBlue => BlueTrans;

    /// <summary>The skill panel found on opening.</summary>
    public SceneNode? SkillPanel => AllSkill;

    /// <summary>Settings button: the settings screen with the play procedure, then an interstitial advertisement.</summary>
    public void OpenSettingForm()
    {
        GameEntry.UI!.OpenUIForm(UIFormId.SettingForm, procedureMain);
        GameEntry.Ad!.ShowInterstitialAd();
    }

    /// <summary>Reset button: a rewarded video named "ResetForm"; its reward resets the city.</summary>
    public void ResetFormBtn() => GameEntry.Ad!.ShowRewardedVideoAd(UnlockKeys.ResetForm);

    /// <summary>Ends the short input block of a panel press; called by name.</summary>
    public void ResetSelect() => selecting = false;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        procedureMain = userData as ProcedureMain;
        if (procedureMain == null)
        {
            Log.Warning("GameForm was opened without the play procedure.");
        }

        GameEntry.DataNode!.Set(Constant.DataNode.CurrentSkill, SkillCatalog.Daodan);
        var setting = GameEntry.Setting!;
        foreach (var key in UnlockKeys.UnlockedOnPlayScreenOpen)
        {
            setting.SetBool(key, true);
        }

        RightButtonPanel?.SetActive(false);
        isOpenRightPanel = false;

        var hub = GameEntry.Event!;
        hub.Subscribe(EventSelectSkill.EventId, SelectSkill);
        hub.Subscribe(EventSelecting.EventId, IsSelect);
        hub.Subscribe(EventLockedSkill.EventId, IsLocked);
        hub.Subscribe(EventCanChange.EventId, CanChange);
        hub.Subscribe(EventUnLockWeather.EventId, UnLockWeather);
        hub.Subscribe(EventUnLockBG.EventId, UnLockBG);
        hub.Subscribe(EventOpenReset.EventId, OpenResetForm);

        BlueTrans = true;

        AllSkill = Engine.Scenes.Find(SkillPanelName);
        HideUnlockedCovers(AllSkill);
        HideUnlockedCovers(RightButtonPanel);
        ShowChoices();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        var hub = GameEntry.Event;
        if (hub != null)
        {
            hub.Unsubscribe(EventSelectSkill.EventId, SelectSkill);
            hub.Unsubscribe(EventSelecting.EventId, IsSelect);
            hub.Unsubscribe(EventLockedSkill.EventId, IsLocked);
            hub.Unsubscribe(EventCanChange.EventId, CanChange);
            hub.Unsubscribe(EventUnLockWeather.EventId, UnLockWeather);
            hub.Unsubscribe(EventUnLockBG.EventId, UnLockBG);
            hub.Unsubscribe(EventOpenReset.EventId, OpenResetForm);
        }

        base.OnClose(isShutdown, userData);
    }

    /// <summary>Hides the cover of every child whose unlock flag (named like the child) is set.</summary>
    private static void HideUnlockedCovers(SceneNode? parent)
    {
        if (parent == null)
        {
            return;
        }

        var setting = GameEntry.Setting!;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (setting.GetBool(child.Name, false))
            {
                child.FindChild(LockName)?.SetActive(false);
            }
        }
    }

    /// <summary>Hides the "Lock" child of the active node named <paramref name="name"/>, if both exist.</summary>
    private void HideCover(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        Engine.Scenes.Find(name)?.FindChild(LockName)?.SetActive(false);
    }

    // The handlers that read a field check the argument's type first: another type can share an id.
    private void SelectSkill(object? sender, GameEventArgs e)
    {
        if (e is not EventSelectSkill ne)
        {
            return;
        }

        Log.Info(ne.m_name);
        GameEntry.DataNode!.Set(Constant.DataNode.CurrentSkill, ne.m_name);
    }

    private void IsSelect(object? sender, GameEventArgs e)
    {
        selecting = true;
        Invoke(nameof(ResetSelect), 0.05f);
    }

    private void CanChange(object? sender, GameEventArgs e) => canChange = true;

    private void IsLocked(object? sender, GameEventArgs e)
    {
        if (e is EventLockedSkill ne)
        {
            HideCover(ne.m_name);
        }
    }

    private void UnLockWeather(object? sender, GameEventArgs e)
    {
        if (e is EventUnLockWeather ne)
        {
            HideCover(ne.m_name);
        }
    }

    private void UnLockBG(object? sender, GameEventArgs e)
    {
        if (e is EventUnLockBG ne)
        {
            HideCover(ne.m_name);
        }
    }

    private void OpenResetForm(object? sender, GameEventArgs e) => procedureMain?.ResetGame();
}

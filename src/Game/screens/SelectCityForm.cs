using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Events;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Play;
using Wrecktown.Game.Play.Events;

namespace Wrecktown.Game.Screens;

/// <summary>
/// The city selection between the menu and the play scene. City 1 always plays; a locked city asks for the
/// rewarded video that unlocks it and the form stays open until its lock comes off. The entries hang under the
/// node "Panel", each named by its unlock key with a child "Lock". Main thread only.
/// </summary>
public sealed class SelectCityForm : UGuiForm
{
    /// <summary>Name of the node holding the city entries; the only active node of that name while open.</summary>
    public const string PanelName = "Panel";

    /// <summary>Name of an entry's lock overlay.</summary>
    public const string LockName = "Lock";

    /// <summary>The line saying how locked cities open; shown only while one is locked. Set in the layout.</summary>
    public SceneNode? LockHint;

    private ProcedureMenu? m_ProcedureMenu;

    /// <summary>The menu procedure handed over by the menu; null while closed.</summary>
    public ProcedureMenu? ProcedureMenu => m_ProcedureMenu;

    public void City01()
    {
        GameEntry.DataNode!.Set(Constant.DataNode.CityNum, 1);
        GameEntry.Ad!.ShowInterstitialAd();
        StartMainGame();
    }

    public void City02() => ChooseCity(2, UnlockKeys.City02);

    public void City03() => ChooseCity(3, UnlockKeys.City03);

    public void City04() => ChooseCity(4, UnlockKeys.City04);

    public void City05() => ChooseCity(5, UnlockKeys.City05);

    /// <summary>Tells the menu procedure to start (its next update changes scene) and closes at once.</summary>
    public void StartMainGame()
    {
        if (m_ProcedureMenu != null)
        {
            m_ProcedureMenu.StartGameFlag = true;
        }

        Close(true);
    }

    /// <summary>Back to the menu with the same menu procedure; closes at once.</summary>
    public void Back()
    {
        GameEntry.UI!.OpenUIForm(UIFormId.MenuForm, m_ProcedureMenu);
        Close(true);
    }

    /// <summary>
    /// Hides the overlay of every city whose flag is set (overlays are never shown again), and the hint about
    /// locked cities once none is locked.
    /// </summary>
    public void RefreshLocks()
    {
        var panel = Engine.Scenes.Find(PanelName);
        if (panel == null)
        {
            return;
        }

        var setting = GameEntry.Setting!;
        bool anyLocked = false;
        for (int i = 0; i < panel.ChildCount; i++)
        {
            var entry = panel.GetChild(i);
            if (setting.GetBool(entry.Name, false))
            {
                entry.FindChild(LockName)?.SetActive(false);
            }
            else
            {
                anyLocked = true;
            }
        }

        LockHint?.SetActive(anyLocked);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_ProcedureMenu = userData as ProcedureMenu;
        GameEntry.Event!.Subscribe(EventUnlockCity.EventId, UnLockCity);
        GameEntry.Setting!.SetBool(UnlockKeys.City01, true);
        RefreshLocks();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        m_ProcedureMenu = null;
        base.OnClose(isShutdown, userData);
        GameEntry.Event?.Unsubscribe(EventUnlockCity.EventId, UnLockCity);
    }

    private void ChooseCity(int cityNum, string key)
    {
        if (GameEntry.Setting!.GetBool(key, false))
        {
            GameEntry.DataNode!.Set(Constant.DataNode.CityNum, cityNum);
            GameEntry.Ad!.ShowInterstitialAd();
            StartMainGame();
        }
        else
        {
            GameEntry.Ad!.ShowRewardedVideoAd(key);
        }
    }

    private void UnLockCity(object? sender, GameEventArgs e) => RefreshLocks();
}

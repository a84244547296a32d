using Wrecktown.Framework.Events;
using Wrecktown.Framework.Forms;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Core.Procedures;

/// <summary>The menu: opens the main menu, plays music 1 and waits for the city selection to start the game.</summary>
public sealed class ProcedureMenu : ProcedureBase
{
    private bool m_StartGame;
    private MenuForm? m_MenuForm;

    /// <summary>Set by the city selection; the scene change follows in the next update.</summary>
    public void StartGame() => m_StartGame = true;

    /// <summary>The start flag; the city selection sets it directly.</summary>
    public bool StartGameFlag
    {
        get => m_StartGame;
        set => m_StartGame = value;
    }

    protected override void OnEnter()
    {
        base.OnEnter();
        GameEntry.Event!.Subscribe(OpenFormSuccessEventArgs.EventId, OnOpenUIFormSuccess);
        m_StartGame = false;
        GameEntry.UI!.OpenUIForm(UIFormId.MenuForm, this);
        GameEntry.Sound!.PlayMusic(1);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (!m_StartGame)
        {
            return;
        }

        Machine.SetData(Constant.ProcedureData.NextSceneId, GameEntry.Config!.GetInt("Scene.Main"));
        Machine.SetData(Constant.ProcedureData.GameMode, (int)GameMode.Normal);
        ChangeProcedure<ProcedureChangeScene>();
    }

    protected override void OnLeave(bool isShutdown)
    {
        base.OnLeave(isShutdown);
        GameEntry.Event!.Unsubscribe(OpenFormSuccessEventArgs.EventId, OnOpenUIFormSuccess);
        if (m_MenuForm != null)
        {
            // The menu has normally closed itself already; closing it again must change nothing.
            if (m_MenuForm.Available)
            {
                m_MenuForm.Close(isShutdown);
            }

            m_MenuForm = null;
        }
    }

    private void OnOpenUIFormSuccess(object? sender, GameEventArgs e)
    {
        var ne = (OpenFormSuccessEventArgs)e;
        if (!ReferenceEquals(ne.UserData, this))
        {
            return;
        }

        if (ne.Form?.Logic.GetType() == typeof(MenuForm))
        {
            m_MenuForm = (MenuForm)ne.Form!.Logic;
        }
    }
}

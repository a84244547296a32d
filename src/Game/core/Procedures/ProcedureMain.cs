using Wrecktown.Framework.Events;
using Wrecktown.Game.Content.World;
using Wrecktown.Framework.Forms;
using Wrecktown.Framework.Pooling;
using Wrecktown.Game.Play;
using Wrecktown.Game.Play.Events;
using Wrecktown.Game.Screens;
using Wrecktown.Game.World;

namespace Wrecktown.Game.Core.Procedures;

/// <summary>
/// The play procedure: sets up the chosen city through the game mode, opens the play screen, drives the game mode,
/// resets the city behind the cover screen and goes back to the menu when asked.
/// </summary>
public sealed class ProcedureMain : ProcedureBase
{
    private readonly Dictionary<GameMode, GameBase> m_Games = new();
    private GameForm? m_GameForm;
    private GameBase? m_CurrentGame;
    private bool m_GotoMenu;
    private bool m_ResetGame;
    private int? m_CoverSerialId;

    /// <summary>The game mode being played, or null.</summary>
    public GameBase? CurrentGame => m_CurrentGame;

    /// <summary>The play screen this procedure opened, once its opening succeeded.</summary>
    public GameForm? GameForm => m_GameForm;

    /// <summary>Closes the play screen at once; the return to the menu follows in the next update.</summary>
    public void GotoMenu()
    {
        // A second call before that update finds the screen closed already; closing it again would be an error.
        if (m_GameForm != null && m_GameForm.Available)
        {
            m_GameForm.Close(true);
        }

        m_GotoMenu = true;
    }

    /// <summary>The city reset follows in the next update.</summary>
    public void ResetGame() => m_ResetGame = true;

    protected override void OnInit()
    {
        base.OnInit();
        m_Games.Add(GameMode.Normal, new NormalGame());
    }

    protected override void OnDestroy()
    {
        m_Games.Clear();
        base.OnDestroy();
    }

    protected override void OnEnter()
    {
        base.OnEnter();
        var hub = GameEntry.Event!;
        hub.Subscribe(OpenFormSuccessEventArgs.EventId, OnOpenUIFormSuccess);
        m_GotoMenu = false;
        var mode = (GameMode)Machine.GetData(Constant.ProcedureData.GameMode);
        m_CurrentGame = m_Games.TryGetValue(mode, out var game) ? game : null;
        m_CurrentGame?.Initialize();

        // A freshly loaded city starts in its own light; a reset later keeps whatever the player chose.
        Backdrops.ShowCityStart(GameEntry.Base!.Engine.Scenes, GameEntry.DataNode!.Get(Constant.DataNode.CityNum, 0));
        GameEntry.UI!.OpenUIForm(UIFormId.GameForm, this);
        hub.Fire(this, RecyclePool.Acquire<EventCanChange>());
        GameEntry.Sound!.PlayMusic(1);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (m_ResetGame)
        {
            // A cover still up from an earlier reset stays the one to close on leaving.
            m_CoverSerialId = GameEntry.UI!.OpenUIForm(UIFormId.FakeLoadForm, this) ?? m_CoverSerialId;
            if (m_CurrentGame != null)
            {
                m_CurrentGame.Shutdown();
                m_CurrentGame = null;
            }

            var mode = (GameMode)Machine.GetData(Constant.ProcedureData.GameMode);
            m_ResetGame = false;
            m_CurrentGame = m_Games.TryGetValue(mode, out var game) ? game : null;
            m_CurrentGame?.Initialize();
        }

        if (m_GotoMenu)
        {
            m_GotoMenu = false;
            if (m_CurrentGame != null)
            {
                m_CurrentGame.Shutdown();
                m_CurrentGame = null;
            }

            m_GameForm = null;
            Machine.SetData(Constant.ProcedureData.NextSceneId, GameEntry.Config!.GetInt("Scene.Menu"));
            ChangeProcedure<ProcedureChangeScene>();
        }

        m_CurrentGame?.Update(elapseSeconds, realElapseSeconds);
    }

    protected override void OnLeave(bool isShutdown)
    {
        if (m_CurrentGame != null)
        {
            m_CurrentGame.Shutdown();
            m_CurrentGame = null;
        }

        GameEntry.Event!.Unsubscribe(OpenFormSuccessEventArgs.EventId, OnOpenUIFormSuccess);
        CloseCover(isShutdown);
        base.OnLeave(isShutdown);
    }

    /// <summary>
    /// The reset cover belongs to the play scene: left up (a reset and the return to the menu in one frame), it
    /// would stand over the menu for its whole nine seconds.
    /// </summary>
    private void CloseCover(bool isShutdown)
    {
        if (m_CoverSerialId is not int serial)
        {
            return;
        }

        m_CoverSerialId = null;
        var ui = GameEntry.UI;
        if (isShutdown || ui == null || !(ui.IsLoadingForm(serial) || ui.HasForm(serial)))
        {
            return;
        }

        ui.CloseForm(serial);
    }

    private void OnOpenUIFormSuccess(object? sender, GameEventArgs e)
    {
        var ne = (OpenFormSuccessEventArgs)e;
        if (!ReferenceEquals(ne.UserData, this))
        {
            return;
        }

        if (ne.Form?.Logic.GetType() == typeof(GameForm))
        {
            m_GameForm = (GameForm)ne.Form!.Logic;
        }
    }
}

/*
 * Carries the game from one scene to another, using the id that the previous procedure left in the
 * machine's NextSceneId data. OnEnter clears away the old scene and requests the new one, passing
 * itself as user data. The load events come back through the event hub, where each handler drops
 * events that carry other user data. Success only raises a flag; OnUpdate sees it and picks the
 * next procedure by scene id. OnLeave removes the four subscriptions that OnEnter made.
 */
using System.Globalization;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Scenes;
using Wrecktown.Game.Core.DataRows;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Core.Procedures;

/// <summary>
/// Every scene switch: stops sounds, hides entities, unloads the loaded scenes, loads the next one (with the
/// loading screen for the play scene) and goes on by the loaded scene's id.
/// </summary>
public sealed class ProcedureChangeScene : ProcedureBase
{
    /// <summary>The scene id of the menu.</summary>
    public const int MenuSceneId = 1;

    private bool m_IsChangeSceneComplete;
    private int gotoSceneId;

    /// <summary>Loading progress of the scene being loaded, 0 to 1; the loading screen shows it.</summary>
    public float LoadProgress { get; private set; }

    protected override void OnEnter()
    {
        base.OnEnter();
        // Cleared before the load is requested; a true left from an earlier switch would make the
        // first update move on before the new scene is there.
        m_IsChangeSceneComplete = false;
        var hub = GameEntry.Event!;
        // Subscribed ahead of LoadScene, so no event of this load can be missed.
        hub.Subscribe(LoadSceneSuccessEventArgs.EventId, OnLoadSceneSuccess);
        hub.Subscribe(LoadSceneFailureEventArgs.EventId, OnLoadSceneFailure);
        hub.Subscribe(LoadSceneUpdateEventArgs.EventId, OnLoadSceneUpdate);
        hub.Subscribe(LoadSceneDependencyAssetEventArgs.EventId, OnLoadSceneDependencyAsset);

        GameEntry.Sound!.StopAllLoadingSounds();
        GameEntry.Sound.StopAllLoadedSounds();

        GameEntry.Entity!.HideAllLoadingEntities();
        GameEntry.Entity.HideAllLoadedEntities();

        foreach (var sceneAssetName in GameEntry.Scene!.GetLoadedSceneAssetNames())
        {
            GameEntry.Scene.UnloadScene(sceneAssetName);
        }

        GameEntry.Base!.ResetNormalGameSpeed();

        // Whoever changes to this procedure must set NextSceneId first, as ProcedureLoad and
        // ProcedureMain do.
        gotoSceneId = Machine.GetData(Constant.ProcedureData.NextSceneId);
        var row = GameEntry.DataTable!.GetDataTable<DRScene>()?.GetDataRow(gotoSceneId);
        // A missing table and a missing row both end here: no load starts, so the flag stays false
        // and OnUpdate keeps waiting.
        if (row == null)
        {
            Log.Warning("Can not load scene '{0}' from data table.", gotoSceneId.ToString(CultureInfo.InvariantCulture));
            return;
        }

        // The user data is what the four handlers compare with this instance to recognise their
        // own load.
        GameEntry.Scene.LoadScene(AssetUtility.GetSceneAsset(row.AssetName), Constant.AssetPriority.SceneAsset, this);
        // Scene 2 leads to ProcedureMain and is the one that gets the loading screen, which reads
        // LoadProgress.
        if (gotoSceneId == 2)
        {
            GameEntry.UI!.OpenUIForm(UIFormId.LoadForm, this);
        }

        LoadProgress = 0f;
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (!m_IsChangeSceneComplete)
        {
            return;
        }

        // Id 3 is a stopover: ProcedureLoad stores the configured Scene.Main id and re-enters this
        // procedure, which then loads that scene. An id other than 1, 2 or 3 has no branch, so a
        // new scene needs one here.
        if (gotoSceneId == 3)
        {
            ChangeProcedure<ProcedureLoad>();
        }
        else if (gotoSceneId == 2)
        {
            ChangeProcedure<ProcedureMain>();
        }
        else if (gotoSceneId == MenuSceneId)
        {
            ChangeProcedure<ProcedureMenu>();
        }
    }

    /// <summary>
    /// Mirrors the subscriptions in OnEnter; a handler added there must be removed here, or it
    /// would go on receiving events after the procedure is left.
    /// </summary>
    protected override void OnLeave(bool isShutdown)
    {
        var hub = GameEntry.Event!;
        hub.Unsubscribe(LoadSceneSuccessEventArgs.EventId, OnLoadSceneSuccess);
        hub.Unsubscribe(LoadSceneFailureEventArgs.EventId, OnLoadSceneFailure);
        hub.Unsubscribe(LoadSceneUpdateEventArgs.EventId, OnLoadSceneUpdate);
        hub.Unsubscribe(LoadSceneDependencyAssetEventArgs.EventId, OnLoadSceneDependencyAsset);
        base.OnLeave(isShutdown);
    }

    private void OnLoadSceneSuccess(object? sender, GameEventArgs e)
    {
        var ne = (LoadSceneSuccessEventArgs)e;
        if (!ReferenceEquals(ne.UserData, this))
        {
            return;
        }

        Log.Info("Load scene '{0}' OK.", ne.SceneAssetName);
        LoadProgress = 1f;
        // The change of procedure is left to OnUpdate, so it does not happen in the middle of
        // event dispatch.
        m_IsChangeSceneComplete = true;
    }

    private void OnLoadSceneFailure(object? sender, GameEventArgs e)
    {
        var ne = (LoadSceneFailureEventArgs)e;
        if (!ReferenceEquals(ne.UserData, this))
        {
            return;
        }

        // The flag is not raised, so the procedure stays current after a failed load.
        Log.Error("Load scene '{0}' failure, error message '{1}'.", ne.SceneAssetName, ne.ErrorMessage);
    }

    private void OnLoadSceneUpdate(object? sender, GameEventArgs e)
    {
        var ne = (LoadSceneUpdateEventArgs)e;
        if (!ReferenceEquals(ne.UserData, this))
        {
            return;
        }

        LoadProgress = ne.Progress;
        // Progress is a fraction, so 0.5 is logged as 50.00%.
        Log.Info("Load scene '{0}' update, progress '{1}'.", ne.SceneAssetName, (ne.Progress * 100f).ToString("F2", CultureInfo.InvariantCulture) + "%");
    }

    private void OnLoadSceneDependencyAsset(object? sender, GameEventArgs e)
    {
        var ne = (LoadSceneDependencyAssetEventArgs)e;
        if (!ReferenceEquals(ne.UserData, this))
        {
            return;
        }

        Log.Info("Load scene '{0}' dependency asset '{1}', count '{2}/{3}'.", ne.SceneAssetName, ne.DependencyAssetName, ne.LoadedCount.ToString(CultureInfo.InvariantCulture), ne.TotalCount.ToString(CultureInfo.InvariantCulture));
    }
}

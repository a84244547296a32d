/*
 * Starts one config load and five data table loads on entry, then polls until all six have
 * reported success. Each load has a flag in m_LoadedFlag: the load methods put it in as false, the
 * success handlers turn it true, and OnUpdate reads them together through AllLoaded. When all are
 * true, the menu scene id is stored in the machine's data and the scene change procedure takes
 * over. The event subscriptions last from OnEnter to OnLeave.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Configs;
using Wrecktown.Framework.DataTables;
using Wrecktown.Framework.Events;

namespace Wrecktown.Game.Core.Procedures;

/// <summary>Loads the default config and the five data tables, in any order, then changes to the menu scene.</summary>
public sealed class ProcedurePreload : ProcedureBase
{
    /// <summary>The data tables to load, in this order.</summary>
    public static readonly string[] DataTableNames = ["Scene", "Music", "Sound", "UIForm", "UISound"];

    /// <summary>
    /// Keys carry a kind prefix, such as "Config.DefaultConfig" or "DataTable.Scene", so a config
    /// and a table of the same name stay apart.
    /// </summary>
    private readonly Dictionary<string, bool> m_LoadedFlag = new();

    /// <summary>True once every load this procedure started has finished.</summary>
    public bool AllLoaded
    {
        // An empty dictionary also yields true, so the flags must be entered before the first
        // update; OnEnter does that.
        get
        {
            foreach (var loaded in m_LoadedFlag.Values)
            {
                if (!loaded)
                {
                    return false;
                }
            }

            return true;
        }
    }

    protected override void OnEnter()
    {
        base.OnEnter();
        var hub = GameEntry.Event!;
        // Subscribing comes before the loads start, so that no completion event is missed.
        hub.Subscribe(LoadConfigSuccessEventArgs.EventId, OnLoadConfigSuccess);
        hub.Subscribe(LoadConfigFailureEventArgs.EventId, OnLoadConfigFailure);
        hub.Subscribe(LoadDataTableSuccessEventArgs.EventId, OnLoadDataTableSuccess);
        hub.Subscribe(LoadDataTableFailureEventArgs.EventId, OnLoadDataTableFailure);
        // Drops the flags of an earlier entry, which would otherwise count as finished loads.
        m_LoadedFlag.Clear();
        PreloadResources();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (!AllLoaded)
        {
            return;
        }

        // Reached only after the config load has succeeded, since its flag is among those checked.
        Machine.SetData(Constant.ProcedureData.NextSceneId, GameEntry.Config!.GetInt("Scene.Menu"));
        ChangeProcedure<ProcedureChangeScene>();
    }

    protected override void OnLeave(bool isShutdown)
    {
        var hub = GameEntry.Event!;
        hub.Unsubscribe(LoadConfigSuccessEventArgs.EventId, OnLoadConfigSuccess);
        hub.Unsubscribe(LoadConfigFailureEventArgs.EventId, OnLoadConfigFailure);
        hub.Unsubscribe(LoadDataTableSuccessEventArgs.EventId, OnLoadDataTableSuccess);
        hub.Unsubscribe(LoadDataTableFailureEventArgs.EventId, OnLoadDataTableFailure);
        base.OnLeave(isShutdown);
    }

    private void PreloadResources()
    {
        LoadConfig("DefaultConfig");
        foreach (var name in DataTableNames)
        {
            LoadDataTable(name);
        }
    }

    private void LoadConfig(string configName)
    {
        // The flag is set before the request; set afterwards, it could overwrite a success
        // reported during the call.
        m_LoadedFlag[$"Config.{configName}"] = false;
        GameEntry.Config!.LoadConfig(configName, false, this);
    }

    private void LoadDataTable(string dataTableName)
    {
        m_LoadedFlag[$"DataTable.{dataTableName}"] = false;
        GameEntry.DataTable!.LoadDataTable(dataTableName, false, this);
    }

    private void OnLoadConfigSuccess(object? sender, GameEventArgs e)
    {
        var ne = (LoadConfigSuccessEventArgs)e;
        // The load passed this procedure as user data, so results of loads requested elsewhere are
        // ignored.
        if (!ReferenceEquals(ne.UserData, this))
        {
            return;
        }

        // The key must equal the one built in LoadConfig; a different name would add a new entry
        // and leave the awaited one false.
        m_LoadedFlag[$"Config.{ne.ConfigName}"] = true;
        Log.Info("Load config '{0}' OK.", ne.ConfigName);
    }

    private void OnLoadConfigFailure(object? sender, GameEventArgs e)
    {
        var ne = (LoadConfigFailureEventArgs)e;
        if (!ReferenceEquals(ne.UserData, this))
        {
            return;
        }

        // The flag stays false after a failure, so OnUpdate keeps waiting and the menu is not
        // reached.
        Log.Error("Can not load config '{0}' from '{1}' with error message '{2}'.", ne.ConfigName, ne.ConfigAssetName, ne.ErrorMessage);
    }

    private void OnLoadDataTableSuccess(object? sender, GameEventArgs e)
    {
        var ne = (LoadDataTableSuccessEventArgs)e;
        if (!ReferenceEquals(ne.UserData, this))
        {
            return;
        }

        m_LoadedFlag[$"DataTable.{ne.DataTableName}"] = true;
        Log.Info("Load data table '{0}' OK.", ne.DataTableName);
    }

    private void OnLoadDataTableFailure(object? sender, GameEventArgs e)
    {
        var ne = (LoadDataTableFailureEventArgs)e;
        if (!ReferenceEquals(ne.UserData, this))
        {
            return;
        }

        Log.Error("Can not load data table '{0}' from '{1}' with error message '{2}'.", ne.DataTableName, ne.DataTableAssetName, ne.ErrorMessage);
    }
}

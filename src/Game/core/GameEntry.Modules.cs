using Wrecktown.Framework.Base;
using Wrecktown.Framework.Configs;
using Wrecktown.Framework.DataNodes;
using Wrecktown.Framework.DataTables;
using Wrecktown.Framework.Entities;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Forms;
using Wrecktown.Framework.Localization;
using Wrecktown.Framework.Procedures;
using Wrecktown.Framework.Resources;
using Wrecktown.Framework.Scenes;
using Wrecktown.Framework.Settings;
using Wrecktown.Framework.Sound;
using Wrecktown.Game.Platform;

namespace Wrecktown.Game.Core;

/// <summary>The accessors, filled in the registration order: nineteen framework facilities, then the game's two.</summary>
public sealed partial class GameEntry
{
    public static FrameworkBase? Base { get; private set; }

    public static ConfigTable? Config { get; private set; }

    public static DataNodeTree? DataNode { get; private set; }

    public static DataTableStore? DataTable { get; private set; }

    /// <summary>The framework's debug window; the desktop build has none.</summary>
    public static FrameworkModule? Debugger { get; private set; }

    /// <summary>The framework's download facility; the desktop build has none.</summary>
    public static FrameworkModule? Download { get; private set; }

    public static EntityRegistry? Entity { get; private set; }

    public static EventHub? Event { get; private set; }

    /// <summary>The framework's state-machine facility; the desktop build has none.</summary>
    public static FrameworkModule? Fsm { get; private set; }

    public static LocalizationStore? Localization { get; private set; }

    /// <summary>The framework's network channels; the desktop build has none.</summary>
    public static FrameworkModule? Network { get; private set; }

    /// <summary>The framework's object pools; the desktop build has none (event arguments use the recycle pool).</summary>
    public static FrameworkModule? ObjectPool { get; private set; }

    public static ProcedureMachine? Procedure { get; private set; }

    public static AssetLoader? Resource { get; private set; }

    public static SceneLoader? Scene { get; private set; }

    public static SettingStore? Setting { get; private set; }

    public static SoundPlayer? Sound { get; private set; }

    public static FormManager? UI { get; private set; }

    /// <summary>The framework's web requester; the desktop build has none.</summary>
    public static FrameworkModule? WebRequest { get; private set; }

    public static BuiltinDataComponent? BuiltinData { get; private set; }

    public static AdComponent? Ad { get; private set; }

    private void Register(FrameworkBase f)
    {
        s_Filled.Clear();
        Fill(nameof(Base), () => Base = f);
        Fill(nameof(Config), () => Config = f.GetModule<ConfigTable>());
        Fill(nameof(DataNode), () => DataNode = f.GetModule<DataNodeTree>());
        Fill(nameof(DataTable), () => DataTable = f.GetModule<DataTableStore>());
        Fill(nameof(Debugger), () => Debugger = f.GetModule<IDebuggerFacility>() as FrameworkModule);
        Fill(nameof(Download), () => Download = f.GetModule<IDownloadFacility>() as FrameworkModule);
        Fill(nameof(Entity), () => Entity = f.GetModule<EntityRegistry>());
        Fill(nameof(Event), () => Event = f.GetModule<EventHub>());
        Fill(nameof(Fsm), () => Fsm = f.GetModule<IFsmFacility>() as FrameworkModule);
        Fill(nameof(Localization), () => Localization = f.GetModule<LocalizationStore>());
        Fill(nameof(Network), () => Network = f.GetModule<INetworkFacility>() as FrameworkModule);
        Fill(nameof(ObjectPool), () => ObjectPool = f.GetModule<IObjectPoolFacility>() as FrameworkModule);
        Fill(nameof(Procedure), () => Procedure = f.GetModule<ProcedureMachine>());
        Fill(nameof(Resource), () => Resource = f.GetModule<AssetLoader>());
        Fill(nameof(Scene), () => Scene = f.GetModule<SceneLoader>());
        Fill(nameof(Setting), () => Setting = f.GetModule<SettingStore>());
        Fill(nameof(Sound), () => Sound = f.GetModule<SoundPlayer>());
        Fill(nameof(UI), () => UI = f.GetModule<FormManager>());
        Fill(nameof(WebRequest), () => WebRequest = f.GetModule<IWebRequestFacility>() as FrameworkModule);
        Fill(nameof(BuiltinData), () => BuiltinData = FindInStartup<BuiltinDataComponent>());
        Fill(nameof(Ad), () => Ad = FindInStartup<AdComponent>());
    }
}

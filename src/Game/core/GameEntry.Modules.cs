/*
 * Publishes the framework's modules and two start-up components as static properties, so other
 * code reaches them without holding the entry. Start finds the framework and passes it to
 * Register, which makes each assignment through Fill. Fill runs the assignment first and then
 * appends the name, so FilledOrder mirrors the order of the calls here. Until Start has run the
 * accessors are null, so code that dereferences them must run later.
 */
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

/// <summary>The accessors, filled in the registration order: the thirteen framework facilities, then the game's two.</summary>
public sealed partial class GameEntry
{
    public static FrameworkBase? Base { get; private set; }

    public static ConfigTable? Config { get; private set; }

    public static DataNodeTree? DataNode { get; private set; }

    public static DataTableStore? DataTable { get; private set; }

    public static EntityRegistry? Entity { get; private set; }

    public static EventHub? Event { get; private set; }

    public static LocalizationStore? Localization { get; private set; }

    public static ProcedureMachine? Procedure { get; private set; }

    public static AssetLoader? Resource { get; private set; }

    public static SceneLoader? Scene { get; private set; }

    public static SettingStore? Setting { get; private set; }

    public static SoundPlayer? Sound { get; private set; }

    public static FormManager? UI { get; private set; }

    public static BuiltinDataComponent? BuiltinData { get; private set; }

    public static AdComponent? Ad { get; private set; }

    private void Register(FrameworkBase f)
    {
        // The list is static, so names from an earlier entry in the same process would otherwise
        // stay in front and appear twice.
        s_Filled.Clear();
        Fill(nameof(Base), () => Base = f);
        // If a lookup throws, its name and the names after it are missing from FilledOrder,
        // because Fill records a name only once its assignment has returned.
        Fill(nameof(Config), () => Config = f.GetModule<ConfigTable>());
        Fill(nameof(DataNode), () => DataNode = f.GetModule<DataNodeTree>());
        Fill(nameof(DataTable), () => DataTable = f.GetModule<DataTableStore>());
        Fill(nameof(Entity), () => Entity = f.GetModule<EntityRegistry>());
        Fill(nameof(Event), () => Event = f.GetModule<EventHub>());
        Fill(nameof(Localization), () => Localization = f.GetModule<LocalizationStore>());
        Fill(nameof(Procedure), () => Procedure = f.GetModule<ProcedureMachine>());
        Fill(nameof(Resource), () => Resource = f.GetModule<AssetLoader>());
        Fill(nameof(Scene), () => Scene = f.GetModule<SceneLoader>());
        Fill(nameof(Setting), () => Setting = f.GetModule<SettingStore>());
        Fill(nameof(Sound), () => Sound = f.GetModule<SoundPlayer>());
        Fill(nameof(UI), () => UI = f.GetModule<FormManager>());
        // The last two are searched for under the start-up scene's roots; when none is found the
        // accessor is null, yet its name is still recorded.
        Fill(nameof(BuiltinData), () => BuiltinData = FindInStartup<BuiltinDataComponent>());
        Fill(nameof(Ad), () => Ad = FindInStartup<AdComponent>());
    }
}

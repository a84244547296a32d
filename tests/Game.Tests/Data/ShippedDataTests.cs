/*
 * Loads the shipped config and five data tables through the running game and compares them with
 * what the game code relies on: scene ids, asset names, sound settings and a row for each usable
 * UIFormId. Loading takes several frames, so the handlers are subscribed first, then the six loads
 * are started and the host is stepped until six successes have arrived. Changing the shipped
 * tables or UIFormId calls for a matching change here.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Configs;
using Wrecktown.Framework.DataTables;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.DataRows;
using Wrecktown.Game.Tests.Support;

namespace Wrecktown.Game.Tests.Data;

public class ShippedDataTests
{
    /// <summary>
    /// These five and the config make the six successes awaited below, so a name added here changes
    /// that count.
    /// </summary>
    private static readonly string[] s_Tables = ["Scene", "Music", "Sound", "UIForm", "UISound"];

    [Fact]
    public void Every_shipped_table_and_the_config_load_without_a_warning()
    {
        using var host = new GameTestHost();
        host.Step();
        var loaded = new List<string>();
        // Music is requested with a different user data object, which shows that each event
        // carries the object of its own request.
        var other = new object();
        GameEntry.Event!.Subscribe(LoadDataTableSuccessEventArgs.EventId, (_, e) =>
        {
            var a = (LoadDataTableSuccessEventArgs)e;
            loaded.Add((ReferenceEquals(a.UserData, this) ? "mine " : "other ") + a.DataTableName);
        });
        GameEntry.Event.Subscribe(LoadConfigSuccessEventArgs.EventId, (_, e) =>
        {
            var a = (LoadConfigSuccessEventArgs)e;
            loaded.Add((ReferenceEquals(a.UserData, this) ? "mine " : "other ") + "Config." + a.ConfigName);
        });
        using var log = new LogCapture();

        GameEntry.Config!.LoadConfig("DefaultConfig", false, this);
        foreach (var name in s_Tables)
        {
            GameEntry.DataTable!.LoadDataTable(name, false, name == "Music" ? other : this);
        }

        // If the loads do not finish, the captured log becomes the failure message, so the reason
        // can be read there.
        Assert.True(host.StepUntilLoaded(() => loaded.Count == 6), string.Join("\n", log.Lines));
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        // The loads may finish in any order, so the names are sorted ordinally, which puts "mine"
        // before "other".
        Assert.Equal(["mine Config.DefaultConfig", "mine Scene", "mine Sound", "mine UIForm", "mine UISound", "other Music"], loaded.Order(StringComparer.Ordinal));

        Assert.Equal(1, GameEntry.Config!.GetInt("Scene.Menu"));
        Assert.Equal(2, GameEntry.Config.GetInt("Scene.Main"));

        var tables = GameEntry.DataTable!;
        Assert.Equal(["Menu", "Main", "Load"], new[] { 1, 2, 3 }.Select(id => tables.GetDataTable<DRScene>()!.GetDataRow(id)!.AssetName));
        Assert.Equal(["CityTheme", "RainTheme"], new[] { 1, 2 }.Select(id => tables.GetDataTable<DRMusic>()!.GetDataRow(id)!.AssetName));
        Assert.Equal("Click", tables.GetDataTable<DRUISound>()!.GetDataRow(1)!.AssetName);

        var sounds = tables.GetDataTable<DRSound>()!;
        // The ids have gaps, such as 9, 13 and 14. Together with the count check below, an extra
        // row fails just as a missing one does.
        var expectedSounds = new Dictionary<int, string>
        {
            [2] = "Collapse", [3] = "Suction", [4] = "Explosion", [5] = "NuclearBlast", [6] = "MagnetHum", [7] = "Thunder",
            [8] = "UfoWarble", [10] = "Earthquake", [11] = "TornadoWind", [12] = "MeteorFall", [15] = "CloudBurst",
            [16] = "MonsterStep", [17] = "MonsterFire", [18] = "PortalWarp", [19] = "Sandstorm", [20] = "Sandworm", [21] = "ButtonClick",
        };
        Assert.Equal(expectedSounds.Count, sounds.Count);
        foreach (var (id, asset) in expectedSounds)
        {
            var row = sounds.GetDataRow(id)!;
            Assert.Equal(asset, row.AssetName);
            Assert.Equal(id is 6 or 8 or 11 or 19, row.Loop);
            // The lower bound is above zero, so a row with volume 0 fails.
            Assert.InRange(row.Volume, 0.01f, 1f);
            Assert.InRange(row.SpatialBlend, 0f, 1f);
        }

        // Collapse (2) and ButtonClick (21) must be exactly 0, which is tighter than the range
        // check in the loop.
        Assert.Equal(0f, sounds.GetDataRow(2)!.SpatialBlend);
        Assert.Equal(0f, sounds.GetDataRow(21)!.SpatialBlend);

        var forms = tables.GetDataTable<DRUIForm>()!;
        // The member's number is the row id and its name is the asset name, so renaming or
        // renumbering a member without editing the table fails here.
        foreach (var id in Enum.GetValues<UIFormId>().Where(f => f != UIFormId.Undefined))
        {
            var row = forms.GetDataRow((int)id)!;
            Assert.Equal(id.ToString(), row.AssetName);
            // A newly added form is expected in the "Popup" group unless it gets its own case
            // here.
            string group = id switch
            {
                UIFormId.LoadForm or UIFormId.FakeLoadForm => "Loading",
                UIFormId.MenuForm or UIFormId.SelectCityForm or UIFormId.GameForm => "Default",
                _ => "Popup",
            };
            Assert.Equal(group, row.UIGroupName);
        }

        Assert.Equal(10, forms.Count);
    }
}

/*
 * Checks how the data table and config loaders judge a name before they request an asset, and how
 * a table name leads to a row class. A table name has one part or two joined by an underscore: the
 * first picks the row type, the second names the table. Each loader test steps a GameTestHost once
 * before it uses the GameEntry components, then reads the outcome from the log, the resource
 * counts or the success event.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Configs;
using Wrecktown.Framework.DataTables;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.DataRows;
using Wrecktown.Game.Tests.Support;

namespace Wrecktown.Game.Tests.Data;

public class LoaderNameRuleTests
{
    /// <summary>
    /// Three parts are one too many. "scene" is well formed but fails at the class lookup, which is
    /// case-sensitive: DRscene is not DRScene.
    /// </summary>
    [Theory]
    [InlineData("", "Data table name is invalid.")]
    [InlineData("Sound_Extra_More", "Data table name is invalid.")]
    [InlineData("Weapon", "Can not get data row type with class name 'Wrecktown.Game.Core.DataRows.DRWeapon'.")]
    [InlineData("scene", "Can not get data row type with class name 'Wrecktown.Game.Core.DataRows.DRscene'.")]
    public void Bad_names_warn_and_start_nothing(string name, string warning)
    {
        using var host = new GameTestHost();
        host.Step();
        var loader = GameEntry.Resource!;
        // Opened after the first step, so startup lines stay out of the exact comparison below.
        using var log = new LogCapture();

        GameEntry.DataTable!.LoadDataTable(name, false, this);

        Assert.Equal(["[Warning] " + warning], log.Lines);
        // Both counts are added so that a request is noticed whether it still waits or has already
        // started.
        Assert.Equal(0, loader.QueuedCount + loader.InFlightCount);
    }

    [Fact]
    public void A_two_part_name_loads_a_named_table_of_the_first_parts_row_type()
    {
        using var host = new GameTestHost();
        host.Step();
        // The loader reads from the output directory's asset folder, so the extra table is put
        // there and deleted in the finally block even when an assertion fails.
        string path = Path.Combine(AppContext.BaseDirectory, "Assets", "GameMain", "DataTables", "Sound_Extra.txt");
        File.WriteAllText(path, "\t99\t\tExtra\t1\ttrue\t0.5\t0\t10\n");
        try
        {
            var events = new List<string>();
            GameEntry.Event!.Subscribe(LoadDataTableSuccessEventArgs.EventId, (_, e) => events.Add(((LoadDataTableSuccessEventArgs)e).DataTableName));

            GameEntry.DataTable!.LoadDataTable("Sound_Extra", false, this);

            Assert.True(host.StepUntilLoaded(() => events.Count == 1));
            Assert.Equal("Sound_Extra", events[0]);
            Assert.Equal("Extra", GameEntry.DataTable!.GetDataTable<DRSound>("Extra")!.GetDataRow(99)!.AssetName);
            // The second part belongs to the table's identity: loading Sound_Extra must not create
            // the unnamed DRSound table.
            Assert.Null(GameEntry.DataTable!.GetDataTable<DRSound>());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void An_empty_config_name_warns_and_starts_nothing()
    {
        using var host = new GameTestHost();
        host.Step();
        using var log = new LogCapture();
        GameEntry.Config!.LoadConfig(string.Empty, false, this);
        Assert.Equal(["[Warning] Config name is invalid."], log.Lines);
        Assert.Equal(0, GameEntry.Resource!.QueuedCount);
    }

    [Fact]
    public void The_row_types_are_found_by_prefix_and_table_name()
    {
        Assert.Equal(typeof(DRUIForm), DataTableExtension.GetDataRowType(DataTableExtension.DataRowClassPrefixName + "UIForm"));
        Assert.Equal(typeof(DRTest), DataTableExtension.GetDataRowType(DataTableExtension.DataRowClassPrefixName + "Test"));
        // A name that yields no row type gives null rather than an exception.
        Assert.Null(DataTableExtension.GetDataRowType(DataTableExtension.DataRowClassPrefixName + "TextRowReader"));
        Assert.Equal(['\t'], DataTableExtension.DataSplitSeparators);
        Assert.Equal(['"'], DataTableExtension.DataTrimSeparators);
        _ = typeof(ConfigTable);
    }
}

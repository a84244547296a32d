/*
 * Follows DataTableStore through loading, lookup, refusal and removal of tables. Loads go through
 * an AssetLoader and finish on a later step of the harness, reported as success or failure events
 * on the EventHub. Listeners all share that hub, so a Requester picks out its own results by the
 * user data it passed. The duplicate checks use CreateDataTable directly and need neither harness
 * nor events.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.DataTables;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Resources;
using Wrecktown.Framework.Tests.Support;

namespace Wrecktown.Framework.Tests.DataTables;

public class DataTableStoreTests
{
    /// <summary>
    /// Plays one caller of the store: it passes itself as user data and records only the events
    /// that carry this same instance. It must listen before stepping starts, or its results pass
    /// unrecorded.
    /// </summary>
    private sealed class Requester
    {
        public List<string> Loaded { get; } = new();

        public List<(string Name, string Error)> Failed { get; } = new();

        public void Listen(EventHub hub)
        {
            hub.Subscribe(LoadDataTableSuccessEventArgs.EventId, (_, e) =>
            {
                var args = (LoadDataTableSuccessEventArgs)e;
                if (ReferenceEquals(args.UserData, this))
                {
                    Loaded.Add(args.DataTableName);
                }
            });
            hub.Subscribe(LoadDataTableFailureEventArgs.EventId, (_, e) =>
            {
                var args = (LoadDataTableFailureEventArgs)e;
                if (ReferenceEquals(args.UserData, this))
                {
                    Failed.Add((args.DataTableName, args.ErrorMessage));
                }
            });
        }
    }

    /// <summary>
    /// The caller owns the returned harness and has to dispose it, and must step it for any load to
    /// finish.
    /// </summary>
    private static (FrameworkHarness Harness, DataTableStore Store, EventHub Hub) Build(string root)
    {
        var hub = new EventHub();
        var store = new DataTableStore();
        var h = new FrameworkHarness(hub, new AssetLoader(root), store);
        return (h, store, hub);
    }

    [Fact]
    public void Each_load_result_reaches_only_the_requester_whose_user_data_it_carries()
    {
        using var content = new ContentFolder();
        content.Write("Assets/GameMain/DataTables/A.txt", "\t1\t\tone\t1\n");
        content.Write("Assets/GameMain/DataTables/B.bytes", BinaryTable.Build([BinaryTable.Row(5, 0, 2)], ["five"]));
        content.Write("Assets/GameMain/DataTables/Bad.txt", "\tnot-a-number\t\tx\t1\n");
        var (h, store, hub) = Build(content.Root);
        // A tuple can't be deconstructed into a using variable, so this extra one is what disposes
        // the harness.
        using var _ = h;
        var first = new Requester();
        var second = new Requester();
        first.Listen(hub);
        second.Listen(hub);

        store.LoadDataTable<TestRow>("A", null, "Assets/GameMain/DataTables/A.txt", 100, first);
        // The first name is the one events report, the second the one the table is kept under: the
        // event says "Test_B" while the lookup below asks for "B".
        store.LoadDataTable<TestRow>("Test_B", "B", "Assets/GameMain/DataTables/B.bytes", 100, second);
        store.LoadDataTable<TestRow>("Test_Bad", "Bad", "Assets/GameMain/DataTables/Bad.txt", 100, second);

        // Counts the results of both requesters together, so the three loads may finish in any
        // order.
        Assert.True(h.StepUntil(() => first.Loaded.Count + second.Loaded.Count + second.Failed.Count == 3));
        Assert.Equal(["A"], first.Loaded);
        Assert.Empty(first.Failed);
        Assert.Equal(["Test_B"], second.Loaded);
        Assert.Equal("Test_Bad", Assert.Single(second.Failed).Name);
        Assert.StartsWith("Row at line 1:", second.Failed[0].Error, StringComparison.Ordinal);

        Assert.Equal("one", store.GetDataTable<TestRow>()!.GetDataRow(1)!.Name);
        // The indexer takes a row id, not a position; 5 works although the table has a single row.
        Assert.Equal("five", store.GetDataTable<TestRow>("B")![5]!.Name);
        Assert.Null(store.GetDataTable<TestRow>("B")!.GetDataRow(6));
        Assert.Null(store.GetDataTable<TestRow>("Bad"));
        // The failed load leaves no table behind, so only the unnamed one and "B" count.
        Assert.Equal(2, store.Count);
    }

    [Fact]
    public void A_missing_asset_fails_with_the_loaders_message()
    {
        using var content = new ContentFolder();
        var (h, store, hub) = Build(content.Root);
        using var _ = h;
        var r = new Requester();
        r.Listen(hub);
        store.LoadDataTable<TestRow>("Gone", null, "Assets/GameMain/DataTables/Gone.txt", 100, r);
        // A missing file does not throw from the load call; it comes back later as a failure
        // event.
        Assert.True(h.StepUntil(() => r.Failed.Count == 1));
        Assert.Contains("Assets/GameMain/DataTables/Gone.txt", r.Failed[0].Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refusal_nobody_listens_to_is_logged_by_the_store()
    {
        using var content = new ContentFolder();
        var (h, store, _) = Build(content.Root);
        using var __ = h;
        using var log = new LogCapture();
        // No Requester listens here and there is no user data, so the log is the only place the
        // failure can show.
        store.LoadDataTable<TestRow>("Gone", null, "Assets/GameMain/DataTables/Gone.txt", 100, null);
        Assert.True(h.StepUntil(() => log.Entries.Count > 0));
        Assert.Equal(LogLevel.Error, log.Entries[0].Level);
        Assert.StartsWith("Data table 'Gone' from 'Assets/GameMain/DataTables/Gone.txt' failed to load:", log.Entries[0].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Duplicate_ids_and_a_second_table_of_the_same_name_are_refused()
    {
        var store = new DataTableStore();
        var dup = Assert.Throws<InvalidDataException>(() => store.CreateDataTable<TestRow>("T", null, "\t1\t\ta\t1\n\t1\t\tb\t2\n"));
        Assert.Equal("Data row id '1' is duplicated.", dup.Message);
        // The first row was fine, but the repeated id refuses the table as a whole.
        Assert.Equal(0, store.Count);

        store.CreateDataTable<TestRow>("T", null, "\t1\t\ta\t1\n");
        // Both calls give null as the table's own name, so the row type alone identifies the
        // table, and the second call clashes even though its rows differ. The calls below find it
        // by type in the same way.
        var again = Assert.Throws<InvalidDataException>(() => store.CreateDataTable<TestRow>("T", null, "\t2\t\tb\t1\n"));
        Assert.Equal("Data table 'T' already exists.", again.Message);
        Assert.True(store.DestroyDataTable<TestRow>());
        Assert.False(store.HasDataTable<TestRow>());
    }
}

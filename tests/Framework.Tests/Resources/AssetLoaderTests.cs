/*
 * Checks how AssetLoader turns asset paths into results: the kind of asset, the error text, the
 * order and above all the frame in which callbacks run. Most tests write files into a temporary
 * ContentFolder or register builders in the loader's Catalog, attach the loader to a
 * FrameworkHarness, call LoadAsset and step until a Recorder has the expected number of results.
 * Callbacks run only while the harness steps, never inside LoadAsset, so a test must step before
 * it looks for results. The timing tests also set WaitForReads and keep the thread pool busy, to
 * show that slow reads do not move a delivery to another frame.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Resources;
using Wrecktown.Framework.Tests.Support;

namespace Wrecktown.Framework.Tests.Resources;

public class AssetLoaderTests
{
    /// <summary>
    /// Just the start of a PNG file, without pixel data. The second row opens with width 3 and
    /// height 2, four bytes each with the high byte first, and the image check below expects this
    /// size.
    /// </summary>
    private static readonly byte[] s_Png =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        0, 0, 0, 3, 0, 0, 0, 2, 8, 6, 0, 0, 0,
    ];

    /// <summary>
    /// Collects success and failure callbacks in one list, in the order they arrive. Error is null
    /// for a success and Asset is null for a failure, so a test can tell the two apart.
    /// </summary>
    private sealed class Recorder
    {
        public List<(string Path, object? Asset, string? Error, object? UserData, long Frame)> Results { get; } = new();

        /// <summary>
        /// The frame is read when a callback runs, not when this method is called, so each entry
        /// holds its delivery frame.
        /// </summary>
        public LoadAssetCallbacks Callbacks(FrameworkHarness h) => new(
            (path, asset, _, user) => Results.Add((path, asset, null, user, h.Frame)),
            (path, error, user) => Results.Add((path, null, error, user, h.Frame)));
    }

    [Theory]
    [InlineData("Assets/GameMain/Configs/A.txt", typeof(string))]
    [InlineData("Assets/GameMain/Localization/A.xml", typeof(string))]
    [InlineData("Assets/GameMain/A.json", typeof(string))]
    [InlineData("Assets/GameMain/DataTables/A.bytes", typeof(byte[]))]
    [InlineData("Assets/GameMain/Sounds/A.ogg", typeof(AudioClipData))]
    [InlineData("Assets/GameMain/Sounds/A.wav", typeof(AudioClipData))]
    [InlineData("Assets/GameMain/UI/A.png", typeof(ImageData))]
    public void File_assets_arrive_in_a_later_frame_as_their_kind(string path, Type expected)
    {
        using var content = new ContentFolder();
        // The sound files hold little more than their format marks, which is enough for the loader
        // to accept them. Text files start with a byte order mark so that the test can see it
        // being removed.
        byte[] bytes = Path.GetExtension(path) switch
        {
            ".ogg" => "OggS\0\u0002rest"u8.ToArray(),
            ".wav" => "RIFF\u0004\0\0\0WAVEfmt "u8.ToArray(),
            ".png" => s_Png,
            _ => "\uFEFFhello"u8.ToArray(),
        };
        content.Write(path, bytes);
        var loader = new AssetLoader(content.Root);
        using var h = new FrameworkHarness(loader);
        h.Step();
        var rec = new Recorder();
        long requested = h.Frame;

        loader.LoadAsset(path, 0, rec.Callbacks(h), "me");
        // Nothing may arrive during the call itself, so callers can finish their own setup before
        // a callback runs.
        Assert.Empty(rec.Results);

        Assert.True(h.StepUntil(() => rec.Results.Count == 1));
        var r = rec.Results[0];
        Assert.Null(r.Error);
        Assert.IsType(expected, r.Asset);
        Assert.Equal("me", r.UserData);
        Assert.True(r.Frame > requested);
        // Only text has its content compared. The file holds a byte order mark and "hello", and
        // the mark must not reach the caller.
        if (r.Asset is string s)
        {
            Assert.Equal("hello", s);
        }

        if (r.Asset is ImageData img)
        {
            Assert.Equal((3, 2), (img.Width, img.Height));
        }
    }

    [Fact]
    public void A_request_made_before_the_loaders_update_is_not_delivered_in_the_same_frame()
    {
        // The asset comes from the catalogue, so the root folder needs no files and the result
        // does not depend on read speed.
        var loader = new AssetLoader(Path.GetTempPath());
        using var h = new FrameworkHarness(loader);
        loader.Catalog.Register("Assets/GameMain/Templates/X.template", () => new SceneNode("X"));
        var rec = new Recorder();
        h.Step();
        // Frame still shows the step that has just finished. The result must carry a higher
        // number, and Single also checks that two steps deliver it exactly once.
        long requested = h.Frame;
        loader.LoadAsset("Assets/GameMain/Templates/X.template", 0, rec.Callbacks(h), null);
        h.Step();
        h.Step();
        Assert.Single(rec.Results);
        Assert.True(rec.Results[0].Frame > requested);
    }

    /// <summary>A module updated after the loader that asks for one load in a chosen frame, as a procedure does.</summary>
    private sealed class LateAsker(AssetLoader loader, string path, long askInFrame, LoadAssetCallbacks callbacks) : Wrecktown.Framework.Base.FrameworkModule
    {
        /// <summary>
        /// A higher number is updated later, so within one frame the loader has already had its
        /// update when this module makes its request.
        /// </summary>
        public override int Priority => loader.Priority + 10;

        protected internal override void Update(float elapseSeconds, float realElapseSeconds)
        {
            // The frame count differs in each step, so the equality test lets the request through
            // only once.
            if (Framework.Engine.Clock.FrameCount == askInFrame)
            {
                loader.LoadAsset(path, 0, callbacks);
            }
        }
    }

    /// <summary>
    /// The request is made in frame 3, after the loader's update. Three steps therefore leave the
    /// list empty and the fourth delivers with frame number 4. That holds for a built asset, a
    /// file, and a file whose read has to wait for a busy pool.
    /// </summary>
    [Theory]
    [InlineData("Assets/GameMain/Templates/X.template", false)]
    [InlineData("Assets/GameMain/Configs/A.txt", false)]
    [InlineData("Assets/GameMain/Configs/A.txt", true)]
    public void A_load_asked_by_a_later_module_is_delivered_in_the_next_frame(string path, bool busyPool)
    {
        using var content = new ContentFolder();
        content.Write("Assets/GameMain/Configs/A.txt", "\uFEFFx"u8.ToArray());
        // WaitForReads keeps the delivery frame fixed: a read that is still running is waited for
        // and not put off to a later frame.
        var loader = new AssetLoader(content.Root) { WaitForReads = true };
        loader.Catalog.Register("Assets/GameMain/Templates/X.template", () => new SceneNode("X"));
        var rec = new Recorder();
        // The callbacks need the harness for its frame number but are created before it. They
        // capture this variable, which is assigned before the first step can run them.
        FrameworkHarness? harness = null;
        var callbacks = new LoadAssetCallbacks(
            (p, asset, _, user) => rec.Results.Add((p, asset, null, user, harness!.Frame)),
            (p, error, user) => rec.Results.Add((p, null, error, user, harness!.Frame)));
        using var h = harness = new FrameworkHarness(loader);
        h.Framework.AddModule(new LateAsker(loader, path, 3, callbacks));
        if (busyPool)
        {
            // Twice as many sleeping items as processors keep the pool's threads occupied, so a
            // file read has to queue behind them.
            for (int i = 0; i < Environment.ProcessorCount * 2; i++)
            {
                ThreadPool.UnsafeQueueUserWorkItem(static _ => Thread.Sleep(100), null);
            }
        }

        h.Step(3);
        Assert.Empty(rec.Results);
        h.Step();
        Assert.Equal((path, (string?)null, 4L), (rec.Results.Single().Path, rec.Results.Single().Error, rec.Results.Single().Frame));
    }

    /// <summary>
    /// Each bad path is reported through the failure callback during a step. LoadAsset itself does
    /// not throw, so callers have one place to handle errors.
    /// </summary>
    [Theory]
    [InlineData("Assets/GameMain/Sounds/Missing.ogg", "does not exist")]
    [InlineData("/etc/passwd.txt", "is absolute")]
    [InlineData("Assets/GameMain/../../secret.txt", "leaves the content root")]
    [InlineData("../outside.txt", "leaves the content root")]
    [InlineData("Assets\\GameMain\\a.txt", "must use '/'")]
    [InlineData("C:/Windows/win.ini.txt", "is absolute")]
    [InlineData("", "Asset path is empty.")]
    [InlineData("Assets/GameMain/Notes.md", "unsupported file type")]
    public void Bad_paths_and_missing_files_fail_with_a_message_naming_the_path(string path, string fragment)
    {
        using var content = new ContentFolder();
        // This file really exists next to the content root, so the "../outside.txt" case is
        // refused for its path and not because there is nothing to read.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(content.Root)!, "outside.txt"), "x");
        // The file exists as well, which leaves its extension as the reason for the failure.
        content.Write("Assets/GameMain/Notes.md", "x");
        var loader = new AssetLoader(content.Root);
        using var h = new FrameworkHarness(loader);
        var rec = new Recorder();

        loader.LoadAsset(path, 0, rec.Callbacks(h), 7);

        Assert.True(h.StepUntil(() => rec.Results.Count == 1));
        var r = rec.Results[0];
        Assert.Null(r.Asset);
        Assert.Contains(fragment, r.Error, StringComparison.Ordinal);
        // Looking for the path in the message only means something when there is a path to look
        // for.
        if (path.Length > 0)
        {
            Assert.Contains(path, r.Error, StringComparison.Ordinal);
        }

        Assert.Equal(7, r.UserData);
    }

    [Theory]
    [InlineData("Assets/GameMain/Sounds/Bad.ogg", "not an OGG file")]
    [InlineData("Assets/GameMain/Sounds/Bad.wav", "not a WAV file")]
    [InlineData("Assets/GameMain/UI/Bad.png", "not a PNG file")]
    [InlineData("Assets/GameMain/Configs/Bad.txt", "not valid UTF-8")]
    public void Unreadable_assets_fail_naming_the_path(string path, string fragment)
    {
        using var content = new ContentFolder();
        // These four bytes suit all the cases. They match none of the three format marks, and as
        // text they are invalid because 0xC3 must be followed by a byte from 0x80 to 0xBF, which
        // 0x28 is not.
        content.Write(path, [0xC3, 0x28, 0xFF, 0x00]);
        var loader = new AssetLoader(content.Root);
        using var h = new FrameworkHarness(loader);
        var rec = new Recorder();

        loader.LoadAsset(path, 0, rec.Callbacks(h), null);

        Assert.True(h.StepUntil(() => rec.Results.Count == 1));
        Assert.Contains(fragment, rec.Results[0].Error, StringComparison.Ordinal);
        Assert.Contains(path, rec.Results[0].Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Queued_requests_start_in_priority_order_with_a_bounded_number_in_flight()
    {
        var loader = new AssetLoader(Path.GetTempPath(), maxConcurrentLoads: 2);
        using var h = new FrameworkHarness(loader);
        // Filled by the builders, so it shows the order in which loads start, whatever the order
        // of the callbacks.
        var built = new List<string>();
        foreach (var name in new[] { "Low", "High", "Mid", "High2", "Lowest" })
        {
            loader.Catalog.Register(name, () =>
            {
                built.Add(name);
                return new object();
            });
        }

        var rec = new Recorder();
        // The requests are made out of priority order on purpose. Sorted from high to low they are
        // 100, 100, 50, 0 and -5, and the two equal ones keep the order in which they were asked
        // for.
        loader.LoadAsset("Low", 0, rec.Callbacks(h), null);
        loader.LoadAsset("High", 100, rec.Callbacks(h), null);
        loader.LoadAsset("Mid", 50, rec.Callbacks(h), null);
        loader.LoadAsset("High2", 100, rec.Callbacks(h), null);
        loader.LoadAsset("Lowest", -5, rec.Callbacks(h), null);

        h.Step();
        // One step starts as many loads as the limit allows: of five requests 2 are in flight and
        // 3 still wait.
        Assert.Equal(2, loader.InFlightCount);
        Assert.Equal(3, loader.QueuedCount);
        Assert.True(h.StepUntil(() => rec.Results.Count == 5));
        Assert.Equal(new[] { "High", "High2", "Mid", "Low", "Lowest" }, built);
    }

    [Fact]
    public void Results_reach_the_callbacks_with_the_user_data_of_their_own_request()
    {
        using var content = new ContentFolder();
        content.Write("Assets/GameMain/A.txt", "a");
        content.Write("Assets/GameMain/B.txt", "b");
        var loader = new AssetLoader(content.Root);
        using var h = new FrameworkHarness(loader);
        // Plain objects are used so that the checks compare identity; an equal copy would not do.
        var first = new object();
        var second = new object();
        var rec = new Recorder();

        loader.LoadAsset("Assets/GameMain/A.txt", 0, rec.Callbacks(h), first);
        loader.LoadAsset("Assets/GameMain/B.txt", 0, rec.Callbacks(h), second);
        // C.txt is never written, so this request fails. It shares its user data with A.txt, and
        // the failure has to hand back that same object.
        loader.LoadAsset("Assets/GameMain/C.txt", 0, rec.Callbacks(h), first);

        Assert.True(h.StepUntil(() => rec.Results.Count == 3));
        // Results are found by path and user data together, because the order in which the three
        // arrive is not fixed here.
        Assert.Equal("a", rec.Results.Single(r => r.Path.EndsWith("A.txt", StringComparison.Ordinal) && ReferenceEquals(r.UserData, first)).Asset);
        Assert.Equal("b", rec.Results.Single(r => r.Path.EndsWith("B.txt", StringComparison.Ordinal) && ReferenceEquals(r.UserData, second)).Asset);
        Assert.NotNull(rec.Results.Single(r => r.Path.EndsWith("C.txt", StringComparison.Ordinal) && ReferenceEquals(r.UserData, first)).Error);
    }

    [Fact]
    public void Catalogue_assets_are_built_on_the_main_thread_and_take_precedence_over_files()
    {
        using var content = new ContentFolder();
        // The same path exists as a file and as a catalogue entry. Getting the scene object back,
        // and not the file's text, shows that the catalogue is asked first.
        content.Write("Assets/GameMain/Scenes/Menu.scene", "file");
        var loader = new AssetLoader(content.Root);
        using var h = new FrameworkHarness(loader);
        // The test's own thread steps the harness, so it plays the main thread. Builders must run
        // there because they may create scene objects, unlike file reads, which can use the pool.
        int mainThread = Environment.CurrentManagedThreadId;
        int builtOn = -1;
        var scene = new SceneBuilder(_ => { }, ["Assets/GameMain/Templates/House.template"]);
        loader.Catalog.Register("Assets/GameMain/Scenes/Menu.scene", () =>
        {
            builtOn = Environment.CurrentManagedThreadId;
            return scene;
        });
        var rec = new Recorder();

        Assert.True(loader.HasAsset("Assets/GameMain/Scenes/Menu.scene"));
        loader.LoadAsset("Assets/GameMain/Scenes/Menu.scene", 0, rec.Callbacks(h), null);

        Assert.True(h.StepUntil(() => rec.Results.Count == 1));
        Assert.Same(scene, rec.Results[0].Asset);
        Assert.Equal(mainThread, builtOn);
        // A path can be registered once; a second entry throws and does not replace the first.
        Assert.Throws<ArgumentException>(() => loader.Catalog.Register("Assets/GameMain/Scenes/Menu.scene", () => scene));
    }

    [Fact]
    public void A_throwing_builder_is_a_failure_and_a_throwing_callback_does_not_break_the_frame()
    {
        var loader = new AssetLoader(Path.GetTempPath());
        using var h = new FrameworkHarness(loader);
        loader.Catalog.Register("Broken.template", () => throw new InvalidOperationException("boom"));
        loader.Catalog.Register("Fine.template", () => new object());
        var rec = new Recorder();
        using var log = new LogCapture();

        loader.LoadAsset("Broken.template", 0, rec.Callbacks(h), null);
        // The load succeeds but its callback throws. The exception must end up in the log and not
        // come out of Step.
        loader.LoadAsset("Fine.template", 0, new LoadAssetCallbacks((_, _, _, _) => throw new InvalidOperationException("handler")), null);

        // The throwing callback never adds a result, so the list alone can not show that the
        // second load is over. Waiting for InFlightCount to reach 0 covers it.
        Assert.True(h.StepUntil(() => rec.Results.Count == 1 && loader.InFlightCount == 0));
        Assert.Equal("Asset 'Broken.template' could not be built: boom", rec.Results[0].Error);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Load callback of asset 'Fine.template' failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_failure_callback_the_failure_is_logged()
    {
        var loader = new AssetLoader(Path.GetTempPath());
        using var h = new FrameworkHarness(loader);
        using var log = new LogCapture();
        // Only a success callback is given. Without a log entry, nobody would learn that the file
        // is missing.
        loader.LoadAsset("Assets/GameMain/Nothing/Here.txt", 0, new LoadAssetCallbacks((_, _, _, _) => { }), null);
        Assert.True(h.StepUntil(() => log.Entries.Count > 0));
        Assert.Contains("Assets/GameMain/Nothing/Here.txt", log.Entries[0].Text, StringComparison.Ordinal);
        Assert.Equal(LogLevel.Error, log.Entries[0].Level);
    }

    [Fact]
    public void Init_resources_completes_in_a_later_frame_and_warns_about_a_missing_content_folder()
    {
        using var content = new ContentFolder();
        var loader = new AssetLoader(content.Root);
        using var h = new FrameworkHarness(loader);
        int calls = 0;
        loader.InitResources(() => calls++);
        Assert.Equal(0, calls);
        Assert.True(h.StepUntil(() => calls == 1));
        Assert.True(loader.ResourcesInitialized);

        // Asking again after the resources are ready still calls back in a later step, so callers
        // see the same timing the first time and every time after: calls stays 1 until the harness
        // steps.
        loader.InitResources(() => calls++);
        Assert.Equal(1, calls);
        h.Step(2);
        Assert.Equal(2, calls);

        // A missing folder does not block the start. The callback still runs and the problem is
        // only a warning, since catalogue assets need no folder.
        var missing = new AssetLoader(Path.Combine(content.Root, "nowhere"));
        using var h2 = new FrameworkHarness(missing);
        using var log = new LogCapture();
        bool done = false;
        missing.InitResources(() => done = true);
        Assert.True(h2.StepUntil(() => done));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("does not exist", StringComparison.Ordinal));
    }

    /// <summary>
    /// The variant goes between the name and the extension: with "ko-kr", Title.txt is read from
    /// Title.ko-kr.txt. Other.txt has no such file and falls back to the plain one, while the
    /// caller keeps using the plain path for both.
    /// </summary>
    [Fact]
    public void The_current_variant_picks_the_variant_file_when_there_is_one()
    {
        using var content = new ContentFolder();
        content.Write("Assets/GameMain/UI/Title.txt", "base");
        content.Write("Assets/GameMain/UI/Title.ko-kr.txt", "korean");
        content.Write("Assets/GameMain/UI/Other.txt", "other");
        var loader = new AssetLoader(content.Root) { CurrentVariant = "ko-kr" };
        using var h = new FrameworkHarness(loader);
        var rec = new Recorder();

        loader.LoadAsset("Assets/GameMain/UI/Title.txt", 0, rec.Callbacks(h), null);
        loader.LoadAsset("Assets/GameMain/UI/Other.txt", 0, rec.Callbacks(h), null);

        Assert.True(h.StepUntil(() => rec.Results.Count == 2));
        // Sorting the texts keeps the test independent of which file arrives first.
        Assert.Equal(["korean", "other"], rec.Results.Select(r => (string)r.Asset!).Order(StringComparer.Ordinal));
        // The synchronous read has to follow the same variant rule as LoadAsset.
        Assert.True(loader.TryLoadBytes("Assets/GameMain/UI/Title.txt", out var bytes));
        Assert.Equal("korean"u8.ToArray(), bytes);
    }

    [Fact]
    public void Synchronous_reads_and_path_resolution_refuse_paths_outside_the_root()
    {
        using var content = new ContentFolder();
        content.Write("Assets/GameMain/A.bytes", [1, 2, 3]);
        // No harness is needed: these calls answer at once and do not depend on the loader being
        // updated.
        var loader = new AssetLoader(content.Root);

        Assert.True(loader.TryLoadBytes("Assets/GameMain/A.bytes", out var bytes));
        Assert.Equal([1, 2, 3], bytes);
        // TryLoadBytes gives false both for a missing file and for a path outside the root, while
        // ResolveFilePath throws for the latter.
        Assert.False(loader.TryLoadBytes("Assets/GameMain/Missing.bytes", out _));
        Assert.False(loader.TryLoadBytes("../A.bytes", out _));
        Assert.Equal(Path.Combine(content.Root, "Assets", "GameMain", "A.bytes"), loader.ResolveFilePath("Assets/GameMain/A.bytes"));
        Assert.Throws<ArgumentException>(() => loader.ResolveFilePath("/etc/passwd"));
        // The first ".." cancels "Assets" and the second one steps out of the root, so a path may
        // start inside and still be refused.
        Assert.Throws<ArgumentException>(() => loader.ResolveFilePath("Assets/../../x"));
        Assert.True(loader.HasAsset("Assets/GameMain/A.bytes"));
        Assert.False(loader.HasAsset("../A.bytes"));
    }

    [Fact]
    public void Shutdown_drops_pending_loads_without_calling_back()
    {
        var loader = new AssetLoader(Path.GetTempPath());
        using var h = new FrameworkHarness(loader);
        loader.Catalog.Register("X", () => new object());
        var rec = new Recorder();
        // No step runs between the request and the shutdown, so the load is still pending. It is
        // dropped silently, without even the failure callback, and later steps do not bring it
        // back.
        loader.LoadAsset("X", 0, rec.Callbacks(h), null);
        h.Framework.Shutdown();
        h.Step(3);
        Assert.Empty(rec.Results);
    }

    /// <summary>The frames in which eight file loads asked for at once arrive, waiting for reads.</summary>
    private static List<long> DeliveryFrames(bool busyPool)
    {
        using var content = new ContentFolder();
        for (int i = 0; i < 8; i++)
        {
            content.Write($"Assets/GameMain/Configs/F{i}.txt", "\uFEFFx"u8.ToArray());
        }

        // Without WaitForReads the frames would depend on how fast the reads finish, and two runs
        // could not be compared.
        var loader = new AssetLoader(content.Root) { WaitForReads = true };
        using var h = new FrameworkHarness(loader);
        h.Step();
        var rec = new Recorder();
        if (busyPool)
        {
            // Every pool thread busy for a while: the reads finish late, many frames' worth of a fast loop.
            for (int i = 0; i < Environment.ProcessorCount * 2; i++)
            {
                ThreadPool.UnsafeQueueUserWorkItem(static _ => Thread.Sleep(150), null);
            }
        }

        // Frames are counted from the moment of asking, so the two runs can be compared by delay
        // and not by absolute number.
        long requested = h.Frame;
        for (int i = 0; i < 8; i++)
        {
            loader.LoadAsset($"Assets/GameMain/Configs/F{i}.txt", 0, rec.Callbacks(h));
        }

        Assert.True(h.StepUntil(() => rec.Results.Count == 8, 50));
        // A failed load also adds a result, so the count alone would hide errors that arrive in
        // the same frames.
        Assert.All(rec.Results, r => Assert.Null(r.Error));
        return rec.Results.Select(r => r.Frame - requested).ToList();
    }

    [Fact]
    public void Waiting_for_reads_gives_the_same_frames_however_late_the_reads_finish()
    {
        // The idle run serves as the yardstick, so no frame number is written down here. The lists
        // must match entry by entry: each delivery needs the same delay whether the pool is idle
        // or busy.
        Assert.Equal(DeliveryFrames(busyPool: false), DeliveryFrames(busyPool: true));
    }
}

/*
 * Drives a SceneLoader through real engine frames and compares its events, turned into short text
 * lines, with the expected ones. A Harness builds the temp directory, event hub, asset loader,
 * scene loader and engine, and its Record handler appends a line to Events for the scene events it
 * subscribes to. A test registers a scene builder in the asset catalog, calls LoadScene and steps
 * the engine, because results arrive as events and not as return values. Marker behaviours on the
 * built nodes show when Awake ran.
 */
using System.Globalization;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Resources;
using Wrecktown.Framework.Scenes;
using Wrecktown.Framework.Tests.Support;

namespace Wrecktown.Framework.Tests.Scenes;

public class SceneLoaderTests
{
    /// <summary>
    /// Inside this class and its nested types this constant hides System.IO.Path.
    /// </summary>
    private const string Path = "Assets/GameMain/Scenes/Town.scene";

    private sealed class Harness : IDisposable
    {
        /// <summary>
        /// The order matters: the asset loader needs the temp path, and the engine needs the hub,
        /// assets and loader. Subscribing here, before a test can start a load, lets Events hold
        /// the whole sequence.
        /// </summary>
        public Harness()
        {
            Temp = new TempDirectory();
            Hub = new EventHub();
            Assets = new AssetLoader(Temp.Path);
            Loader = new SceneLoader();
            Engine = new EngineHarness(Hub, Assets, Loader);
            foreach (int id in new[] { LoadSceneSuccessEventArgs.EventId, LoadSceneFailureEventArgs.EventId, LoadSceneUpdateEventArgs.EventId, LoadSceneDependencyAssetEventArgs.EventId })
            {
                Hub.Subscribe(id, Record);
            }
        }

        public TempDirectory Temp { get; }

        public EventHub Hub { get; }

        public AssetLoader Assets { get; }

        public SceneLoader Loader { get; }

        public EngineHarness Engine { get; }

        public List<string> Events { get; } = new();

        /// <summary>
        /// The engine goes first, since its asset loader is rooted in the directory deleted next.
        /// </summary>
        public void Dispose()
        {
            Engine.Dispose();
            Temp.Dispose();
        }

        /// <summary>
        /// User data comes last in the scene lines, so tests can tell requests apart with EndsWith.
        /// The invariant culture keeps the decimal point in "0.33" on any machine.
        /// </summary>
        private void Record(object? sender, GameEventArgs e) => Events.Add(e switch
        {
            LoadSceneUpdateEventArgs u => string.Create(CultureInfo.InvariantCulture, $"update {u.Progress:0.00} {u.UserData}"),
            LoadSceneDependencyAssetEventArgs d => $"dep {d.DependencyAssetName} {d.LoadedCount}/{d.TotalCount} {d.UserData}",
            LoadSceneSuccessEventArgs s => $"ok {s.SceneAssetName} {s.UserData}",
            LoadSceneFailureEventArgs f => $"fail {f.ErrorMessage} {f.UserData}",
            _ => "?",
        });
    }

    [Fact]
    public void Steps_report_progress_and_the_scene_goes_live_at_once()
    {
        using var h = new Harness();
        var awake = new List<string>();
        h.Assets.Catalog.Register(Path, () => new SceneBuilder(
        [
            new SceneBuildStep("City01", () => [Node("A", awake)]),
            new SceneBuildStep("City02", () => [Node("B", awake)]),
        ]));

        h.Loader.LoadScene(Path, 0, "me");
        h.Engine.Step(8);

        // Two build steps make progress move in thirds: 0, 1/3 as 0.33, 2/3 as 0.67, then 1. Each
        // dependency line comes before the update that counts it.
        Assert.Equal(
            ["update 0.00 me", "dep City01 1/2 me", "update 0.33 me", "dep City02 2/2 me", "update 0.67 me", "update 1.00 me", "ok " + Path + " me"],
            h.Events);
        Assert.Equal(["A", "B"], awake);
        Assert.Equal([Path], h.Loader.GetLoadedSceneAssetNames());
        Assert.NotNull(h.Engine.Engine.Scenes.Find("A"));

        h.Loader.UnloadScene(Path);
        Assert.Empty(h.Loader.GetLoadedSceneAssetNames());
        Assert.Null(h.Engine.Engine.Scenes.Find("A"));
        Assert.Single(h.Engine.Engine.Scenes.Scenes);
    }

    [Fact]
    public void Missing_scene_and_second_load_fail_with_the_callers_user_data()
    {
        using var h = new Harness();
        h.Loader.LoadScene("Assets/GameMain/Scenes/Nowhere.scene", 0, "a");
        h.Assets.Catalog.Register(Path, () => new SceneBuilder(_ => { }));
        h.Loader.LoadScene(Path, 0, "b");
        // The same scene is requested again before a frame has run, so "c" must fail while "b"
        // still succeeds.
        h.Loader.LoadScene(Path, 0, "c");
        // Steps until both failures are in, giving up after 200 frames so a lost event fails the
        // asserts instead of hanging the run.
        for (int i = 0; i < 200 && h.Events.Count(e => e.StartsWith("fail", StringComparison.Ordinal)) < 2; i++)
        {
            h.Engine.Step();
            Thread.Sleep(1);
        }

        Assert.Contains(h.Events, e => e.StartsWith("fail", StringComparison.Ordinal) && e.Contains("Nowhere.scene", StringComparison.Ordinal) && e.EndsWith(" a", StringComparison.Ordinal));
        Assert.Contains(h.Events, e => e.StartsWith("fail", StringComparison.Ordinal) && e.EndsWith(" c", StringComparison.Ordinal));
        Assert.Contains("ok " + Path + " b", h.Events);
    }

    private static SceneNode Node(string name, List<string> awake)
    {
        var n = new SceneNode(name);
        // Log is set after the behaviour is added, so Awake must run later than this; otherwise
        // the name would land in Marker's default list and the test would miss it.
        n.AddBehaviour<Marker>().Log = awake;
        return n;
    }

    private sealed class Marker : Behaviour
    {
        public List<string> Log { get; set; } = new();

        protected override void Awake() => Log.Add(Node.Name);
    }
}

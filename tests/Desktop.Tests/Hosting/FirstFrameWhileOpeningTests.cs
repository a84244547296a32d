using Wrecktown.Desktop.Hosting;
using Wrecktown.Desktop.Tests.Support;

namespace Wrecktown.Desktop.Tests.Hosting;

/// <summary>
/// A plain windowed run steps its first frame while the window opens: the flow must still run exactly as a
/// headless run of as many frames does, one launch and each step in its frame (ten frames end while the menu
/// scene loads, where every frame adds lines).
/// </summary>
public sealed class FirstFrameWhileOpeningTests
{
    [Trait("Category", "Window")]
    [WindowFact]
    public void A_windowed_run_goes_through_the_same_flow_in_the_same_frames_as_a_headless_one()
    {
        Assert.True(GameProcess.HasDisplay, "WRECKTOWN_REQUIRE_DISPLAY=1 but no DISPLAY is set.");
        string Flow(params string[] how)
        {
            var dir = GameProcess.TempDir();
            var r = GameProcess.Run(TimeSpan.FromSeconds(120), [.. how, "--frames", "10", "--fixed-dt", "0.016666", "--ads", "reward", "--data-dir", dir]);
            Assert.True(r.ExitCode == 0, r.StdErr);

            // The flow's own lines; the window adds lines of its own (the renderer, the window's size).
            var lines = File.ReadAllLines(Path.Combine(dir, "log.txt"))
                .Where(l => l.Contains("Procedure", StringComparison.Ordinal) || l.Contains("Load ", StringComparison.Ordinal) || l.Contains("Init ", StringComparison.Ordinal));
            return string.Join('\n', lines);
        }

        string headless = Flow("--headless");
        string window = Flow();
        Assert.Contains("Menu.scene", headless, StringComparison.Ordinal);
        Assert.Equal(headless, window);
        Assert.Single(window.Split('\n'), l => l.Contains("Enter ProcedureLaunch", StringComparison.Ordinal));
    }

    public static TheoryData<string, string[], string?, string?> DriverFolders() => new()
    {
        { "the environment's folder holds it", ["a"], "a", "a" },
        { "the second of the environment's folders holds it", ["b"], "a:b", "b" },
        { "the environment's folders do not hold it", ["c"], "a:b", null },
        { "empty entries in the environment's path are skipped", ["b"], ":b:", "b" },
    };

    [Theory]
    [MemberData(nameof(DriverFolders))]
    public void The_software_driver_is_found_in_the_folders_the_environment_names(string what, string[] holding, string? path, string? expected)
    {
        var root = GameProcess.TempDir();
        foreach (var folder in holding)
        {
            Directory.CreateDirectory(Path.Combine(root, folder));
            File.WriteAllBytes(Path.Combine(root, folder, "swrast_dri.so"), []);
        }

        string? rooted = path == null ? null : string.Join(':', path.Split(':').Select(p => p.Length == 0 ? p : Path.Combine(root, p)));
        string? found = GraphicsDriverPreload.Find(rooted);
        Assert.True((expected == null ? null : Path.Combine(root, expected, "swrast_dri.so")) == found, $"{what}: found {found}");
    }
}

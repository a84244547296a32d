/*
 * Tests how the data directory is chosen from an override, XDG_DATA_HOME and the home directory,
 * in that order, and that preparing it creates the folder.
 */
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Tests.Support;

namespace Wrecktown.Framework.Tests.Base;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// A blank override counts as none, and an empty or relative XDG value falls back to the home
    /// directory. An override is normalised and used without the added "wrecktown" folder.
    /// </summary>
    [Theory]
    [InlineData(null, "/xdg", "/xdg/wrecktown")]
    [InlineData(null, null, "/home/player/.local/share/wrecktown")]
    [InlineData(null, "", "/home/player/.local/share/wrecktown")]
    [InlineData(null, "relative/data", "/home/player/.local/share/wrecktown")]
    [InlineData("/tmp/run1", "/xdg", "/tmp/run1")]
    [InlineData("/tmp/run1/../run2/", null, "/tmp/run2")]
    [InlineData("  ", "/xdg", "/xdg/wrecktown")]
    public void Resolution(string? overridePath, string? xdgDataHome, string expected)
    {
        string? Env(string name) => name == "XDG_DATA_HOME" ? xdgDataHome : null;
        Assert.Equal(expected, DataDirectory.Resolve(overridePath, Env, "/home/player"));
    }

    [Fact]
    public void A_relative_override_is_taken_from_the_working_directory()
    {
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "data"), DataDirectory.Resolve("data", _ => null, "/home/player"));
    }

    [Fact]
    public void Prepare_creates_the_directory()
    {
        using var dir = new TempDirectory();
        // Two missing levels, so parents must be created too.
        string target = Path.Combine(dir.Path, "a", "b");
        Assert.Equal(target, DataDirectory.Prepare(target));
        Assert.True(Directory.Exists(target));
    }
}

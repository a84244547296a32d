namespace Wrecktown.Framework.Base;

/// <summary>Where the game keeps settings and logs.</summary>
public static class DataDirectory
{
    /// <summary>The given folder, else $XDG_DATA_HOME/wrecktown, else ~/.local/share/wrecktown.</summary>
    public static string Resolve(string? overridePath)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "wrecktown");
    }
}

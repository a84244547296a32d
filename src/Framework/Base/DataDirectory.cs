namespace Wrecktown.Framework.Base;

/// <summary>
/// Where the game keeps what it writes: settings and logs. <c>$XDG_DATA_HOME/wrecktown</c>, by default
/// <c>~/.local/share/wrecktown</c>; a path given on the command line wins.
/// </summary>
public static class DataDirectory
{
    /// <summary>The game's folder inside the user's data home.</summary>
    public const string FolderName = "wrecktown";

    /// <summary>The data directory for this run, as a full path; nothing is created. Any thread.</summary>
    /// <param name="overridePath">The directory given with <c>--data-dir</c>, or null.</param>
    public static string Resolve(string? overridePath = null) =>
        Resolve(overridePath, Environment.GetEnvironmentVariable, HomeDirectory());

    /// <summary>As <see cref="Resolve(string?)"/>, with the environment and the home directory given.</summary>
    public static string Resolve(string? overridePath, Func<string, string?> environment, string homeDirectory)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            return Path.TrimEndingDirectorySeparator(Path.GetFullPath(overridePath));
        }

        // A relative XDG_DATA_HOME is invalid and is to be ignored, like an empty one.
        string? dataHome = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            dataHome = Path.Combine(homeDirectory, ".local", "share");
        }

        return Path.GetFullPath(Path.Combine(dataHome, FolderName));
    }

    /// <summary>Resolves the data directory and makes sure it exists. Throws when it can not be created.</summary>
    public static string Prepare(string? overridePath = null)
    {
        string path = Resolve(overridePath);
        Directory.CreateDirectory(path);
        return path;
    }

    private static string HomeDirectory()
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return string.IsNullOrEmpty(home) ? Directory.GetCurrentDirectory() : home;
    }
}

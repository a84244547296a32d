namespace Wrecktown.Framework.Resources;

/// <summary>
/// Asset paths come from data tables, so they are checked before they touch the disk: relative, '/'-separated,
/// and never leaving the content root.
/// </summary>
internal static class AssetPathRules
{
    /// <summary>Null when the path is acceptable, else why not (naming the path).</summary>
    public static string? Check(string? assetPath)
    {
        if (string.IsNullOrEmpty(assetPath))
        {
            return "Asset path is empty.";
        }

        if (assetPath.Contains('\0', StringComparison.Ordinal))
        {
            return $"Asset path '{assetPath.Replace("\0", "\\0", StringComparison.Ordinal)}' holds a NUL character.";
        }

        if (assetPath.Contains('\\', StringComparison.Ordinal))
        {
            return $"Asset path '{assetPath}' must use '/' as its separator.";
        }

        if (Path.IsPathRooted(assetPath) || assetPath[0] == '/' || assetPath.Contains(':', StringComparison.Ordinal))
        {
            return $"Asset path '{assetPath}' is absolute; asset paths are relative to the content root.";
        }

        foreach (var part in assetPath.Split('/'))
        {
            if (part == "..")
            {
                return $"Asset path '{assetPath}' leaves the content root.";
            }
        }

        return null;
    }

    /// <summary>The absolute file path under <paramref name="rootFull"/>, or null with the reason.</summary>
    public static string? Resolve(string rootFull, string assetPath, out string? error)
    {
        error = Check(assetPath);
        if (error != null)
        {
            return null;
        }

        string full = Path.GetFullPath(Path.Combine(rootFull, assetPath));
        string prefix = rootFull.EndsWith(Path.DirectorySeparatorChar) ? rootFull : rootFull + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
        {
            error = $"Asset path '{assetPath}' leaves the content root.";
            return null;
        }

        return full;
    }
}

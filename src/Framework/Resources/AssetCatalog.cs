namespace Wrecktown.Framework.Resources;

/// <summary>
/// Assets built by code (scenes, object templates, form layouts), registered under their asset paths so that the
/// loader serves them through the same interface as files. Builders run on the main thread, once per load.
/// </summary>
public sealed class AssetCatalog
{
    private readonly Dictionary<string, Func<object>> m_Builders = new(StringComparer.Ordinal);

    /// <summary>Number of registered assets.</summary>
    public int Count => m_Builders.Count;

    /// <summary>Every registered asset path, in no particular order.</summary>
    public IEnumerable<string> AssetPaths => m_Builders.Keys;

    /// <summary>Registers a builder; throws when the path is empty or already registered.</summary>
    public void Register(string assetPath, Func<object> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetPath);
        ArgumentNullException.ThrowIfNull(build);
        if (!m_Builders.TryAdd(assetPath, build))
        {
            throw new ArgumentException($"Asset '{assetPath}' is already registered in the catalogue.", nameof(assetPath));
        }
    }

    /// <summary>Removes a registration; true when there was one.</summary>
    public bool Unregister(string assetPath) => m_Builders.Remove(assetPath);

    /// <summary>True when a builder is registered under the path.</summary>
    public bool Contains(string assetPath) => m_Builders.ContainsKey(assetPath);

    /// <summary>The builder registered under the path, or null.</summary>
    public Func<object>? GetBuilder(string assetPath) => m_Builders.TryGetValue(assetPath, out var b) ? b : null;
}

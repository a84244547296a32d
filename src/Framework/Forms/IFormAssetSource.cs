namespace Wrecktown.Framework.Forms;

/// <summary>A form layout finished loading; <paramref name="asset"/> is its template node. Main thread.</summary>
public delegate void FormAssetLoaded(string assetPath, object asset, float duration, object? userData);

/// <summary>A form layout could not be loaded. Main thread.</summary>
public delegate void FormAssetFailed(string assetPath, string errorMessage, object? userData);

/// <summary>
/// Where the form manager gets form layouts from: normally the asset loader. A request returns at once and calls
/// exactly one of the callbacks later, on the main thread.
/// </summary>
public interface IFormAssetSource
{
    void LoadFormAsset(string assetPath, int priority, FormAssetLoaded onLoaded, FormAssetFailed onFailed, object? userData);
}

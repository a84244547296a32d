/*
 * Adapts the asset loader's callbacks to the form delegates by wrapping each call's delegates and
 * user data in a request that travels as the loader's user data.
 */
using Wrecktown.Framework.Resources;

namespace Wrecktown.Framework.Forms;

/// <summary>Form layouts through the asset loader: code-built layouts from its catalogue, in a later frame.</summary>
public sealed class AssetLoaderFormSource : IFormAssetSource
{
    private readonly AssetLoader m_Loader;
    /// <summary>
    /// One pair serves all loads, because it captures nothing and finds each call's state in the
    /// user data.
    /// </summary>
    private readonly LoadAssetCallbacks m_Callbacks;

    public AssetLoaderFormSource(AssetLoader loader)
    {
        m_Loader = loader;
        // Callers get back the user data they passed in, never the wrapping request; the form
        // manager ignores a callback whose user data is not its own open request.
        m_Callbacks = new LoadAssetCallbacks(
            static (path, asset, duration, userData) => ((Request)userData!).OnLoaded(path, asset, duration, ((Request)userData!).UserData),
            static (path, error, userData) => ((Request)userData!).OnFailed(path, error, ((Request)userData!).UserData));
    }

    public void LoadFormAsset(string assetPath, int priority, FormAssetLoaded onLoaded, FormAssetFailed onFailed, object? userData) =>
        m_Loader.LoadAsset(assetPath, priority, m_Callbacks, new Request(onLoaded, onFailed, userData));

    private sealed record Request(FormAssetLoaded OnLoaded, FormAssetFailed OnFailed, object? UserData);
}

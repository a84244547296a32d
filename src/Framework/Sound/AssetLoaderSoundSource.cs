/*
 * Turns the asset loader's answers into the byte or error callbacks a sound request expects. One
 * callback pair serves all requests, so each request's own delegates travel through the loader as
 * user data in a Continuation, and the static handlers unpack them from there.
 */
using Wrecktown.Framework.Resources;

namespace Wrecktown.Framework.Sound;

/// <summary>Sound files through the framework's asset loader: its answers arrive in its update, a later frame.</summary>
public sealed class AssetLoaderSoundSource : ISoundAssetSource
{
    private readonly AssetLoader m_Loader;
    private readonly LoadAssetCallbacks m_Callbacks;

    public AssetLoaderSoundSource(AssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        m_Loader = loader;
        m_Callbacks = new LoadAssetCallbacks(OnSuccess, OnFailure);
    }

    public void LoadSoundAsset(string assetPath, int priority, Action<byte[]> onLoaded, Action<string> onFailed) =>
        m_Loader.LoadAsset(assetPath, priority, m_Callbacks, new Continuation(onLoaded, onFailed));

    private static void OnSuccess(string assetPath, object asset, float duration, object? userData)
    {
        // The cast holds because LoadSoundAsset passes a Continuation with each load.
        var next = (Continuation)userData!;
        switch (asset)
        {
            case AudioClipData clip:
                next.OnLoaded(clip.Bytes);
                break;
            case byte[] bytes:
                next.OnLoaded(bytes);
                break;
            // An asset of another type, or null, counts as a failed load, so the request still
            // gets an answer.
            default:
                next.OnFailed($"Asset '{assetPath}' is not a sound file.");
                break;
        }
    }

    private static void OnFailure(string assetPath, string errorMessage, object? userData) =>
        ((Continuation)userData!).OnFailed(errorMessage);

    private sealed record Continuation(Action<byte[]> OnLoaded, Action<string> OnFailed);
}

namespace Wrecktown.Framework.Resources;

/// <summary>What to call when a load ends. Keep one instance per requester kind; it holds no per-load state.</summary>
public sealed class LoadAssetCallbacks
{
    public LoadAssetCallbacks(LoadAssetSuccessCallback success, LoadAssetFailureCallback? failure = null)
    {
        ArgumentNullException.ThrowIfNull(success);
        Success = success;
        Failure = failure;
    }

    public LoadAssetSuccessCallback Success { get; }

    /// <summary>When null, a failure is logged as an error instead.</summary>
    public LoadAssetFailureCallback? Failure { get; }
}

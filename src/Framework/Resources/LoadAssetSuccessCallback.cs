namespace Wrecktown.Framework.Resources;

/// <summary>An asset has loaded. Runs on the main thread inside the loader's update, in a later frame than the request.</summary>
/// <param name="duration">Seconds from the request to this call.</param>
public delegate void LoadAssetSuccessCallback(string assetPath, object asset, float duration, object? userData);

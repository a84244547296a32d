namespace Wrecktown.Framework.Resources;

/// <summary>An asset could not be loaded; the message names the path. Main thread, later frame than the request.</summary>
public delegate void LoadAssetFailureCallback(string assetPath, string errorMessage, object? userData);

namespace Wrecktown.Framework.Sound;

/// <summary>Where the sound player gets the bytes of its sound files.</summary>
public interface ISoundAssetSource
{
    /// <summary>
    /// Starts loading the file at <paramref name="assetPath"/>; exactly one of the callbacks runs later, on the
    /// main thread, with the whole file or with a message that names the path.
    /// </summary>
    void LoadSoundAsset(string assetPath, int priority, Action<byte[]> onLoaded, Action<string> onFailed);
}

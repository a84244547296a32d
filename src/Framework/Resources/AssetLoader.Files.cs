/*
 * Turns a resolved file path into a checked asset or an error text. StartRead runs ReadFileAsset
 * in a pool task, and Deliver later unpacks its LoadOutcome on the main thread. PickVariant
 * chooses the file to open; TryLoadBytes also calls it, on its caller's thread. InitResources runs
 * CheckContentFolder in its own task. Methods get what they need as arguments, so several reads
 * can overlap.
 */
using System.Text;

namespace Wrecktown.Framework.Resources;

/// <summary>File reading and checking; runs on the thread pool and touches no loader state.</summary>
public sealed partial class AssetLoader
{
    /// <summary>
    /// Throws on malformed bytes instead of substituting replacement characters, which lets
    /// ReadFileAsset report bad text as a failure.
    /// </summary>
    private static readonly UTF8Encoding s_StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static LoadOutcome ReadFileAsset(string assetPath, string fullPath, string? variant)
    {
        string extension = Path.GetExtension(assetPath).ToLowerInvariant();
        // Rejected before any disk access. A type added here needs its own case below, or it falls
        // to the PNG check.
        if (extension is not (".txt" or ".xml" or ".json" or ".bytes" or ".ogg" or ".wav" or ".png"))
        {
            return LoadOutcome.Fail($"Asset '{assetPath}' has the unsupported file type '{extension}'.");
        }

        string file = PickVariant(fullPath, variant);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Caught ahead of the general case because both exception types derive from
            // IOException.
            return LoadOutcome.Fail($"Asset '{assetPath}' does not exist (looked for '{file}').");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return LoadOutcome.Fail($"Can not read asset '{assetPath}': {e.Message}");
        }

        switch (extension)
        {
            case ".txt":
            case ".xml":
            case ".json":
                try
                {
                    var span = bytes.AsSpan();
                    if (span.StartsWith(Encoding.UTF8.Preamble))
                    {
                        // Skips the three-byte UTF-8 mark, which GetString would otherwise keep as
                        // a leading U+FEFF character.
                        span = span[3..];
                    }

                    return LoadOutcome.Ok(s_StrictUtf8.GetString(span));
                }
                catch (DecoderFallbackException)
                {
                    return LoadOutcome.Fail($"Asset '{assetPath}' is not valid UTF-8 text.");
                }

            case ".bytes":
                return LoadOutcome.Ok(bytes);
            case ".ogg":
                return bytes.AsSpan().StartsWith("OggS"u8)
                    ? LoadOutcome.Ok(new AudioClipData(assetPath, bytes))
                    : LoadOutcome.Fail($"Asset '{assetPath}' is not an OGG file.");
            case ".wav":
                // Bytes 4 to 7 hold the RIFF size and are not compared. The length test comes
                // first so that neither slice can run past a short file.
                return bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8)
                    ? LoadOutcome.Ok(new AudioClipData(assetPath, bytes))
                    : LoadOutcome.Fail($"Asset '{assetPath}' is not a WAV file.");
            // Only ".png" gets here. ImageData's constructor repeats this size check and throws
            // when it fails, so testing first yields a plain failure.
            default:
                return ImageData.TryReadSize(bytes, out _, out _)
                    ? LoadOutcome.Ok(new ImageData(assetPath, bytes))
                    : LoadOutcome.Fail($"Asset '{assetPath}' is not a PNG file.");
        }
    }

    /// <summary>"Dir/Name.{variant}.ext" when that file exists, else the file itself.</summary>
    private static string PickVariant(string fullPath, string? variant)
    {
        // The variant becomes part of a file name, so one holding a separator or ".." is ignored.
        if (string.IsNullOrEmpty(variant) || variant.Contains('/', StringComparison.Ordinal) || variant.Contains('\\', StringComparison.Ordinal) || variant.Contains("..", StringComparison.Ordinal))
        {
            return fullPath;
        }

        string dir = Path.GetDirectoryName(fullPath) ?? string.Empty;
        // "UI/Title.png" with variant "en-us" gives "UI/Title.en-us.png".
        string candidate = Path.Combine(dir, Path.GetFileNameWithoutExtension(fullPath) + "." + variant + Path.GetExtension(fullPath));
        return File.Exists(candidate) ? candidate : fullPath;
    }

    /// <summary>
    /// A returned text is only a warning: DeliverInit logs it and still completes initialization.
    /// </summary>
    private static string? CheckContentFolder(string gameMain)
    {
        if (!Directory.Exists(gameMain))
        {
            return $"Content folder '{gameMain}' does not exist; file assets will fail to load.";
        }

        // Touch the folder tree once so the first loads do not pay for a cold directory cache.
        foreach (var _ in Directory.EnumerateFiles(gameMain, "*", SearchOption.AllDirectories))
        {
        }

        return null;
    }

    /// <summary>
    /// Ok and Fail each fill one side and leave the other null; Deliver picks the callback by
    /// testing Asset.
    /// </summary>
    private readonly record struct LoadOutcome(object? Asset, string? Error)
    {
        public static LoadOutcome Ok(object asset) => new(asset, null);

        public static LoadOutcome Fail(string error) => new(null, error);
    }
}

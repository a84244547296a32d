using System.Text;

namespace Wrecktown.Framework.Tests.Support;

/// <summary>A content root under the temporary folder with an "Assets/GameMain" tree, removed on dispose.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "wrecktown-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Assets", "GameMain"));
    }

    public string Root { get; }

    /// <summary>Writes a file under the root at an asset path ("Assets/GameMain/...").</summary>
    public string Write(string assetPath, byte[] bytes)
    {
        string full = Path.Combine(Root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    public string Write(string assetPath, string text) => Write(assetPath, Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

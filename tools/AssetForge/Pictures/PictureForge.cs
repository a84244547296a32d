namespace Wrecktown.AssetForge.Pictures;

/// <summary>Draws every picture of the game.</summary>
public static class PictureForge
{
    /// <summary>Writes all pictures under <paramref name="outDir"/>.</summary>
    public static int Run(string outDir)
    {
        Console.WriteLine($"pictures: nothing to write yet in {outDir}");
        return 0;
    }
}

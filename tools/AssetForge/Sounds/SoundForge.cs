namespace Wrecktown.AssetForge.Sounds;

/// <summary>Synthesises every sound and music track of the game.</summary>
public static class SoundForge
{
    /// <summary>Writes all sounds under <paramref name="outDir"/>.</summary>
    public static int Run(string outDir)
    {
        Console.WriteLine($"sounds: nothing to write yet in {outDir}");
        return 0;
    }
}

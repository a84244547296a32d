/*
 * Reads the command line, runs the sound generator, the picture generator or both on one output
 * directory, and hands their result back as the exit code. Without --out the directory comes from
 * a search for the repository root.
 */
namespace Wrecktown.AssetForge;

/// <summary>Deterministic generator of the game's sounds, music and pictures.</summary>
public static class Program
{
    /// <summary>Usage: AssetForge [sounds|pictures|all] [--out DIR]. DIR defaults to Assets/GameMain under the repository root.</summary>
    public static int Main(string[] args)
    {
        string what = "all";
        string? outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            // A trailing --out has no value to take, so it lands in what and ends in the usage
            // message with code 2.
            if (args[i] == "--out" && i + 1 < args.Length)
            {
                outDir = args[++i];
            }
            else
            {
                what = args[i];
            }
        }

        outDir ??= Path.Combine(FindRepositoryRoot(), "Assets", "GameMain");
        switch (what)
        {
            case "sounds":
                return Sounds.SoundForge.Run(outDir);
            case "pictures":
                return Pictures.PictureForge.Run(outDir);
            case "all":
                int rc = Sounds.SoundForge.Run(outDir);
                // A nonzero code from the sounds is returned at once and the pictures are not
                // started.
                return rc != 0 ? rc : Pictures.PictureForge.Run(outDir);
            default:
                Console.Error.WriteLine("usage: AssetForge [sounds|pictures|all] [--out DIR]");
                return 2;
        }
    }

    private static string FindRepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Wrecktown.sln")))
        {
            dir = dir.Parent;
        }

        // Reached with null once the search has passed the drive root.
        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }
}

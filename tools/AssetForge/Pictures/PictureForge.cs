/*
 * Runs the catalogue in two stages: pictures are drawn, encoded and checked in parallel, then
 * written one after another in catalogue order. An exception in the first stage leaves
 * Parallel.For before any file is written. The canvases stay in memory until the end because the
 * optional contact sheet and mock-up are made from them.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Wrecktown.AssetForge.Pictures.Raster;

namespace Wrecktown.AssetForge.Pictures;

/// <summary>Draws every picture of the game.</summary>
public static class PictureForge
{
    /// <summary>Set to a file path to also write a contact sheet of all pictures there (not an asset).</summary>
    public const string SheetVariable = "WRECKTOWN_PICTURE_SHEET";

    /// <summary>Writes all pictures under <paramref name="outDir"/> (UI/Sprites and Textures).</summary>
    public static int Run(string outDir)
    {
        var clock = Stopwatch.StartNew();
        var jobs = Catalogue.All();
        var results = new (string Path, Canvas Picture, byte[] Png)[jobs.Count];
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            Canvas picture = jobs[i].Draw();
            // Fully opaque pictures are stored without an alpha channel; the check gets the same
            // flag and the same pixels as the encoder.
            bool opaque = picture.IsOpaque();
            byte[] rgba = picture.ToRgba8();
            byte[] png = PngEncoder.Encode(picture.Width, picture.Height, rgba, keepAlpha: !opaque);
            PngCheck.Verify(png, picture.Width, picture.Height, rgba, keepAlpha: !opaque);
            // A job writes only the slot of its own index, so no lock is needed and the order does
            // not depend on which finishes first.
            results[i] = (jobs[i].Path, picture, png);
        });

        long total = 0;
        foreach ((string path, Canvas picture, byte[] png) in results)
        {
            string file = Path.Combine(outDir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, png);
            total += png.Length;
            // Twelve hex digits, the first 6 bytes of the hash, are enough to spot a changed
            // picture between two runs.
            string hash = Convert.ToHexStringLower(SHA256.HashData(png))[..12];
            Console.WriteLine($"pictures: {path} {picture.Width}x{picture.Height} {png.Length} bytes {hash}");
        }

        string? sheet = Environment.GetEnvironmentVariable(SheetVariable);
        if (!string.IsNullOrEmpty(sheet))
        {
            Canvas s = ContactSheet.Build(results.Select(r => (r.Path, r.Picture)).ToList());
            // GetFullPath comes first because a bare name such as sheet.png has an empty directory
            // part, which CreateDirectory rejects.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(sheet))!);
            File.WriteAllBytes(sheet, PngEncoder.Encode(s.Width, s.Height, s.ToRgba8(), keepAlpha: false));
            Console.WriteLine($"pictures: contact sheet {sheet}");
            Canvas mock = ContactSheet.Mockup(results.Select(r => (r.Path, r.Picture)).ToList());
            // For out/sheet.png this gives out/sheet-mockup.png.
            string mockPath = Path.ChangeExtension(sheet, null) + "-mockup.png";
            File.WriteAllBytes(mockPath, PngEncoder.Encode(mock.Width, mock.Height, mock.ToRgba8(), keepAlpha: false));
        }

        Console.WriteLine($"pictures: {results.Length} files, {total} bytes, {clock.Elapsed.TotalSeconds:F1} s");
        return 0;
    }
}

/*
 * Renders a fixed table of synthesised sounds, masters each one to the loudness of its group and
 * writes it as Ogg Vorbis under an output directory. Run works in two passes. The first, in
 * parallel, takes every table entry through its render delegate, Mastering.Master and
 * VorbisFile.Encode, and keeps the bytes and a report line in memory. The second writes files and
 * prints reports one after another in table order. The passes share only two arrays, indexed like
 * the table.
 */
using System.Diagnostics;
using System.Globalization;
using Wrecktown.AssetForge.Sounds.Music;

namespace Wrecktown.AssetForge.Sounds;

/// <summary>Synthesises every sound and music track of the game.</summary>
public static class SoundForge
{
    private enum Group
    {
        Sound,
        Click,
        Music,
    }

    /// <summary>
    /// Path is relative to the output directory, and Render gives one sample array per channel.
    /// Loop is handed to the mastering and marks the report line.
    /// </summary>
    private sealed record Asset(string Path, Group Group, bool Loop, Func<double[][]> Render);

    // Loudness per group: effects sit together, clicks a touch under them, both themes alike.
    private static double TargetLufs(Group g) => g switch
    {
        Group.Click => -18,
        Group.Music => -16,
        _ => -16,
    };

    // Sample peaks are held here; the codec's overshoot must still leave the decoded peak under -1 dBFS.
    private const double CeilingDb = -2.2;

    // The encoder's most faithful setting; higher ones measurably lose accuracy with this encoder.
    private const float Quality = 0.5f;

    /// <summary>
    /// Wraps a one-channel effect in the channel array that mastering and encoding expect.
    /// </summary>
    private static double[][] Mono(Func<double[]> render) => [render()];

    private static readonly Asset[] Assets =
    [
        new("Music/CityTheme.ogg", Group.Music, true, CityTheme.Render),
        new("Music/RainTheme.ogg", Group.Music, true, RainTheme.Render),
        new("Sounds/Collapse.ogg", Group.Sound, false, () => Mono(Effects.Collapse)),
        new("Sounds/Suction.ogg", Group.Sound, false, () => Mono(Effects.Suction)),
        new("Sounds/Explosion.ogg", Group.Sound, false, () => Mono(Effects.Explosion)),
        new("Sounds/NuclearBlast.ogg", Group.Sound, false, () => Mono(Effects.NuclearBlast)),
        new("Sounds/MagnetHum.ogg", Group.Sound, true, () => Mono(Effects.MagnetHum)),
        new("Sounds/Thunder.ogg", Group.Sound, false, () => Mono(Effects.Thunder)),
        new("Sounds/UfoWarble.ogg", Group.Sound, true, () => Mono(Effects.UfoWarble)),
        new("Sounds/Earthquake.ogg", Group.Sound, false, () => Mono(Effects.Earthquake)),
        new("Sounds/TornadoWind.ogg", Group.Sound, true, () => Mono(Effects.TornadoWind)),
        new("Sounds/MeteorFall.ogg", Group.Sound, false, () => Mono(Effects.MeteorFall)),
        new("Sounds/CloudBurst.ogg", Group.Sound, false, () => Mono(Effects.CloudBurst)),
        new("Sounds/MonsterStep.ogg", Group.Sound, false, () => Mono(Effects.MonsterStep)),
        new("Sounds/MonsterFire.ogg", Group.Sound, false, () => Mono(Effects.MonsterFire)),
        new("Sounds/PortalWarp.ogg", Group.Sound, false, () => Mono(Effects.PortalWarp)),
        new("Sounds/Sandstorm.ogg", Group.Sound, true, () => Mono(Effects.Sandstorm)),
        new("Sounds/Sandworm.ogg", Group.Sound, false, () => Mono(Effects.Sandworm)),
        new("Sounds/ButtonClick.ogg", Group.Click, false, () => Mono(Effects.ButtonClick)),
        new("UI/UISounds/Click.ogg", Group.Click, false, () => Mono(Effects.UiClick)),
    ];

    /// <summary>Writes all sounds under <paramref name="outDir"/>.</summary>
    public static int Run(string outDir)
    {
        var clock = Stopwatch.StartNew();
        // Each worker writes only the slot of its own index, so the arrays need no lock and keep
        // table order whichever asset finishes first.
        var encoded = new byte[Assets.Length][];
        var report = new string[Assets.Length];

        // Each asset has its own seeds and state, so rendering them side by side changes no byte.
        Parallel.For(0, Assets.Length, i =>
        {
            var a = Assets[i];
            var pcm = Mastering.Master(a.Render(), TargetLufs(a.Group), Dsp.Db(CeilingDb), a.Loop);
            // The bare file name becomes the title tag and also determines the stream serial, so
            // renaming an asset changes its bytes even when the sound is the same.
            encoded[i] = VorbisFile.Encode(pcm, Quality, Path.GetFileNameWithoutExtension(a.Path));
            // The figures are measured on the mastered samples before encoding, not on decoded
            // output. The star on mono marks that the encoder writes such a sound as two identical
            // channels.
            report[i] = string.Format(
                CultureInfo.InvariantCulture,
                "{0,-26} {1,6:0.00} s  {2} peak {3,6:0.0} dBFS  rms {4,6:0.0} dBFS  {5,6:0.0} LUFS{6}",
                a.Path,
                pcm[0].Length / (double)Dsp.Rate,
                pcm.Length == 2 ? "stereo " : "mono*  ",
                Dsp.ToDb(Mastering.Peak(pcm)),
                Dsp.ToDb(Mastering.Rms(pcm)),
                Mastering.Lufs(pcm),
                a.Loop ? "  loop" : string.Empty);
        });

        // Reached only when every asset has rendered and encoded; an exception in any worker
        // leaves Parallel.For first, so no file is written.
        for (int i = 0; i < Assets.Length; i++)
        {
            string path = Path.Combine(outDir, Assets[i].Path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, encoded[i]);
            Console.WriteLine(report[i]);
        }

        Console.WriteLine($"sounds: {Assets.Length} files written to {outDir} in {clock.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }
}

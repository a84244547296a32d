using System.Diagnostics;
using Raylib_cs;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.UI;

namespace Wrecktown.Desktop.Rendering.UI;

/// <summary>
/// The game's typeface: DejaVu Sans (bold and regular) found through fontconfig, rasterised at a few base sizes so
/// that every label draws from the atlas just above its pixel size and scales down a little, which keeps text
/// crisp at any window size. Finding the files, rasterising and premultiplying the atlases start on the thread
/// pool when the fonts are created; the window thread only uploads an atlas when it is first drawn. Without the
/// font files, raylib's built-in font stands in. Window thread only, except the preparation inside.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    /// <summary>Characters below this are looked up through a table; above it they show as '?'.</summary>
    public const int IndexedRange = 0x2800;

    private static readonly int[] s_BaseSizes = [18, 36, 72, 144];
    private static readonly string[] s_Patterns = ["DejaVu Sans:style=Bold", "DejaVu Sans:style=Book"];
    private static readonly int[] s_Codepoints = BuildCodepoints();
    private static readonly short[] s_CodepointIndex = BuildCodepointIndex();

    private readonly Task<string?[]> m_Files;
    private readonly Task<Atlas?>[,] m_Atlases = new Task<Atlas?>[2, s_BaseSizes.Length];
    private readonly UiFontFace?[,] m_Faces = new UiFontFace?[2, s_BaseSizes.Length];
    private UiFontFace? m_Builtin;
    private bool m_Warned;

    public UiFonts()
    {
        m_Files = Task.Run(() => s_Patterns.Select(FindFontFile).ToArray());
        for (int w = 0; w < s_Patterns.Length; w++)
        {
            for (int s = 0; s < s_BaseSizes.Length; s++)
            {
                int weight = w, size = s_BaseSizes[s];
                m_Atlases[w, s] = m_Files.ContinueWith(t => t.Result[weight] is { } file ? Rasterise(file, size) : null, TaskScheduler.Default);
            }
        }
    }

    /// <summary>Path of the bold face in use, or null for the built-in font.</summary>
    public string? BoldFile => m_Files.GetAwaiter().GetResult()[0];

    /// <summary>The face to draw <paramref name="pixelSize"/>-pixel text of the weight with.</summary>
    public UiFontFace Get(FontWeight weight, float pixelSize)
    {
        int w = weight == FontWeight.Regular ? 1 : 0;
        var files = m_Files.GetAwaiter().GetResult();
        if (files[w] == null)
        {
            w = 1 - w;
        }

        if (files[w] == null)
        {
            if (!m_Warned)
            {
                m_Warned = true;
                Log.Warning("No TrueType font found through fontconfig; the UI uses raylib's built-in font.");
            }

            return m_Builtin ??= new UiFontFace(Raylib.GetFontDefault(), premultiply: true, c => BuiltinIndex(c));
        }

        int s = 0;
        while (s < s_BaseSizes.Length - 1 && s_BaseSizes[s] < pixelSize * 0.95f)
        {
            s++;
        }

        return m_Faces[w, s] ??= Upload(m_Atlases[w, s].GetAwaiter().GetResult(), files[w]!, s_BaseSizes[s]);
    }

    public void Dispose()
    {
        foreach (var f in m_Faces)
        {
            if (f != null)
            {
                Raylib.UnloadFont(f.Font);
            }
        }

        Array.Clear(m_Faces);

        // Atlases never drawn still hold their CPU copies.
        foreach (var task in m_Atlases)
        {
            if (task.GetAwaiter().GetResult() is { } atlas && !atlas.Uploaded)
            {
                atlas.Free();
            }
        }
    }

    private static UiFontFace Upload(Atlas? atlas, string file, int size)
    {
        if (atlas == null)
        {
            // Rasterising failed off the window thread; raylib's own loader reports why.
            var loaded = Raylib.LoadFontEx(file, size, s_Codepoints, s_Codepoints.Length);
            return new UiFontFace(loaded, premultiply: true, static c => s_CodepointIndex[c]);
        }

        var font = atlas.Upload();
        return new UiFontFace(font, premultiply: false, static c => s_CodepointIndex[c]);
    }

    /// <summary>The glyphs of one face at one size and its premultiplied atlas image, made on the CPU; any thread.</summary>
    private static unsafe Atlas? Rasterise(string file, int size)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        // As raylib's own font loader does it, with the same padding.
        const int Padding = 4;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = s_Codepoints)
        {
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, s_Codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, s_Codepoints.Length, size, Padding, 0);
        Raylib.ImageAlphaPremultiply(ref image);
        return new Atlas(size, Padding, glyphs, recs, image);
    }

    /// <summary>A rasterised face waiting for its texture.</summary>
    private sealed unsafe class Atlas(int size, int padding, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image image)
    {
        public bool Uploaded { get; private set; }

        /// <summary>Window thread: the texture, and the font that owns the glyph data from now on.</summary>
        public Font Upload()
        {
            Uploaded = true;
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            return new Font
            {
                BaseSize = size,
                GlyphCount = s_Codepoints.Length,
                GlyphPadding = padding,
                Texture = texture,
                Recs = recs,
                Glyphs = glyphs,
            };
        }

        public void Free()
        {
            Raylib.UnloadImage(image);
            Raylib.UnloadFontData(glyphs, s_Codepoints.Length);
            Raylib.MemFree(recs);
        }
    }

    private static int BuiltinIndex(int c)
    {
        // The built-in font covers printable ASCII from 32 on.
        return c is >= 32 and < 127 ? c - 32 : -1;
    }

    private static string? FindFontFile(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null)
            {
                return null;
            }

            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000) || p.ExitCode != 0)
            {
                return null;
            }

            // fc-match always answers with something; only a TrueType or OpenType file will do.
            return File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        // Typographic punctuation, arrows and a few symbols the screens use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x266A]);
        return list.ToArray();
    }

    private static short[] BuildCodepointIndex()
    {
        var index = new short[IndexedRange];
        Array.Fill(index, (short)-1);
        for (int i = 0; i < s_Codepoints.Length; i++)
        {
            index[s_Codepoints[i]] = (short)i;
        }

        return index;
    }
}

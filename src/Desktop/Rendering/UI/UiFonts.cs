using System.Diagnostics;
using Raylib_cs;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.UI;

namespace Wrecktown.Desktop.Rendering.UI;

/// <summary>
/// The game's typeface: DejaVu Sans (bold and regular) found through fontconfig, rasterised at a few base sizes so
/// that every label draws from the atlas just above its pixel size and scales down a little, which keeps text
/// crisp at any window size. Without the font files, raylib's built-in font stands in. Window thread only.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    /// <summary>Characters below this are looked up through a table; above it they show as '?'.</summary>
    public const int IndexedRange = 0x2800;

    private static readonly int[] s_BaseSizes = [18, 36, 72, 144];
    private static readonly string[] s_Patterns = ["DejaVu Sans:style=Bold", "DejaVu Sans:style=Book"];
    private static readonly int[] s_Codepoints = BuildCodepoints();
    private static readonly short[] s_CodepointIndex = BuildCodepointIndex();

    private readonly string?[] m_Files = new string?[2];
    private readonly UiFontFace?[,] m_Faces = new UiFontFace?[2, s_BaseSizes.Length];
    private UiFontFace? m_Builtin;

    public UiFonts()
    {
        for (int w = 0; w < s_Patterns.Length; w++)
        {
            m_Files[w] = FindFontFile(s_Patterns[w]);
        }

        if (m_Files[0] == null && m_Files[1] == null)
        {
            Log.Warning("No TrueType font found through fontconfig; the UI uses raylib's built-in font.");
        }
    }

    /// <summary>Path of the bold face in use, or null for the built-in font.</summary>
    public string? BoldFile => m_Files[0];

    /// <summary>The face to draw <paramref name="pixelSize"/>-pixel text of the weight with.</summary>
    public UiFontFace Get(FontWeight weight, float pixelSize)
    {
        int w = weight == FontWeight.Regular ? 1 : 0;
        string? file = m_Files[w] ?? m_Files[1 - w];
        if (file == null)
        {
            return m_Builtin ??= new UiFontFace(Raylib.GetFontDefault(), premultiply: true, c => BuiltinIndex(c));
        }

        int s = 0;
        while (s < s_BaseSizes.Length - 1 && s_BaseSizes[s] < pixelSize * 0.95f)
        {
            s++;
        }

        return m_Faces[w, s] ??= Load(file, s_BaseSizes[s]);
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
    }

    private static UiFontFace Load(string file, int size)
    {
        var font = Raylib.LoadFontEx(file, size, s_Codepoints, s_Codepoints.Length);
        return new UiFontFace(font, premultiply: true, static c => s_CodepointIndex[c]);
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

/*
 * Copies a raylib font's glyph data into managed arrays, so looking up a character takes two array
 * reads. The constructor does all the work, including texture calls that need the window thread,
 * and Get only reads the result. The font is not unloaded here; UiFonts does that for the faces it
 * loads from files.
 */
using Raylib_cs;

namespace Wrecktown.Desktop.Rendering.UI;

/// <summary>One loaded font atlas at one base size, with its glyph metrics copied out for fast layout.</summary>
internal sealed class UiFontFace
{
    private readonly Glyph[] m_Glyphs;
    private readonly short[] m_Index;
    private readonly int m_Fallback;

    public UiFontFace(Font font, bool premultiply, Func<int, int> indexOf)
    {
        Font = font;
        BaseSize = font.BaseSize;
        if (premultiply)
        {
            // The pixels are read back, multiplied by alpha and written over the same texture, so
            // an atlas that is already premultiplied must pass false or its edges darken.
            var image = Raylib.LoadImageFromTexture(font.Texture);
            Raylib.ImageAlphaPremultiply(ref image);
            unsafe
            {
                Raylib.UpdateTexture(font.Texture, image.Data);
            }

            Raylib.UnloadImage(image);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        float tw = font.Texture.Width;
        float th = font.Texture.Height;
        m_Glyphs = new Glyph[font.GlyphCount];
        unsafe
        {
            // Quads grow by the padding on each side while offsets shift back by it, keeping the
            // ink in place: with padding 4, a 10-wide glyph at X 20 spans 16 to 34. Advance stays
            // unpadded.
            float pad = font.GlyphPadding;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var rec = font.Recs[i];
                var info = font.Glyphs[i];
                m_Glyphs[i] = new Glyph
                {
                    U0 = (rec.X - pad) / tw,
                    V0 = (rec.Y - pad) / th,
                    U1 = (rec.X + rec.Width + pad) / tw,
                    V1 = (rec.Y + rec.Height + pad) / th,
                    OffsetX = info.OffsetX - pad,
                    OffsetY = info.OffsetY - pad,
                    Width = rec.Width + (2 * pad),
                    Height = rec.Height + (2 * pad),
                    Advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width,
                };
            }
        }

        m_Index = new short[UiFonts.IndexedRange];
        for (int c = 0; c < m_Index.Length; c++)
        {
            m_Index[c] = (short)indexOf(c);
        }

        // Glyph 0 stands in when the font has no '?', so at least one glyph must exist.
        m_Fallback = m_Index['?'] >= 0 ? m_Index['?'] : 0;
    }

    public Font Font { get; }

    public int BaseSize { get; }

    public uint TextureId => Font.Texture.Id;

    /// <summary>The metrics of a character at the base size; unknown characters show as '?'.</summary>
    public ref readonly Glyph Get(char c)
    {
        // Characters past the table and those mapped to a negative index both take the fallback.
        int i = c < m_Index.Length ? m_Index[c] : -1;
        return ref m_Glyphs[i >= 0 ? i : m_Fallback];
    }

    internal struct Glyph
    {
        public float U0, V0, U1, V1;
        public float OffsetX, OffsetY, Width, Height;
        public float Advance;
    }
}

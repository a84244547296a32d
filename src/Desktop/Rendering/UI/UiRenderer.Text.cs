/*
 * Draws labels as glyph quads from a font face's texture. DrawText picks the face, gets the line
 * breaks from Layout, and calls Lines once for each pass: shadow, outline copies, then the text
 * itself. Layout keeps one result per label across frames and runs BreakLines again only when an
 * input has changed. PruneLayouts, called when a frame's layout is built, drops the entries of
 * destroyed labels. Lines only adds vertices, so it must run between Begin and Rlgl.End.
 */
using System.Numerics;
using Raylib_cs;
using Wrecktown.Engine.UI;
using EngineRect = Wrecktown.Engine.Mathematics.Rect;

namespace Wrecktown.Desktop.Rendering.UI;

/// <summary>Text: word wrapping cached per label, alignment, outline and shadow, glyph quads from the atlas.</summary>
internal sealed partial class UiRenderer
{
    /// <summary>
    /// The diagonals are about one unit long like the others, so every outline copy lies the same
    /// distance from the text.
    /// </summary>
    private static readonly Vector2[] s_OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    /// <summary>
    /// Keyed by instance, so each label keeps its own layout whatever its equality says.
    /// </summary>
    private readonly Dictionary<TextLabel, TextLayout> m_Layouts = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for PruneLayouts, empty between calls and kept to reuse its storage.
    /// </summary>
    private readonly List<TextLabel> m_DeadLayouts = new();

    private void DrawText(in UiDrawItem item, TextLabel label)
    {
        string text = label.Text;
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        float px = label.FontSize * item.Scale.Y;
        if (px < 1f)
        {
            return;
        }

        var face = m_Fonts.Get(label.Weight, px);
        // Converts the face's glyph metrics to drawn pixels: text of 30 px from a face of base
        // size 40 is scaled by 0.75.
        float scale = px / face.BaseSize;
        var layout = Layout(label, face, px, scale, item.Rect.Width);
        var r = item.Rect;
        float lineStep = px * label.LineSpacing;
        // The last line adds only its own height, not a full step: three lines of 20 px at spacing
        // 1.2 take 20 + 2 × 24 = 68. Centred in a height of 100, they start 16 below the top.
        float total = px + ((layout.Lines.Count - 1) * lineStep);
        float y = label.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.YMax - total,
            _ => r.Y + ((r.Height - total) / 2),
        };

        Begin(face.TextureId);
        // The outline and the shadow fade with the text itself, so a label faded out leaves nothing behind.
        float alpha = item.Color.A;
        // Later quads cover earlier ones, so the shadow goes first, then the outline, then the
        // text.
        if (label.ShadowOffset != Vector2.Zero && label.ShadowColor.A > 0)
        {
            var c = label.ShadowColor;
            SetColor(c with { A = c.A * alpha });
            Lines(layout, face, scale, label.Alignment, r, y, lineStep, label.ShadowOffset * item.Scale);
        }

        if (label.OutlineWidth > 0 && label.OutlineColor.A > 0)
        {
            var c = label.OutlineColor;
            SetColor(c with { A = c.A * alpha });
            float w = label.OutlineWidth * item.Scale.Y;
            foreach (var d in s_OutlineDirections)
            {
                Lines(layout, face, scale, label.Alignment, r, y, lineStep, d * w);
            }
        }

        SetColor(item.Color);
        Lines(layout, face, scale, label.Alignment, r, y, lineStep, Vector2.Zero);
        Rlgl.End();
    }

    private static void Lines(TextLayout layout, UiFontFace face, float scale, TextAnchor align, EngineRect r, float top, float lineStep, Vector2 offset)
    {
        string text = layout.Text;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            // Each line is aligned by its own width, which leaves out the space or newline it was
            // broken at.
            float x = align switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.XMax - line.Width,
                _ => r.X + ((r.Width - line.Width) / 2),
            };

            // Whole pixels for the pen keep glyph edges sharp.
            x = MathF.Round(x) + offset.X;
            // The offset is added after rounding, so a shadow or outline can sit at a fraction of
            // a pixel while the text stays on whole ones.
            float y = MathF.Round(top + (li * lineStep)) + offset.Y;
            for (int i = line.Start; i < line.End; i++)
            {
                char ch = text[i];
                ref readonly var g = ref face.Get(ch);
                // A space needs no quad but still moves the pen.
                if (ch != ' ')
                {
                    float gx = x + (g.OffsetX * scale);
                    float gy = y + (g.OffsetY * scale);
                    Quad(gx, gy, gx + (g.Width * scale), gy + (g.Height * scale), g.U0, g.V0, g.U1, g.V1);
                }

                x += g.Advance * scale;
            }
        }
    }

    private TextLayout Layout(TextLabel label, UiFontFace face, float px, float scale, float width)
    {
        if (!m_Layouts.TryGetValue(label, out var layout))
        {
            layout = new TextLayout();
            m_Layouts[label] = layout;
        }

        // Comparing the string by reference is cheap; an equal but new string merely costs another
        // breaking. A new layout has no face yet, so it fails this test and is broken on first
        // use.
        if (ReferenceEquals(layout.Text, label.Text) && layout.Face == face && layout.PixelSize == px && layout.Width == width && layout.Wrap == label.Wrap)
        {
            return layout;
        }

        layout.Text = label.Text;
        layout.Face = face;
        layout.PixelSize = px;
        layout.Width = width;
        layout.Wrap = label.Wrap;
        // Without wrapping no width is ever exceeded, so only '\n' breaks lines.
        BreakLines(layout, face, scale, label.Wrap ? width : float.PositiveInfinity);
        return layout;
    }

    /// <summary>Breaks at '\n' and, when a line runs past the width, at its last space (or mid-word if none).</summary>
    private static void BreakLines(TextLayout layout, UiFontFace face, float scale, float maxWidth)
    {
        var lines = layout.Lines;
        lines.Clear();
        string text = layout.Text;
        float space = face.Get(' ').Advance * scale;
        // lastSpace is the latest place the current line can break, -1 if none; widthAtSpace is
        // the line's width before that space.
        int start = 0, lastSpace = -1;
        float w = 0, widthAtSpace = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                lines.Add(new Line(start, i, w));
                start = i + 1;
                w = 0;
                lastSpace = -1;
                continue;
            }

            if (ch == '\r')
            {
                continue;
            }

            float adv = face.Get(ch).Advance * scale;
            // Requiring i > start leaves at least one character on a line, so a glyph wider than
            // the label cannot produce empty lines.
            if (w + adv > maxWidth && i > start)
            {
                // A space that does not fit becomes the break itself and is not carried to the
                // next line.
                if (ch == ' ')
                {
                    lines.Add(new Line(start, i, w));
                    start = i + 1;
                    w = 0;
                    lastSpace = -1;
                    continue;
                }

                if (lastSpace >= start)
                {
                    lines.Add(new Line(start, lastSpace, widthAtSpace));
                    // What remains is the part of the word already measured. With "aaa bbb",
                    // advances of 10 and a limit of 50, the second b overflows at w = 50: the
                    // first line is "aaa", 30 wide, and w becomes 50 - (30 + 10) = 10.
                    w -= widthAtSpace + space;
                    start = lastSpace + 1;
                    lastSpace = -1;
                }
                else
                {
                    // With no space to break at, the line ends before this character, which starts
                    // the next one.
                    lines.Add(new Line(start, i, w));
                    start = i;
                    w = 0;
                }
            }

            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = w;
            }

            w += adv;
        }

        // Added even when empty, so text ending in '\n' gets a blank last line and the list has at
        // least one entry.
        lines.Add(new Line(start, text.Length, w));
    }

    /// <summary>Forgets layouts of labels that are gone, now and then.</summary>
    private void PruneLayouts(long frame)
    {
        if (frame % 600 != 0 || m_Layouts.Count == 0)
        {
            return;
        }

        // Dead labels are collected first, so the dictionary is not changed while its keys are
        // being walked.
        foreach (var label in m_Layouts.Keys)
        {
            if (label.IsDestroyed)
            {
                m_DeadLayouts.Add(label);
            }
        }

        foreach (var label in m_DeadLayouts)
        {
            m_Layouts.Remove(label);
        }

        m_DeadLayouts.Clear();
    }

    /// <summary>
    /// Start is inclusive and End exclusive, as indices into the layout's text; Width is in drawn
    /// pixels.
    /// </summary>
    private readonly record struct Line(int Start, int End, float Width);

    /// <summary>
    /// The other fields record the inputs that Lines was broken for, so they must change together
    /// with it, as Layout does.
    /// </summary>
    private sealed class TextLayout
    {
        public string Text = string.Empty;
        public UiFontFace? Face;
        public float PixelSize;
        public float Width;
        public bool Wrap;
        public readonly List<Line> Lines = new();
    }
}

using Wrecktown.AssetForge.Pictures.Raster;

namespace Wrecktown.AssetForge.Pictures;

/// <summary>
/// Block capitals as centre lines for a round brush: the logo and baked-in labels are drawn from these, not from a
/// system font, so they look the same everywhere. Units: cap height 1, y down; only the letters the pictures use.
/// </summary>
internal static class StrokeFont
{
    private static readonly Dictionary<char, (float Width, (float X, float Y)[][] Strokes)> s_Glyphs = Build();

    public static float Width(char ch) => Glyph(ch).Width;

    /// <summary>The letter as one shape: cap height <paramref name="size"/> px, brush radius <paramref name="weight"/> x size, x narrowed by <paramref name="condense"/>.</summary>
    public static Shape Letter(char ch, float size, float weight, float condense, Affine place)
    {
        var (_, strokes) = Glyph(ch);
        var parts = new List<Shape>();
        foreach (var stroke in strokes)
        {
            var pts = stroke.Select(p => place.Apply(p.X * condense * size, p.Y * size)).ToArray();
            parts.Add(Shapes.Stroke(pts, weight * size * place.ScaleFactor));
        }

        return Shape.Union(parts.ToArray());
    }

    /// <summary>A horizontal line of text centred on (cx, cy); gap is the space between letter boxes in cap heights.</summary>
    public static Shape Line(string text, float cx, float cy, float size, float weight, float condense, float gap)
    {
        float total = 0;
        foreach (char ch in text)
        {
            total += (ch == ' ' ? 0.35f : Width(ch) * condense) + gap;
        }

        total -= gap;
        float x = cx - total * size / 2;
        var letters = new List<Shape>();
        foreach (char ch in text)
        {
            if (ch != ' ')
            {
                letters.Add(Letter(ch, size, weight, condense, Affine.Translation(x, cy - size / 2)));
                x += (Width(ch) * condense + gap) * size;
            }
            else
            {
                x += (0.35f + gap) * size;
            }
        }

        return Shape.Union(letters.ToArray());
    }

    private static (float Width, (float X, float Y)[][] Strokes) Glyph(char ch) =>
        s_Glyphs.TryGetValue(char.ToUpperInvariant(ch), out var g) ? g : throw new ArgumentException($"no glyph for '{ch}'");

    private static (float, float)[] Arc(float cx, float cy, float rx, float ry, float a0, float a1) =>
        Shapes.ArcPoints(cx, cy, rx, ry, a0, a1, Math.Max(8, (int)(MathF.Abs(a1 - a0) / 10f)));

    private static (float, float)[] Join(params IEnumerable<(float, float)>[] parts) => parts.SelectMany(p => p).ToArray();

    private static Dictionary<char, (float, (float X, float Y)[][])> Build() => new()
    {
        ['W'] = (1.3f, [[(0, 0), (0.3f, 1), (0.65f, 0.36f), (1.0f, 1), (1.3f, 0)]]),
        ['R'] = (0.78f, [
            [(0, 1), (0, 0)],
            Join([(0f, 0f)], Arc(0.46f, 0.28f, 0.32f, 0.28f, -90, 90), [(0f, 0.56f)]),
            [(0.36f, 0.56f), (0.78f, 1)],
        ]),
        ['E'] = (0.62f, [[(0.62f, 0), (0, 0), (0, 1), (0.62f, 1)], [(0, 0.5f), (0.5f, 0.5f)]]),
        ['C'] = (0.82f, [Arc(0.5f, 0.5f, 0.5f, 0.5f, 42, 318)]),
        ['K'] = (0.76f, [[(0, 0), (0, 1)], [(0.72f, 0), (0.06f, 0.6f)], [(0.26f, 0.42f), (0.76f, 1)]]),
        ['T'] = (0.8f, [[(0, 0), (0.8f, 0)], [(0.4f, 0), (0.4f, 1)]]),
        ['O'] = (1.0f, [Arc(0.5f, 0.5f, 0.5f, 0.5f, 0, 360)]),
        ['N'] = (0.8f, [[(0, 1), (0, 0), (0.8f, 1), (0.8f, 0)]]),
        ['S'] = (0.7f, [Join(Arc(0.35f, 0.26f, 0.33f, 0.24f, 330, 90), Arc(0.35f, 0.75f, 0.35f, 0.25f, 270, 510))]),
        ['P'] = (0.7f, [[(0, 1), (0, 0)], Join([(0f, 0f)], Arc(0.4f, 0.28f, 0.3f, 0.28f, -90, 90), [(0f, 0.56f)])]),
        ['D'] = (0.82f, [Join([(0.36f, 1f), (0f, 1f), (0f, 0f), (0.36f, 0f)], Arc(0.36f, 0.5f, 0.46f, 0.5f, -90, 90), [(0.36f, 1f)])]),
        ['A'] = (0.86f, [[(0, 1), (0.43f, 0), (0.86f, 1)], [(0.2f, 0.64f), (0.66f, 0.64f)]]),
    };
}

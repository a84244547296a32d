namespace Wrecktown.AssetForge.Pictures.Raster;

internal enum Blend
{
    /// <summary>Source over destination.</summary>
    Normal,

    /// <summary>Adds light; only meaningful on opaque pictures (glows on backdrops).</summary>
    Add,
}

/// <summary>
/// An RGBA picture held as premultiplied floats, drawn into by shapes. Pixel (x, y) covers [x, x+1) x [y, y+1);
/// shapes are sampled at pixel centres and anti-aliased from their signed distance.
/// </summary>
internal sealed class Canvas
{
    private const int ParallelArea = 1 << 15;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        Px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Premultiplied RGBA, row after row.</summary>
    public float[] Px { get; }

    /// <summary>When set, everything drawn is limited to this shape.</summary>
    public Shape? Clip { get; set; }

    /// <summary>Coverage of a pixel by an edge at signed distance d: a one-pixel box filter.</summary>
    public static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>Coverage of an edge blurred by a Gaussian of deviation sigma.</summary>
    public static float SoftCoverage(float d, float sigma) =>
        sigma <= 0.5f ? Coverage(d) : 0.5f * Erfc(d / (sigma * 1.41421356f));

    /// <summary>Complementary error function (Abramowitz and Stegun 7.1.26, error below 2e-7).</summary>
    public static float Erfc(float x)
    {
        float ax = MathF.Abs(x);
        float t = 1f / (1f + 0.3275911f * ax);
        float y = t * (0.254829592f + t * (-0.284496736f + t * (1.421413741f + t * (-1.453152027f + t * 1.061405429f)))) * MathF.Exp(-ax * ax);
        return x >= 0 ? y : 2f - y;
    }

    public void Fill(Shape s, Paint p, float opacity = 1f, Blend blend = Blend.Normal) =>
        Cover(s.Bounds.Inflate(1f), (x, y) => Coverage(s.Distance(x, y)), p, opacity, blend);

    /// <summary>Fills with a soft edge of deviation <paramref name="sigma"/> pixels.</summary>
    public void FillSoft(Shape s, Paint p, float sigma, float opacity = 1f, Blend blend = Blend.Normal) =>
        Cover(s.Bounds.Inflate(sigma * 3.5f + 1f), (x, y) => SoftCoverage(s.Distance(x, y), sigma), p, opacity, blend);

    /// <summary>A blurred copy of the shape moved by (dx, dy) in one colour.</summary>
    public void Shadow(Shape s, Rgba c, float dx, float dy, float sigma) => FillSoft(s.Move(dx, dy), c, sigma);

    public void Stroke(Shape s, float width, Paint p, float opacity = 1f) => Fill(s.Outline(width), p, opacity);

    /// <summary>The cartoon treatment: the shape grown by <paramref name="outline"/> in the ink colour, then the face.</summary>
    public void Sticker(Shape s, Paint face, Rgba ink, float outline)
    {
        Fill(s.Inflate(outline), ink);
        Fill(s, face);
    }

    /// <summary>Whole-picture fill.</summary>
    public void Paint(Paint p) => Cover(new Box(0, 0, Width, Height), (_, _) => 1f, p, 1f, Blend.Normal);

    /// <summary>Runs <paramref name="coverage"/> and <paramref name="paint"/> over every pixel of the box and blends.</summary>
    public void Cover(Box box, Func<float, float, float> coverage, Paint paint, float opacity, Blend blend)
    {
        if (Clip != null)
        {
            box = box.Intersect(Clip.Bounds.Inflate(1f));
        }

        int x0 = (int)Math.Clamp(MathF.Floor(box.X0), 0, Width);
        int x1 = (int)Math.Clamp(MathF.Ceiling(box.X1), 0, Width);
        int y0 = (int)Math.Clamp(MathF.Floor(box.Y0), 0, Height);
        int y1 = (int)Math.Clamp(MathF.Ceiling(box.Y1), 0, Height);
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        Shape? clip = Clip;
        float[] px = Px;
        int width = Width;
        void Row(int y)
        {
            float cy = y + 0.5f;
            for (int x = x0; x < x1; x++)
            {
                float cx = x + 0.5f;
                float a = coverage(cx, cy) * opacity;
                if (a <= 0f)
                {
                    continue;
                }

                if (clip != null)
                {
                    a *= Coverage(clip.Distance(cx, cy));
                    if (a <= 0f)
                    {
                        continue;
                    }
                }

                Rgba c = paint.At(cx, cy);
                float sa = Math.Min(a, 1f) * c.A;
                if (sa <= 0f)
                {
                    continue;
                }

                int i = (y * width + x) * 4;
                if (blend == Blend.Add)
                {
                    px[i] += c.R * sa;
                    px[i + 1] += c.G * sa;
                    px[i + 2] += c.B * sa;
                    px[i + 3] = px[i + 3] + sa * (1f - px[i + 3]);
                }
                else
                {
                    float k = 1f - sa;
                    px[i] = c.R * sa + px[i] * k;
                    px[i + 1] = c.G * sa + px[i + 1] * k;
                    px[i + 2] = c.B * sa + px[i + 2] * k;
                    px[i + 3] = sa + px[i + 3] * k;
                }
            }
        }

        if ((long)(x1 - x0) * (y1 - y0) >= ParallelArea)
        {
            Parallel.For(y0, y1, Row);
        }
        else
        {
            for (int y = y0; y < y1; y++)
            {
                Row(y);
            }
        }
    }

    /// <summary>Composites <paramref name="src"/> with its top-left corner at (dx, dy).</summary>
    public void Draw(Canvas src, int dx, int dy, float opacity = 1f)
    {
        for (int y = 0; y < src.Height; y++)
        {
            int ty = y + dy;
            if (ty < 0 || ty >= Height)
            {
                continue;
            }

            for (int x = 0; x < src.Width; x++)
            {
                int tx = x + dx;
                if (tx < 0 || tx >= Width)
                {
                    continue;
                }

                int si = (y * src.Width + x) * 4, di = (ty * Width + tx) * 4;
                float k = 1f - src.Px[si + 3] * opacity;
                for (int c = 0; c < 4; c++)
                {
                    Px[di + c] = src.Px[si + c] * opacity + Px[di + c] * k;
                }
            }
        }
    }

    /// <summary>An area-averaged copy at the given size (for previews).</summary>
    public Canvas Resized(int w, int h)
    {
        var dst = new Canvas(w, h);
        float sx = (float)Width / w, sy = (float)Height / h;
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                int ax = (int)(x * sx), bx = Math.Max(ax + 1, (int)((x + 1) * sx));
                int ay = (int)(y * sy), by = Math.Max(ay + 1, (int)((y + 1) * sy));
                float r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int yy = ay; yy < by && yy < Height; yy++)
                {
                    for (int xx = ax; xx < bx && xx < Width; xx++)
                    {
                        int i = (yy * Width + xx) * 4;
                        r += Px[i];
                        g += Px[i + 1];
                        b += Px[i + 2];
                        a += Px[i + 3];
                        n++;
                    }
                }

                int o = (y * w + x) * 4;
                dst.Px[o] = r / n;
                dst.Px[o + 1] = g / n;
                dst.Px[o + 2] = b / n;
                dst.Px[o + 3] = a / n;
            }
        });
        return dst;
    }

    public bool IsOpaque()
    {
        for (int i = 3; i < Px.Length; i += 4)
        {
            if (Px[i] < 0.998f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Straight-alpha 8-bit RGBA. Fully transparent pixels take the colour of their nearest visible neighbour
    /// (a few pixels deep) so that filtered, scaled or 9-sliced sprites get no dark fringes.
    /// </summary>
    public byte[] ToRgba8()
    {
        var rgb = new float[Width * Height * 3];
        var known = new bool[Width * Height];
        var bytes = new byte[Width * Height * 4];
        for (int p = 0; p < Width * Height; p++)
        {
            float a = Math.Clamp(Px[p * 4 + 3], 0f, 1f);
            byte a8 = (byte)(int)MathF.Round(a * 255f);
            bytes[p * 4 + 3] = a8;
            if (a8 > 0)
            {
                for (int c = 0; c < 3; c++)
                {
                    rgb[p * 3 + c] = Math.Clamp(Px[p * 4 + c] / a, 0f, 1f);
                }

                known[p] = true;
            }
        }

        for (int pass = 0; pass < 4; pass++)
        {
            var next = (bool[])known.Clone();
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int p = y * Width + x;
                    if (known[p])
                    {
                        continue;
                    }

                    float r = 0, g = 0, b = 0;
                    int n = 0;
                    for (int oy = -1; oy <= 1; oy++)
                    {
                        for (int ox = -1; ox <= 1; ox++)
                        {
                            int qx = x + ox, qy = y + oy;
                            if (qx < 0 || qy < 0 || qx >= Width || qy >= Height)
                            {
                                continue;
                            }

                            int q = qy * Width + qx;
                            if (known[q])
                            {
                                r += rgb[q * 3];
                                g += rgb[q * 3 + 1];
                                b += rgb[q * 3 + 2];
                                n++;
                            }
                        }
                    }

                    if (n > 0)
                    {
                        rgb[p * 3] = r / n;
                        rgb[p * 3 + 1] = g / n;
                        rgb[p * 3 + 2] = b / n;
                        next[p] = true;
                    }
                }
            }

            known = next;
        }

        for (int p = 0; p < Width * Height; p++)
        {
            for (int c = 0; c < 3; c++)
            {
                bytes[p * 4 + c] = (byte)(int)MathF.Round(rgb[p * 3 + c] * 255f);
            }
        }

        return bytes;
    }
}

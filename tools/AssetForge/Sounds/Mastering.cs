namespace Wrecktown.AssetForge.Sounds;

/// <summary>Loudness measurement, peak limiting and the processing that must wrap around a loop.</summary>
internal static class Mastering
{
    /// <summary>
    /// Runs a stateful process over the loop repeated <paramref name="periods"/> times and keeps the last period,
    /// so filter and reverb state at the end of the loop is exactly the state its start needs.
    /// </summary>
    public static double[][] Circular(double[][] loop, int periods, Func<double[][], double[][]> process)
    {
        int n = loop[0].Length;
        var input = new double[loop.Length][];
        for (int c = 0; c < loop.Length; c++)
        {
            input[c] = new double[n * periods];
            for (int p = 0; p < periods; p++)
            {
                Array.Copy(loop[c], 0, input[c], p * n, n);
            }
        }

        var output = process(input);
        var result = new double[output.Length][];
        for (int c = 0; c < output.Length; c++)
        {
            result[c] = new double[n];
            Array.Copy(output[c], (periods - 1) * n, result[c], 0, n);
        }

        return result;
    }

    /// <summary>Reverb mixed into a mono one-shot: dry plus wet, returned mono.</summary>
    public static double[] WithReverb(double[] x, double wet, double rt60, double size, double dampHz, double preDelayMs = 15)
    {
        var rv = new Reverb(rt60, size, dampHz, preDelayMs);
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            rv.Tick(x[i], x[i], out double l, out double r);
            y[i] = x[i] + (wet * 0.5 * (l + r));
        }

        return y;
    }

    /// <summary>Reverb mixed into a mono loop, with the tail wrapped around the seam.</summary>
    public static double[] LoopWithReverb(double[] loop, double wet, double rt60, double size, double dampHz)
    {
        int periods = 2 + (int)Math.Ceiling(rt60 * Dsp.Rate / loop.Length);
        return Circular([loop], periods, ch => [WithReverb(ch[0], wet, rt60, size, dampHz)])[0];
    }

    /// <summary>Second-order high pass on every channel, to keep inaudible sub-bass from eating headroom.</summary>
    public static double[][] HighPass(double[][] ch, double fc)
    {
        var y = new double[ch.Length][];
        for (int c = 0; c < ch.Length; c++)
        {
            var f1 = Biquad.HighPass(fc, 0.7071);
            y[c] = new double[ch[c].Length];
            for (int i = 0; i < ch[c].Length; i++)
            {
                y[c][i] = f1.Process(ch[c][i]);
            }
        }

        return y;
    }

    /// <summary>Integrated loudness in LUFS after ITU-R BS.1770 (K-weighting, 400 ms blocks, absolute and relative gates).</summary>
    public static double Lufs(double[][] ch)
    {
        int n = ch[0].Length;
        var power = new double[n];
        foreach (var x in ch)
        {
            // K-weighting: head shelf then the revised low-frequency B-curve.
            var shelf = Biquad.HighShelf(1681.974450955533, 0.7071752369554196, 3.999843853973347);
            var hp = Biquad.HighPass(38.13547087602444, 0.5003270373238773);
            for (int i = 0; i < n; i++)
            {
                double k = hp.Process(shelf.Process(x[i]));
                power[i] += k * k;
            }
        }

        int block = Dsp.Samples(0.4), step = Dsp.Samples(0.1);
        if (n < block)
        {
            // Too short to gate: a click is judged over its whole length.
            return -0.691 + (10 * Math.Log10(Math.Max(power.Average(), 1e-20)));
        }

        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++)
        {
            prefix[i + 1] = prefix[i] + power[i];
        }

        var blocks = new List<double>();
        for (int s = 0; s + block <= n; s += step)
        {
            blocks.Add((prefix[s + block] - prefix[s]) / block);
        }

        static double L(double p) => -0.691 + (10 * Math.Log10(Math.Max(p, 1e-20)));
        var gated = blocks.Where(p => L(p) > -70).ToList();
        if (gated.Count == 0)
        {
            return -70;
        }

        double relative = L(gated.Average()) - 10;
        var kept = gated.Where(p => L(p) > relative).ToList();
        return L(kept.Average());
    }

    public static double Peak(double[][] ch)
    {
        double m = 0;
        foreach (var x in ch)
        {
            foreach (double v in x)
            {
                m = Math.Max(m, Math.Abs(v));
            }
        }

        return m;
    }

    public static double Rms(double[][] ch)
    {
        double s = 0;
        long n = 0;
        foreach (var x in ch)
        {
            foreach (double v in x)
            {
                s += v * v;
            }

            n += x.Length;
        }

        return Math.Sqrt(s / Math.Max(1, n));
    }

    public static void Scale(double[][] ch, double g)
    {
        foreach (var x in ch)
        {
            for (int i = 0; i < x.Length; i++)
            {
                x[i] *= g;
            }
        }
    }

    /// <summary>
    /// Look-ahead peak limiter: the gain is the sliding minimum of the needed gain, averaged over the same window
    /// (so it never lets a peak through), then released slowly. A loop is limited as a ring, so its seam stays clean.
    /// </summary>
    public static double[][] Limit(double[][] ch, double ceiling, bool loop, double lookaheadMs = 2.5, double releaseMs = 120)
    {
        if (loop)
        {
            return Circular(ch, 3, x => Limit(x, ceiling, false, lookaheadMs, releaseMs));
        }

        int n = ch[0].Length;
        int w = Math.Max(1, Dsp.Samples(lookaheadMs / 1000));
        var need = new double[n + w];
        for (int i = 0; i < n + w; i++)
        {
            double m = 0;
            if (i < n)
            {
                foreach (var x in ch)
                {
                    m = Math.Max(m, Math.Abs(x[i]));
                }
            }

            need[i] = m > ceiling ? ceiling / m : 1;
        }

        // Sliding minimum over need[i .. i+w-1] with a monotonic deque.
        var minAhead = new double[n];
        var dq = new int[n + w];
        int head = 0, tail = 0;
        int next = 0;
        for (int i = 0; i < n; i++)
        {
            while (next < i + w)
            {
                while (tail > head && need[dq[tail - 1]] >= need[next])
                {
                    tail--;
                }

                dq[tail++] = next++;
            }

            while (dq[head] < i)
            {
                head++;
            }

            minAhead[i] = need[dq[head]];
        }

        // Moving average over minAhead[i-w+1 .. i] keeps the gain at or below what every sample needs.
        var gain = new double[n];
        double sum = w; // samples before the start count as needing no reduction
        for (int i = 0; i < n; i++)
        {
            sum += minAhead[i] - (i >= w ? minAhead[i - w] : 1);
            gain[i] = Math.Min(sum / w, minAhead[i]);
        }

        double rel = Math.Exp(-1 / (releaseMs / 1000 * Dsp.Rate));
        double g = 1;
        var y = ch.Select(x => new double[n]).ToArray();
        for (int i = 0; i < n; i++)
        {
            g = gain[i] < g ? gain[i] : gain[i] - ((gain[i] - g) * rel);
            for (int c = 0; c < ch.Length; c++)
            {
                y[c][i] = ch[c][i] * g;
            }
        }

        return y;
    }

    /// <summary>Brings a sound to the target loudness under the peak ceiling; a few rounds settle the limiter's effect.</summary>
    public static double[][] Master(double[][] ch, double targetLufs, double ceiling, bool loop)
    {
        var x = loop ? Circular(ch, 3, c => HighPass(c, 24)) : HighPass(ch, 24);
        if (!loop)
        {
            // Every one-shot starts and ends on silence, whatever its synthesis left there.
            int fadeIn = Math.Min(x[0].Length / 4, Dsp.Samples(0.001));
            int fadeOut = Math.Min(x[0].Length / 4, Dsp.Samples(0.008));
            foreach (var c in x)
            {
                for (int i = 0; i < fadeIn; i++)
                {
                    c[i] *= (double)i / fadeIn;
                }

                for (int i = 0; i < fadeOut; i++)
                {
                    c[c.Length - 1 - i] *= (double)i / fadeOut;
                }
            }
        }

        double gain = Dsp.Db(targetLufs - Lufs(x));
        double[][] y = x;
        for (int round = 0; round < 8; round++)
        {
            var scaled = x.Select(c => c.Select(v => v * gain).ToArray()).ToArray();
            y = Limit(scaled, ceiling, loop);
            double err = targetLufs - Lufs(y);
            if (Math.Abs(err) < 0.05)
            {
                break;
            }

            gain *= Dsp.Db(err);
        }

        return y;
    }
}

namespace Wrecktown.AssetForge.Sounds;

/// <summary>Sample rate, unit conversions and band-limited waveforms shared by every voice.</summary>
internal static class Dsp
{
    public const int Rate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double Db(double db) => Math.Pow(10, db / 20);

    public static double ToDb(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-12));

    public static double MidiHz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    public static double Clamp01(double x) => x < 0 ? 0 : x > 1 ? 1 : x;

    public static double Lerp(double a, double b, double t) => a + ((b - a) * t);

    /// <summary>Hermite ease between 0 and 1.</summary>
    public static double Smooth(double x)
    {
        x = Clamp01(x);
        return x * x * (3 - (2 * x));
    }

    public static double Frac(double x) => x - Math.Floor(x);

    public static double Sin(double cycles) => Math.Sin(2 * Math.PI * cycles);

    /// <summary>PolyBLEP residual that removes the aliasing of a unit step at phase 0.</summary>
    public static double Blep(double p, double dt)
    {
        if (p < dt)
        {
            p /= dt;
            return p + p - (p * p) - 1;
        }

        if (p > 1 - dt)
        {
            p = (p - 1) / dt;
            return (p * p) + p + p + 1;
        }

        return 0;
    }

    /// <summary>Band-limited sawtooth in [-1, 1]; p is the phase in cycles [0, 1), dt the increment per sample.</summary>
    public static double Saw(double p, double dt) => (2 * p) - 1 - Blep(p, dt);

    /// <summary>Band-limited pulse with the given duty cycle, zero mean.</summary>
    public static double Pulse(double p, double dt, double duty)
    {
        double q = Frac(p + 1 - duty);
        return Saw(p, dt) - Saw(q, dt);
    }

    /// <summary>Normalises in place to the given peak; silent buffers stay silent.</summary>
    public static double[] Normalize(double[] x, double peak = 1)
    {
        double m = 0;
        foreach (double v in x)
        {
            m = Math.Max(m, Math.Abs(v));
        }

        if (m > 0)
        {
            double g = peak / m;
            for (int i = 0; i < x.Length; i++)
            {
                x[i] *= g;
            }
        }

        return x;
    }

    /// <summary>Sums layers, each first normalised to unit peak, at the given levels in dB.</summary>
    public static double[] Mix(int n, params (double[] Layer, double Db)[] layers)
    {
        var y = new double[n];
        foreach (var (layer, db) in layers)
        {
            Normalize(layer);
            double g = Db(db);
            int m = Math.Min(n, layer.Length);
            for (int i = 0; i < m; i++)
            {
                y[i] += layer[i] * g;
            }
        }

        return y;
    }

    /// <summary>Soft saturation after normalising to unit peak; drive sets how hard the peaks are rounded.</summary>
    public static double[] Saturate(double[] x, double drive)
    {
        Normalize(x);
        double norm = 1 / Math.Tanh(drive);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = Math.Tanh(drive * x[i]) * norm;
        }

        return x;
    }
}

/// <summary>SplitMix64: small, fast and identical on every run for a given seed.</summary>
internal sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed)
    {
        _state = seed;
    }

    public ulong NextU64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextU64() >> 11) * (1.0 / 9007199254740992.0);

    /// <summary>Uniform in [-1, 1).</summary>
    public double Bipolar() => (Next() * 2) - 1;

    public double Range(double a, double b) => a + ((b - a) * Next());

    public bool Chance(double p) => Next() < p;

    public double Gauss()
    {
        double u = Math.Max(Next(), 1e-300);
        double v = Next();
        return Math.Sqrt(-2 * Math.Log(u)) * Math.Cos(2 * Math.PI * v);
    }

    /// <summary>A table of white noise; read modulo its length it repeats exactly, which keeps loops seamless.</summary>
    public double[] WhiteTable(int n)
    {
        var t = new double[n];
        for (int i = 0; i < n; i++)
        {
            t[i] = Bipolar();
        }

        return t;
    }
}

/// <summary>Amplitude envelopes as pure functions of time in seconds.</summary>
internal static class Env
{
    public static double Exp(double t, double tau) => t < 0 ? 0 : Math.Exp(-t / tau);

    /// <summary>Linear attack then exponential decay.</summary>
    public static double Hit(double t, double attack, double tau)
    {
        if (t < 0)
        {
            return 0;
        }

        return t < attack ? t / attack : Math.Exp(-(t - attack) / tau);
    }

    /// <summary>Attack, exponential decay towards the sustain level while the gate is open, exponential release after it.</summary>
    public static double Adsr(double t, double gate, double attack, double decay, double sustain, double release)
    {
        if (t < 0)
        {
            return 0;
        }

        double held = Math.Min(t, gate);
        double level = held < attack
            ? Math.Sin(0.5 * Math.PI * held / attack)
            : sustain + ((1 - sustain) * Math.Exp(-(held - attack) / decay));
        return t <= gate ? level : level * Math.Exp(-(t - gate) / release);
    }

    /// <summary>Gaussian bump centred on c with standard deviation w.</summary>
    public static double Bump(double t, double c, double w)
    {
        double d = (t - c) / w;
        return Math.Exp(-0.5 * d * d);
    }

    /// <summary>Breakpoints (time, value) joined by smooth steps; flat before the first and after the last.</summary>
    public static double Points(double t, ReadOnlySpan<double> tv)
    {
        if (t <= tv[0])
        {
            return tv[1];
        }

        for (int i = 2; i < tv.Length; i += 2)
        {
            if (t < tv[i])
            {
                double t0 = tv[i - 2], v0 = tv[i - 1], t1 = tv[i], v1 = tv[i + 1];
                return Dsp.Lerp(v0, v1, Dsp.Smooth((t - t0) / (t1 - t0)));
            }
        }

        return tv[^1];
    }
}

/// <summary>Topology-preserving state-variable filter: stays well behaved while its cutoff is swept every sample.</summary>
internal sealed class Svf
{
    private double _ic1;
    private double _ic2;

    public double Low;
    public double Band;
    public double High;
    private double _k;

    public void Tick(double x, double fc, double q)
    {
        fc = Math.Clamp(fc, 5, 0.47 * Dsp.Rate);
        double g = Math.Tan(Math.PI * fc / Dsp.Rate);
        _k = 1 / q;
        double a1 = 1 / (1 + (g * (g + _k)));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = (a1 * _ic1) + (a2 * v3);
        double v2 = _ic2 + (a2 * _ic1) + (a3 * v3);
        _ic1 = (2 * v1) - _ic1;
        _ic2 = (2 * v2) - _ic2;
        Low = v2;
        Band = v1;
        High = x - (_k * v1) - v2;
    }

    public double Lp(double x, double fc, double q = 0.7071)
    {
        Tick(x, fc, q);
        return Low;
    }

    public double Hp(double x, double fc, double q = 0.7071)
    {
        Tick(x, fc, q);
        return High;
    }

    /// <summary>Band pass with unit gain at the centre.</summary>
    public double Bp(double x, double fc, double q)
    {
        Tick(x, fc, q);
        return Band * _k;
    }
}

/// <summary>Fixed biquad (RBJ cookbook), transposed direct form II.</summary>
internal sealed class Biquad
{
    private readonly double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }

    public static Biquad HighPass(double fc, double q, int rate = Dsp.Rate)
    {
        double w = 2 * Math.PI * fc / rate, c = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        return new Biquad((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    public static Biquad LowPass(double fc, double q, int rate = Dsp.Rate)
    {
        double w = 2 * Math.PI * fc / rate, c = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        return new Biquad((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    public static Biquad HighShelf(double fc, double q, double gainDb, int rate = Dsp.Rate)
    {
        double a = Math.Pow(10, gainDb / 40), w = 2 * Math.PI * fc / rate, c = Math.Cos(w);
        double alpha = Math.Sin(w) / (2 * q), s = 2 * Math.Sqrt(a) * alpha;
        return new Biquad(
            a * ((a + 1) + ((a - 1) * c) + s),
            -2 * a * ((a - 1) + ((a + 1) * c)),
            a * ((a + 1) + ((a - 1) * c) - s),
            (a + 1) - ((a - 1) * c) + s,
            2 * ((a - 1) - ((a + 1) * c)),
            (a + 1) - ((a - 1) * c) - s);
    }

    public static Biquad Peak(double fc, double q, double gainDb, int rate = Dsp.Rate)
    {
        double a = Math.Pow(10, gainDb / 40), w = 2 * Math.PI * fc / rate, c = Math.Cos(w);
        double alpha = Math.Sin(w) / (2 * q);
        return new Biquad(1 + (alpha * a), -2 * c, 1 - (alpha * a), 1 + (alpha / a), -2 * c, 1 - (alpha / a));
    }

    public double Process(double x)
    {
        double y = (_b0 * x) + _z1;
        _z1 = (_b1 * x) - (_a1 * y) + _z2;
        _z2 = (_b2 * x) - (_a2 * y);
        return y;
    }
}

/// <summary>One-pole low pass, used for smoothing and gentle damping.</summary>
internal sealed class OnePole
{
    private readonly double _a;
    public double Y;

    public OnePole(double fc)
    {
        _a = 1 - Math.Exp(-2 * Math.PI * fc / Dsp.Rate);
    }

    public double Lp(double x) => Y += _a * (x - Y);

    public double Hp(double x) => x - Lp(x);
}

/// <summary>Smooth random motion in [-1, 1]: random points at a fixed rate joined by Catmull-Rom splines.</summary>
internal sealed class Wander
{
    private readonly double[] _points;
    private readonly double _rate;
    private readonly bool _periodic;

    /// <summary>A one-shot curve covering the given duration.</summary>
    public Wander(Rng rng, double rateHz, double seconds)
    {
        _rate = rateHz;
        _points = new double[(int)Math.Ceiling(seconds * rateHz) + 4];
        for (int i = 0; i < _points.Length; i++)
        {
            _points[i] = rng.Bipolar();
        }
    }

    /// <summary>A closed curve of <paramref name="count"/> points, read by phase in cycles, for seamless loops.</summary>
    public Wander(Rng rng, int count)
    {
        _periodic = true;
        _rate = count;
        _points = new double[count];
        for (int i = 0; i < count; i++)
        {
            _points[i] = rng.Bipolar();
        }
    }

    /// <summary>Value at time t (one-shot) or at phase t in cycles (closed).</summary>
    public double At(double t)
    {
        double x = t * _rate;
        if (_periodic)
        {
            x = Dsp.Frac(x / _points.Length) * _points.Length;
        }
        else
        {
            x = Math.Clamp(x, 0, _points.Length - 3);
        }

        int i = (int)Math.Floor(x);
        double f = x - i;
        double p0 = Get(i - 1), p1 = Get(i), p2 = Get(i + 1), p3 = Get(i + 2);
        double v = 0.5 * ((2 * p1) + ((-p0 + p2) * f) + (((2 * p0) - (5 * p1) + (4 * p2) - p3) * f * f) + ((-p0 + (3 * p1) - (3 * p2) + p3) * f * f * f));
        return Math.Clamp(v, -1, 1);
    }

    private double Get(int i)
    {
        int n = _points.Length;
        return _periodic ? _points[((i % n) + n) % n] : _points[Math.Clamp(i, 0, n - 1)];
    }
}

/// <summary>Random impulses rung through a band pass: crackle, debris, grit.</summary>
internal sealed class Crackle
{
    private readonly Rng _rng;
    private readonly Svf _f = new();

    public Crackle(Rng rng)
    {
        _rng = rng;
    }

    /// <param name="density">Impulses per second.</param>
    public double Next(double density, double fc, double q)
    {
        double x = 0;
        if (_rng.Next() < density / Dsp.Rate)
        {
            double a = _rng.Next();
            x = (_rng.Next() < 0.5 ? -1 : 1) * (0.2 + (0.8 * a * a));
        }

        return _f.Bp(x, fc, q);
    }
}

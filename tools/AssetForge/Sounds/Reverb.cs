namespace Wrecktown.AssetForge.Sounds;

/// <summary>Schroeder all-pass, used to smear the input of the reverb.</summary>
internal sealed class Allpass
{
    private readonly double[] _buf;
    private readonly double _g;
    private int _pos;

    public Allpass(int length, double g)
    {
        _buf = new double[length];
        _g = g;
    }

    public double Process(double x)
    {
        double d = _buf[_pos];
        double v = x + (_g * d);
        _buf[_pos] = v;
        if (++_pos == _buf.Length)
        {
            _pos = 0;
        }

        return d - (_g * v);
    }
}

/// <summary>
/// Eight-line feedback delay network with a Hadamard mix, per-line damping and input diffusion.
/// Dense and smooth enough for a hall, cheap enough to run over whole tracks.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] BaseLengths = [1123, 1277, 1361, 1433, 1523, 1601, 1693, 1801];

    private readonly double[][] _lines = new double[8][];
    private readonly int[] _pos = new int[8];
    private readonly double[] _gain = new double[8];
    private readonly double[] _damp = new double[8];
    private readonly double _dampA;
    private readonly Allpass[] _diffL;
    private readonly Allpass[] _diffR;
    private readonly double[] _pre;
    private int _prePos;
    private readonly double[] _o = new double[8];

    /// <param name="rt60">Seconds for the tail to fall by 60 dB at low frequencies.</param>
    /// <param name="size">Scales the delay lengths: 1 is a large room, 2 a hall.</param>
    /// <param name="dampHz">Cut-off of the damping in the loop; lower is darker.</param>
    /// <param name="preDelayMs">Gap before the tail starts.</param>
    public Reverb(double rt60, double size = 1, double dampHz = 6000, double preDelayMs = 12)
    {
        for (int i = 0; i < 8; i++)
        {
            int len = (int)(BaseLengths[i] * size);
            _lines[i] = new double[len];
            _gain[i] = Math.Pow(10, -3.0 * len / (rt60 * Dsp.Rate));
        }

        _dampA = 1 - Math.Exp(-2 * Math.PI * dampHz / Dsp.Rate);
        _diffL = [new Allpass(142, 0.65), new Allpass(379, 0.6), new Allpass(107, 0.6), new Allpass(277, 0.55)];
        _diffR = [new Allpass(151, 0.65), new Allpass(367, 0.6), new Allpass(113, 0.6), new Allpass(263, 0.55)];
        _pre = new double[Math.Max(1, Dsp.Samples(preDelayMs / 1000)) * 2];
    }

    public void Tick(double inL, double inR, out double outL, out double outR)
    {
        // Pre-delay holds interleaved L/R pairs.
        double pl = _pre[_prePos], pr = _pre[_prePos + 1];
        _pre[_prePos] = inL;
        _pre[_prePos + 1] = inR;
        _prePos += 2;
        if (_prePos >= _pre.Length)
        {
            _prePos = 0;
        }

        double dl = pl, dr = pr;
        foreach (var a in _diffL)
        {
            dl = a.Process(dl);
        }

        foreach (var a in _diffR)
        {
            dr = a.Process(dr);
        }

        for (int i = 0; i < 8; i++)
        {
            double v = _lines[i][_pos[i]];
            _damp[i] += _dampA * (v - _damp[i]);
            _o[i] = _damp[i] * _gain[i];
        }

        outL = _o[0] - _o[2] + _o[4] - _o[6];
        outR = _o[1] - _o[3] + _o[5] - _o[7];

        // Fast Walsh-Hadamard transform: lossless mixing of all lines into all lines.
        for (int h = 1; h < 8; h <<= 1)
        {
            for (int i = 0; i < 8; i += h << 1)
            {
                for (int j = i; j < i + h; j++)
                {
                    double a = _o[j], b = _o[j + h];
                    _o[j] = a + b;
                    _o[j + h] = a - b;
                }
            }
        }

        const double Norm = 0.35355339059327373; // 1/sqrt(8)
        for (int i = 0; i < 8; i++)
        {
            double input = (i & 1) == 0 ? dl : dr;
            if ((i & 2) != 0)
            {
                input = -input;
            }

            _lines[i][_pos[i]] = (_o[i] * Norm) + (input * 0.5);
            if (++_pos[i] == _lines[i].Length)
            {
                _pos[i] = 0;
            }
        }
    }
}

/// <summary>Stereo ping-pong echo with a darkening feedback path.</summary>
internal sealed class PingPong
{
    private readonly double[] _l;
    private readonly double[] _r;
    private readonly double _feedback;
    private readonly OnePole _toneL;
    private readonly OnePole _toneR;
    private int _pos;

    public PingPong(int delaySamples, double feedback, double toneHz)
    {
        _l = new double[delaySamples];
        _r = new double[delaySamples];
        _feedback = feedback;
        _toneL = new OnePole(toneHz);
        _toneR = new OnePole(toneHz);
    }

    public void Tick(double inL, double inR, out double outL, out double outR)
    {
        outL = _l[_pos];
        outR = _r[_pos];
        double mono = 0.5 * (inL + inR);
        _l[_pos] = _toneL.Lp(mono + (outR * _feedback));
        _r[_pos] = _toneR.Lp(outL * _feedback);
        if (++_pos == _l.Length)
        {
            _pos = 0;
        }
    }
}

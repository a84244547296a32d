namespace Wrecktown.AssetForge.Sounds.Music;

/// <summary>Pitch names, chord symbols and the melody notation the themes are written in.</summary>
internal static class Score
{
    private static readonly int[] LetterPc = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>MIDI number of a name such as C4 (60), F#5 or Bb3.</summary>
    public static int Midi(string name)
    {
        int pc = LetterPc[char.ToUpperInvariant(name[0]) - 'A'];
        int i = 1;
        if (i < name.Length && name[i] == '#')
        {
            pc++;
            i++;
        }
        else if (i < name.Length && name[i] == 'b')
        {
            pc--;
            i++;
        }

        int octave = int.Parse(name.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return ((octave + 1) * 12) + pc;
    }

    private static int RootPc(string symbol, out string rest)
    {
        int pc = LetterPc[symbol[0] - 'A'];
        int i = 1;
        if (i < symbol.Length && symbol[i] == '#')
        {
            pc++;
            i++;
        }
        else if (i < symbol.Length && symbol[i] == 'b')
        {
            pc--;
            i++;
        }

        rest = symbol[i..];
        return (pc + 12) % 12;
    }

    private static int[] Intervals(string quality) => quality switch
    {
        "" => [0, 4, 7],
        "m" => [0, 3, 7],
        "7" => [0, 4, 7, 10],
        "maj7" => [0, 4, 7, 11],
        "m7" => [0, 3, 7, 10],
        "6" => [0, 4, 7, 9],
        "sus4" => [0, 5, 7],
        "7sus4" => [0, 5, 7, 10],
        "add9" => [0, 2, 4, 7],
        _ => throw new FormatException($"unknown chord quality '{quality}'"),
    };

    /// <summary>Close voicing of a chord symbol with every tone in [low, low + 12).</summary>
    public static int[] Voicing(string symbol, int low)
    {
        string head = symbol.Split('/')[0];
        int root = RootPc(head, out string quality);
        var notes = Intervals(quality).Select(iv => low + ((((root + iv) % 12) - (low % 12) + 24) % 12)).ToArray();
        Array.Sort(notes);
        return notes;
    }

    /// <summary>Root-position voicing: the root in [low, low + 12) with the chord stacked above it.</summary>
    public static int[] RootPosition(string symbol, int low)
    {
        string head = symbol.Split('/')[0];
        int root = RootPc(head, out string quality);
        int r = low + (((root - (low % 12)) + 24) % 12);
        return Intervals(quality).Select(iv => r + iv).ToArray();
    }

    /// <summary>The bass note of a chord symbol (its root, or the note after a slash) in [low, low + 12).</summary>
    public static int Bass(string symbol, int low)
    {
        var parts = symbol.Split('/');
        int pc = parts.Length > 1 ? RootPc(parts[1], out _) : RootPc(parts[0], out _);
        return low + ((pc - (low % 12) + 24) % 12);
    }

    /// <summary>The fifth above the root of a chord symbol, in [low, low + 12).</summary>
    public static int Fifth(string symbol, int low)
    {
        int root = RootPc(symbol.Split('/')[0], out _);
        return low + (((root + 7) % 12) - (low % 12) + 24) % 12;
    }

    /// <summary>
    /// Parses "G4:.5 C5:1 r:.5 | ..." into notes (MIDI, start beat, length in beats); rests are "r".
    /// A bar line checks that the bar adds up, which catches slips in the writing.
    /// </summary>
    public static List<(int Midi, double Beat, double Beats)> Melody(string text, double beatsPerBar = 4)
    {
        var notes = new List<(int, double, double)>();
        double beat = 0;
        int bar = 1;
        foreach (string token in text.Split([' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                if (Math.Abs(beat - (bar * beatsPerBar)) > 1e-9)
                {
                    throw new FormatException($"bar {bar} of the melody ends at beat {beat}");
                }

                bar++;
                continue;
            }

            int colon = token.IndexOf(':', StringComparison.Ordinal);
            string pitch = token[..colon];
            double len = double.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            if (pitch != "r")
            {
                notes.Add((Midi(pitch), beat, len));
            }

            beat += len;
        }

        return notes;
    }

    /// <summary>Splits a progression into one entry per bar; "Esus4,E" shares a bar between two chords.</summary>
    public static string[][] Progression(string text) =>
        text.Split([' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries).Select(bar => bar.Split(',')).ToArray();
}

/// <summary>
/// A loop of whole bars with a dry bus and reverb and echo sends. Notes that ring past the end of the loop
/// are wrapped onto its start, exactly as they will sound when the loop repeats.
/// </summary>
internal sealed class Song
{
    public readonly double SamplesPerBeat;
    public readonly double BeatSeconds;
    public readonly int Length;
    public readonly double[] DryL, DryR, VerbL, VerbR, EchoL, EchoR;

    public Song(double bpm, int bars, int beatsPerBar = 4)
    {
        BeatSeconds = 60 / bpm;
        SamplesPerBeat = Dsp.Rate * BeatSeconds;
        Length = (int)Math.Round(bars * beatsPerBar * SamplesPerBeat);
        DryL = new double[Length];
        DryR = new double[Length];
        VerbL = new double[Length];
        VerbR = new double[Length];
        EchoL = new double[Length];
        EchoR = new double[Length];
    }

    public double Seconds(double beats) => beats * BeatSeconds;

    /// <summary>Places a rendered note at a beat; pan -1 (left) to 1 (right) with constant power.</summary>
    public void Play(double[] note, double beat, double gainDb, double pan, double verb = 0, double echo = 0, double offsetSeconds = 0)
    {
        int start = (int)Math.Round((beat * SamplesPerBeat) + (offsetSeconds * Dsp.Rate));
        double g = Dsp.Db(gainDb);
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        double gl = g * Math.Cos(angle) * Math.Sqrt(2), gr = g * Math.Sin(angle) * Math.Sqrt(2);
        int idx = ((start % Length) + Length) % Length;
        for (int k = 0; k < note.Length; k++)
        {
            double v = note[k];
            double l = v * gl, r = v * gr;
            DryL[idx] += l;
            DryR[idx] += r;
            if (verb > 0)
            {
                VerbL[idx] += l * verb;
                VerbR[idx] += r * verb;
            }

            if (echo > 0)
            {
                EchoL[idx] += l * echo;
                EchoR[idx] += r * echo;
            }

            if (++idx == Length)
            {
                idx = 0;
            }
        }
    }

    /// <summary>Adds a whole-loop stereo bed (already seamless) straight to the dry bus.</summary>
    public void AddBed(double[] l, double[] r, double gainDb)
    {
        double g = Dsp.Db(gainDb);
        for (int i = 0; i < Length; i++)
        {
            DryL[i] += l[i] * g;
            DryR[i] += r[i] * g;
        }
    }

    /// <summary>Runs the effects around the loop and sums everything to stereo.</summary>
    public double[][] Mixdown(Reverb verb, PingPong echo, double echoReturnDb = 0)
    {
        var wet = Mastering.Circular([VerbL, VerbR], 2, ch =>
        {
            int n = ch[0].Length;
            var l = new double[n];
            var r = new double[n];
            for (int i = 0; i < n; i++)
            {
                verb.Tick(ch[0][i], ch[1][i], out l[i], out r[i]);
            }

            return [l, r];
        });
        var echoes = Mastering.Circular([EchoL, EchoR], 2, ch =>
        {
            int n = ch[0].Length;
            var l = new double[n];
            var r = new double[n];
            for (int i = 0; i < n; i++)
            {
                echo.Tick(ch[0][i], ch[1][i], out l[i], out r[i]);
            }

            return [l, r];
        });
        double eg = Dsp.Db(echoReturnDb);
        var outL = new double[Length];
        var outR = new double[Length];
        for (int i = 0; i < Length; i++)
        {
            outL[i] = DryL[i] + wet[0][i] + (eg * echoes[0][i]);
            outR[i] = DryR[i] + wet[1][i] + (eg * echoes[1][i]);
        }

        return [outL, outR];
    }
}

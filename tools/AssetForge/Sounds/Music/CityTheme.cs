/*
 * Renders the whole piece as sample buffers in code, with no recorded audio. Render parses the
 * chord and melody strings through Score, then walks the tune note by note and the arrangement bar
 * by bar, placing each note that Instruments produces into one Song. Drums adds the percussion for
 * a single bar into that same Song, and Mixdown turns the result into channels. One fixed-seed rng
 * is shared by the melody, harmony and drum code, so adding, removing or reordering a draw changes
 * the variation of the notes after it.
 */
namespace Wrecktown.AssetForge.Sounds.Music;

/// <summary>
/// Music 1: a bright, bouncy city theme in C major, 120 BPM, 24 bars (48 s) in three sections:
/// A states the tune, B lifts it with a glockenspiel, C thins the drums and lets the mallets answer.
/// </summary>
internal static class CityTheme
{
    /// <summary>
    /// One space-separated entry per bar, eight per row and section. Render indexes this by bar and
    /// reads just the first chord of an entry, so the count must cover Bars.
    /// </summary>
    private const string Chords =
        "C G Am F C G F G " +
        "F G Em Am Dm G C C " +
        "Am F C G Am F Dm G";

    /// <summary>
    /// Each item is a note and its length in beats, with r for a rest. The lengths between two bars
    /// must add up to 4, or the tune drifts against the chords, which are placed by bar number.
    /// </summary>
    private const string Tune =
        "G4:.5 C5:.5 E5:.5 G5:1 E5:.5 G5:.5 A5:.5 | G5:1.5 F5:.5 E5:.5 D5:1 r:.5 | " +
        "C5:.5 E5:.5 A5:1 G5:.5 E5:.5 C5:.5 D5:.5 | E5:1 D5:.5 C5:.5 A4:1.5 r:.5 | " +
        "G4:.5 C5:.5 E5:.5 G5:1 E5:.5 C6:1 | B5:1 A5:.5 G5:.5 D5:1.5 r:.5 | " +
        "A5:.5 G5:.5 F5:.5 A5:.5 G5:1 E5:.5 C5:.5 | D5:1.5 E5:.5 D5:.5 B4:.5 G4:1 | " +
        "A5:1 C6:.5 A5:.5 G5:1 F5:1 | G5:1 B5:.5 G5:.5 D5:1.5 r:.5 | " +
        "E5:.5 G5:.5 B5:1 A5:.5 G5:.5 E5:1 | C6:1.5 B5:.5 A5:1 E5:1 | " +
        "F5:.5 A5:.5 D6:1 C6:.5 A5:.5 F5:1 | G5:.5 B5:.5 D6:1 B5:.5 G5:.5 F5:1 | " +
        "E5:1 G5:.5 C6:1.5 r:1 | C6:.5 B5:.5 A5:.5 G5:.5 F5:.5 E5:.5 D5:1 | " +
        "A5:1 r:.5 E5:.5 A5:.5 B5:.5 C6:1 | A5:2 r:1 C5:.5 F5:.5 | " +
        "G5:1 r:.5 E5:.5 G5:.5 A5:.5 G5:1 | D5:2 r:1 B4:.5 D5:.5 | " +
        "E5:.5 A5:.5 C6:1 B5:.5 A5:.5 E5:1 | F5:.5 A5:.5 C6:1 A5:.5 F5:.5 C5:1 | " +
        "D5:.5 F5:.5 A5:1 G5:.5 F5:.5 D5:1 | B4:.5 D5:.5 G5:.5 B5:.5 D6:1 r:1 |";

    public static double[][] Render()
    {
        const int Bars = 24;
        var song = new Song(120, Bars);
        var rng = new Rng(0xC17E7E3E);
        var chords = Score.Progression(Chords);
        var tune = Score.Melody(Tune);

        // Melody: mallet carries it, a soft pulse lead sustains under it, the glockenspiel doubles it in B.
        foreach (var (midi, beat, beats) in tune)
        {
            // 32 beats are eight bars, so this agrees with bar / 8 below: beat 31.5 gives 0, beat
            // 32 gives 1 and beat 64 gives 2.
            int section = (int)(beat / 32);
            double f = Dsp.MidiHz(midi);
            double vel = 0.85 + (0.15 * rng.Next());
            // Drawn once per note and handed to each layer, so mallet, lead and bell shift
            // together and still sound like one attack.
            double off = 0.003 * rng.Bipolar();
            song.Play(Instruments.Mallet(f, vel, rng), beat, -9, 0.15, 0.3, 0.25, off);
            double leadDb = section == 2 ? -17 : -13;
            // The gate stops at 92% of the written length to separate repeated notes: one beat is
            // 0.5 s here, so the lead is held for 0.46 s.
            song.Play(Instruments.PulseLead(f, song.Seconds(beats) * 0.92, vel), beat, leadDb, -0.05, 0.25, 0.2, off);
            if (section == 1)
            {
                song.Play(Instruments.Bell(Dsp.MidiHz(midi + 12), vel), beat, -19, 0.35, 0.35, 0.3, off);
            }
        }

        for (int bar = 0; bar < Bars; bar++)
        {
            int section = bar / 8;
            double b0 = bar * 4;
            string chord = chords[bar][0];
            var voicing = Score.Voicing(chord, 55);

            // Pad holds the harmony; louder in C, where the drums thin out.
            double padDb = section == 2 ? -19 : -23;
            for (int k = 0; k < voicing.Length; k++)
            {
                // Spreads the chord from left to right; three notes land at -0.5, 0 and 0.5. The
                // Max keeps a one-note voicing from dividing by zero.
                double pan = -0.5 + (k / (double)Math.Max(1, voicing.Length - 1));
                song.Play(Instruments.Pad(Dsp.MidiHz(voicing[k]), song.Seconds(4) - 0.05, 1, 1800, rng), b0, padDb, pan, 0.45);
            }

            // Electric piano on the off-beats: the bounce of the tune.
            for (int s = 0; s < 4; s++)
            {
                double stabDb = section == 2 ? -21 : -17;
                double vel = s % 2 == 0 ? 0.8 : 0.95;
                foreach (int m in voicing)
                {
                    // The offset is drawn per chord note, not per stab, so the notes of a chord
                    // are very slightly spread.
                    song.Play(Instruments.ElectricPiano(Dsp.MidiHz(m + 12), song.Seconds(0.22), vel), b0 + s + 0.5, stabDb, -0.3, 0.3, 0, 0.002 * rng.Bipolar());
                }
            }

            // Bass: root and fifth, a little skip before beat two and four.
            int root = Score.Bass(chord, 36);
            int fifth = Score.Fifth(chord, 36);
            (double Beat, double Len, int Midi, double Vel)[] line = section == 2
                ? [(0, 1.75, root, 1), (2, 1.25, root, 0.9), (3.5, 0.45, fifth, 0.8)]
                : [(0, 0.7, root, 1), (1, 0.45, root, 0.75), (1.5, 0.45, fifth, 0.85), (2, 0.7, root, 0.95), (3, 0.45, fifth, 0.8), (3.5, 0.45, root + 12, 0.85)];
            // Within both patterns each gate ends before the next note begins, and the last one
            // ends at beat 3.95, so held bass notes don't overlap.
            foreach (var n in line)
            {
                song.Play(Instruments.Bass(Dsp.MidiHz(n.Midi), song.Seconds(n.Len), n.Vel), b0 + n.Beat, -6, 0);
            }

            Drums(song, rng, bar, section, b0);
        }

        // The echo time is three quarters of a beat, 0.375 s at this tempo, rounded because the
        // delay is given in whole samples.
        return song.Mixdown(new Reverb(1.8, 1.3, 5000, 15), new PingPong((int)Math.Round(song.SamplesPerBeat * 0.75), 0.3, 4000), -8);
    }

    /// <summary>
    /// Adds one bar of percussion starting at beat b0, choosing the pattern from the section and
    /// the bar's place in its group of eight.
    /// </summary>
    private static void Drums(Song song, Rng rng, int bar, int section, double b0)
    {
        // True for bars 7, 15 and 23, the last of each section.
        bool fill = bar % 8 == 7;
        // Section C is tested first, so its two kicks stay the same in odd and even bars;
        // elsewhere odd bars gain a push at 3.5.
        double[] kicks = section == 2 ? [0, 2.5] : bar % 2 == 1 ? [0, 2, 3.5] : [0, 2];
        foreach (double k in kicks)
        {
            song.Play(Instruments.Kick(k == 0 ? 1 : 0.85), b0 + k, -5, 0);
        }

        // In A and B the fill's roll already covers beat 3, so that backbeat is left out. C keeps
        // it under the toms.
        double[] backbeat = fill && section != 2 ? [1] : [1, 3];
        foreach (double s in backbeat)
        {
            if (section == 2)
            {
                song.Play(Instruments.Rim(0.9, rng), b0 + s, -11, 0.1, 0.2);
            }
            else
            {
                song.Play(Instruments.Snare(0.9, rng), b0 + s, -8, 0.05, 0.12);
                song.Play(Instruments.Clap(0.8, rng), b0 + s, -4, -0.1, 0.18);
            }
        }

        if (fill)
        {
            // Snare roll in A and B, falling toms before the loop returns from C.
            if (section == 2)
            {
                double[] toms = [220, 180, 150, 120];
                for (int k = 0; k < 4; k++)
                {
                    // The toms fall on beats 3 to 3.75 while the pan moves from 0.4 to -0.35.
                    song.Play(Instruments.Tom(toms[k], 0.9, rng), b0 + 3 + (k * 0.25), -9, 0.4 - (k * 0.25), 0.25);
                }
            }
            else
            {
                for (int k = 0; k < 8; k++)
                {
                    // Eight sixteenths from beat 2 swell from velocity 0.45 to 0.94, leading into
                    // the next section's crash.
                    song.Play(Instruments.Snare(0.45 + (0.07 * k), rng), b0 + 2 + (k * 0.25), -11, 0.05, 0.2);
                }
            }
        }

        bool openHat = bar % 2 == 1 && !fill;
        for (int e = 0; e < 8; e++)
        {
            double beat = e * 0.5;
            // The open hat replaces the closed one on beat 3.5; the continue keeps both from
            // sounding together.
            if (openHat && e == 7)
            {
                song.Play(Instruments.Hat(0.8, true, rng), b0 + beat, -16, 0.3, 0.1);
                continue;
            }

            double vel = e % 2 == 1 ? 0.9 : 0.55;
            song.Play(Instruments.Hat(vel, false, rng), b0 + beat, section == 2 ? -19 : -15, 0.3, 0.05, 0, 0.002 * rng.Bipolar());
        }

        for (int s = 0; s < 16; s++)
        {
            // Accents fall on the off-beat eighths (s = 2, 6, 10, 14), then the beats, with the
            // remaining sixteenths softest.
            double vel = s % 4 == 2 ? 0.9 : s % 2 == 1 ? 0.5 : 0.65;
            song.Play(Instruments.Shaker(vel, rng), b0 + (s * 0.25), -20, -0.4, 0.05, 0, 0.003 * rng.Bipolar());
        }

        // Bars 0, 8 and 16, the first of each section.
        if (bar % 8 == 0)
        {
            song.Play(Instruments.Crash(0.8, rng), b0, -17, -0.2, 0.3);
        }
    }
}

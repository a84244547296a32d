/*
 * Builds the piece as one looping Song from chord and melody strings and from synthesised notes.
 * Render places the tune first, then goes bar by bar through pad, broken chords, bass and Drums,
 * and finally lets AddRain lay noise and droplets over the full length before Mixdown. The
 * arrangement turns at bar 8, which is beat 32: the melody changes instrument there and the drums
 * fill out. The music shares one seeded rng whose draw order shapes the result, while the rain has
 * a generator of its own.
 */
namespace Wrecktown.AssetForge.Sounds.Music;

/// <summary>
/// Music 2: a calm rainy-day theme, 84 BPM, 16 bars (about 46 s) of soft seventh chords. A kalimba carries the
/// tune over brushed drums that barely move in the first half; a breathy flute takes it over in the second
/// while the drums settle into a lazy swung groove. Rain patters under everything.
/// </summary>
internal static class RainTheme
{
    /// <summary>
    /// One space-separated entry per bar; a comma splits the bar evenly between its chords, as in
    /// the last one.
    /// </summary>
    private const string Chords =
        "Fmaj7 Em7 Dm7 Cmaj7 Fmaj7 Em7 Dm7 E7 " +
        "Am7 Fmaj7 Cmaj7 G6 Am7 Fmaj7 Dm7 Esus4,E";

    /// <summary>
    /// Lengths are in beats and must total 4 between bar marks to stay aligned with the chords.
    /// </summary>
    private const string Tune =
        "E5:1.5 C5:.5 A4:2 | G4:1 B4:1 D5:1.5 E5:.5 | F5:1.5 E5:.5 D5:1 C5:1 | B4:2 G4:1 r:1 | " +
        "A4:.5 C5:.5 E5:1 G5:1.5 F5:.5 | E5:2 D5:1 B4:1 | A4:1 C5:1 D5:1 F5:1 | E5:3 r:1 | " +
        "C5:1.5 E5:.5 A5:2 | G5:1 F5:.5 E5:.5 C5:2 | E5:1 G5:1 B5:1.5 A5:.5 | G5:2 E5:1 D5:1 | " +
        "C5:1 E5:1 G5:1 A5:1 | C6:1.5 B5:.5 A5:1 G5:1 | F5:1.5 E5:.5 D5:1 C5:1 | B4:2 r:2 |";

    // Off-beat eighths land late, for a relaxed swing.
    private const double Swing = 0.08;

    public static double[][] Render()
    {
        const int Bars = 16;
        var song = new Song(84, Bars);
        var rng = new Rng(0x2A1D2A1D);
        var chords = Score.Progression(Chords);

        foreach (var (midi, beat, beats) in Score.Melody(Tune))
        {
            double f = Dsp.MidiHz(midi);
            double vel = 0.8 + (0.2 * rng.Next());
            double off = 0.004 * rng.Bipolar();
            // Eight bars of four beats. Drums changes over at bar 8, so the two limits must move
            // together.
            if (beat < 32)
            {
                song.Play(Instruments.Kalimba(f, vel, rng), beat, -10, 0.1, 0.35, 0.45, off);
            }
            else
            {
                song.Play(Instruments.Flute(f, song.Seconds(beats) * 0.95, vel, rng), beat, -12, 0.05, 0.45, 0.3, off);
            }
        }

        for (int bar = 0; bar < Bars; bar++)
        {
            double b0 = bar * 4;
            var parts = chords[bar];
            // Beats per chord: 4 for a whole bar, 2 when the bar is split in two.
            double partBeats = 4.0 / parts.Length;
            for (int p = 0; p < parts.Length; p++)
            {
                string chord = parts[p];
                double start = b0 + (p * partBeats);
                var low = Score.RootPosition(chord, 48);
                // The chord followed by its copy an octave higher, so the arpeggio can climb past
                // the top chord note.
                var voicing = low.Concat(low.Select(m => m + 12)).ToArray();

                // Warm pad under everything.
                for (int k = 0; k < low.Length; k++)
                {
                    // Four notes spread to -0.6, -0.2, 0.2 and 0.6; the Max avoids dividing by
                    // zero for a single note.
                    double pan = -0.6 + (1.2 * k / Math.Max(1, low.Length - 1));
                    song.Play(Instruments.Pad(Dsp.MidiHz(low[k]), song.Seconds(partBeats) - 0.05, 1, 900, rng), start, -22, pan, 0.5);
                }

                // Broken chords on the electric piano, rising then falling.
                int[] pattern = [0, 1, 2, 3, 4, 3, 2, 1];
                // Eighth notes in this chord's share: 8 for a full bar, which uses the whole
                // pattern, and 4 for half a bar, which only rises. More than 8 would run past the
                // pattern.
                int steps = (int)(partBeats * 2);
                for (int e = 0; e < steps; e++)
                {
                    // Keeps the index valid for small chords. With four chord notes, index 4 is
                    // the root an octave up.
                    int idx = Math.Min(pattern[e], voicing.Length - 1);
                    // Odd steps are the off-beats; the delay of 0.08 beat is about 57 ms at this
                    // tempo.
                    double beat = start + (e * 0.5) + (e % 2 == 1 ? Swing : 0);
                    double vel = 0.55 + (0.2 * rng.Next()) + (e == 0 ? 0.15 : 0);
                    double pan = -0.35 + (0.1 * idx);
                    // Held for 0.9 beat while notes come every half beat, so neighbours blend.
                    song.Play(Instruments.ElectricPiano(Dsp.MidiHz(voicing[idx]), song.Seconds(0.9), vel), beat, -17, pan, 0.45, 0.15, 0.004 * rng.Bipolar());
                }

                // Bass: the root held, then root or fifth leading on.
                int root = Score.Bass(chord, 33);
                // Odd bars move to the fifth and even bars repeat the root. Only undivided bars
                // use it.
                int second = bar % 2 == 1 ? Score.Fifth(chord, 33) : root;
                if (parts.Length == 1)
                {
                    song.Play(Instruments.SoftBass(Dsp.MidiHz(root), song.Seconds(2.3), 1), start, -12, 0);
                    song.Play(Instruments.SoftBass(Dsp.MidiHz(second), song.Seconds(1.3), 0.85), start + 2.5, -12, 0);
                }
                else
                {
                    // A split bar has no room for a second note, so each chord gets its root,
                    // released just before the next chord.
                    song.Play(Instruments.SoftBass(Dsp.MidiHz(root), song.Seconds(partBeats - 0.2), 1), start, -12, 0);
                }
            }

            Drums(song, rng, bar, b0);
        }

        // The separate seed lets the rain change without disturbing the music's variations, and
        // the other way round.
        AddRain(song, new Rng(0x2A142A14));
        return song.Mixdown(new Reverb(3.0, 1.8, 4500, 25), new PingPong((int)Math.Round(song.SamplesPerBeat * 0.75), 0.4, 3000), -6);
    }

    /// <summary>
    /// Adds one bar of percussion at beat b0. The first eight bars have just soft kicks and shaker;
    /// later ones add brush, hat and an extra kick in odd bars.
    /// </summary>
    private static void Drums(Song song, Rng rng, int bar, double b0)
    {
        bool full = bar >= 8;
        // A click of 0.08 instead of the default 0.3 takes the edge off the beater, and the first
        // half sits 3 dB lower.
        song.Play(Instruments.Kick(0.9, 48, 0.28, 0.08), b0, full ? -8 : -11, 0);
        song.Play(Instruments.Kick(0.7, 48, 0.28, 0.08), b0 + 2.5 + Swing, full ? -10 : -13, 0);
        if (full && bar % 2 == 1)
        {
            song.Play(Instruments.Kick(0.6, 48, 0.28, 0.08), b0 + 3.5 + Swing, -12, 0);
        }

        if (full)
        {
            song.Play(Instruments.Brush(0.9, rng), b0 + 2, -5, 0.1, 0.35);
            for (int e = 0; e < 8; e++)
            {
                double vel = e % 2 == 1 ? 0.7 : 0.45;
                song.Play(Instruments.Hat(vel, false, rng), b0 + (e * 0.5) + (e % 2 == 1 ? Swing : 0), -16, 0.35, 0.1, 0, 0.003 * rng.Bipolar());
            }
        }

        for (int e = 0; e < 8; e++)
        {
            double vel = e % 2 == 1 ? 0.8 : 0.5;
            // The shaker is 2 dB louder in the first half, where no hat shares the pulse with it.
            song.Play(Instruments.Shaker(vel, rng), b0 + (e * 0.5) + (e % 2 == 1 ? Swing : 0), full ? -17 : -15, -0.4, 0.15, 0, 0.003 * rng.Bipolar());
        }

        // A single quiet crash marks the point where the flute takes over.
        if (bar == 8)
        {
            song.Play(Instruments.Crash(0.5, rng), b0, -22, -0.3, 0.4);
        }
    }

    /// <summary>A soft hiss of rain around the whole loop, with drops landing on tiles and leaves.</summary>
    private static void AddRain(Song song, Rng rng)
    {
        int n = song.Length;
        var bed = new double[2][];
        for (int c = 0; c < 2; c++)
        {
            // A noise table of exactly one loop, filtered around the ring so the bed has no seam.
            var table = rng.WhiteTable(n);
            // Two periods are enough: the first lets the filters settle and the second is kept.
            // Each channel has its own table, so left and right differ and the rain sounds wide.
            bed[c] = Mastering.Circular([table], 2, ch =>
            {
                var x = ch[0];
                var hp = new Svf();
                var lp = new Svf();
                // Must be as long as the repeated input, because Circular copies the last period
                // out of it.
                var y = new double[x.Length];
                for (int i = 0; i < x.Length; i++)
                {
                    y[i] = lp.Lp(hp.Hp(x[i], 500, 0.6), 6500, 0.6);
                }

                return [y];
            })[0];
        }

        // Levels both channels before mixing, so the -27 dB below sets the bed's loudness whatever
        // the filters left.
        Dsp.Normalize(bed[0]);
        Dsp.Normalize(bed[1]);
        song.AddBed(bed[0], bed[1], -27);

        // Fourteen drops per second of loop, about 640 in all.
        int drops = (int)(n / (double)Dsp.Rate * 14);
        for (int d = 0; d < drops; d++)
        {
            // Picks a sample position anywhere in the loop and converts it to beats, since Play
            // takes beats; the drops ignore the rhythm.
            double beat = rng.Next() * n / song.SamplesPerBeat;
            // The random exponent spreads pitches evenly by interval, from 1800 Hz to about 4750
            // Hz.
            double f0 = 1800 * Math.Pow(2, 1.4 * rng.Next());
            double tau = rng.Range(0.004, 0.012);
            // Six time constants let the drop die away nearly completely, so it needs no extra
            // fade.
            var drop = new double[Dsp.Samples(6 * tau)];
            double ph = 0;
            for (int k = 0; k < drop.Length; k++)
            {
                double t = (double)k / Dsp.Rate;
                // The pitch climbs by 70% of f0 per tau, giving the upward blip of a droplet.
                ph += f0 * (1 + (0.7 * t / tau)) / Dsp.Rate;
                drop[k] = Math.Sin(2 * Math.PI * ph) * Env.Hit(t, 0.0004, tau);
            }

            double a = rng.Next();
            // Squaring a favours quiet drops: 0.5 gives -24.5 dB, and only values near 1 approach
            // -17 dB.
            song.Play(drop, beat, -27 + (10 * a * a), rng.Bipolar() * 0.8, 0.4);
        }
    }
}

/*
 * Synthesises each effect as a buffer of samples at Dsp.Rate, using the oscillators, envelopes,
 * filters and seeded random source of the Dsp code. A one-shot fills its layers in one pass over
 * time, blends them with Dsp.Mix, may saturate and reverberate the result, and ends with FadeOut.
 * The looping effects at the end run three periods over fixed noise tables, keep the last one and
 * skip the fade, because their end must meet their start. Methods share no mutable state. Within a
 * method the random consumers draw from one generator, so adding, removing or reordering a draw
 * changes the noise that follows.
 */
namespace Wrecktown.AssetForge.Sounds;

/// <summary>
/// The game's sound effects. Each one is built from layers (tones, filtered noise, crackle), every layer
/// normalised and mixed at a level in dB, so the balance reads straight from the code.
/// </summary>
internal static class Effects
{
    private const double TwoPi = 2 * Math.PI;

    /// <summary>
    /// The cast comes before the division; without it integer division would give 0 for the whole
    /// first second. Sample 22050 is at 0.5 s.
    /// </summary>
    private static double Time(int i) => (double)i / Dsp.Rate;

    /// <summary>
    /// Works in place on the end of the buffer and is capped at its length. When the duration
    /// rounds to zero samples the loop does not run, so the division by m is never reached.
    /// </summary>
    private static void FadeOut(double[] x, double seconds)
    {
        int m = Math.Min(x.Length, Dsp.Samples(seconds));
        for (int k = 0; k < m; k++)
        {
            // k counts back from the last sample: k = 0 gives gain 0, k = m / 2 gives 0.5, and the
            // gain nears 1 as k reaches m, so the half cosine joins the untouched part without a
            // corner.
            x[x.Length - 1 - k] *= 0.5 - (0.5 * Math.Cos(Math.PI * k / m));
        }
    }

    /// <summary>
    /// Blast, roar and rumble filter the same noise sample w, so they move together like one event
    /// heard in three bands, while the sub is a falling sine and the two crackles add separate
    /// hits.
    /// </summary>
    public static double[] Explosion()
    {
        int n = Dsp.Samples(2.0);
        // The fixed seed makes the sound identical on every run. Both crackles and the wander
        // share this generator, and the wander already takes 18 values from it here, before the
        // first sample.
        var rng = new Rng(0xE7A1);
        double[] sub = new double[n], blast = new double[n], roar = new double[n], rumble = new double[n], crackle = new double[n], debris = new double[n];
        Svf fBlast = new(), fRoar = new(), fRum1 = new(), fRum2 = new();
        var crk = new Crackle(rng);
        var deb = new Crackle(rng);
        var wob = new Wander(rng, 7, 2.0);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = Time(i);
            double w = rng.Bipolar();
            // Phase is summed in cycles because the pitch moves; multiplying the current frequency
            // by t would bend the pitch wrongly. It starts at 126 Hz, is near 69 Hz after 0.07 s
            // and settles at 36 Hz.
            ph += (36 + (90 * Math.Exp(-t / 0.07))) / Dsp.Rate;
            sub[i] = Math.Sin(TwoPi * ph) * Env.Hit(t, 0.002, 0.32);
            // The cutoff drops from 9400 Hz towards 400 Hz much faster than the level decays, so
            // the sharp edge goes first and a dull body remains.
            blast[i] = fBlast.Lp(w, 400 + (9000 * Math.Exp(-t / 0.045)), 0.8) * Env.Hit(t, 0.0008, 0.12);
            roar[i] = fRoar.Lp(w, 150 + (1800 * Math.Exp(-t / 0.25)), 0.9) * Env.Hit(t, 0.004, 0.45);
            // Two low passes in series double the slope above 110 Hz. The wander lies in [-1, 1],
            // so the last factor stays between 0.4 and 1.
            rumble[i] = fRum2.Lp(fRum1.Lp(w, 110), 110) * Env.Hit(t, 0.03, 0.8) * (0.7 + (0.3 * wob.At(t)));
            crackle[i] = crk.Next(2500 * Math.Exp(-t / 0.25), 2800, 1.2) * Env.Exp(t, 0.5);
            // Until 0.15 s the generator is not called at all, so it draws no random numbers and
            // its filter stays at rest.
            debris[i] = t > 0.15 ? deb.Next(120 * Math.Exp(-(t - 0.15) / 0.5), 3500, 2.5) : 0;
        }

        // Mix scales each layer to unit peak first, so constant gains inside the loop have no
        // effect; only the envelope shapes and these levels count. -3 dB is about 0.71 and -20 dB
        // is 0.1.
        var mix = Dsp.Mix(n, (sub, 0), (blast, -3), (roar, -4), (rumble, -5), (crackle, -14), (debris, -20));
        // Saturate works in place and normalises before the tanh, so the drive means the same
        // whatever the sum of the layers came to.
        Dsp.Saturate(mix, 1.8);
        mix = Mastering.WithReverb(mix, 0.25, 1.6, 1.3, 4000);
        // The fade must follow the reverb, or the tail would be cut off hard at the end of the
        // buffer.
        FadeOut(mix, 0.25);
        return mix;
    }

    /// <summary>
    /// Built like Explosion but longer, with a second, delayed hit driven by its own clock t2 and
    /// its own phase ph2.
    /// </summary>
    public static double[] NuclearBlast()
    {
        int n = Dsp.Samples(5.0);
        var rng = new Rng(0x2B1A57);
        double[] flash = new double[n], sub = new double[n], shock = new double[n], wave = new double[n], rumble = new double[n], mid = new double[n], debris = new double[n], crackle = new double[n];
        Svf fFlash = new(), fShock = new(), fWave = new(), fR1 = new(), fR2 = new(), fMid = new();
        var crk = new Crackle(rng);
        var deb = new Crackle(rng);
        var w1 = new Wander(rng, 3, 5);
        var w2 = new Wander(rng, 5, 5);
        double ph = 0, ph2 = 0;
        for (int i = 0; i < n; i++)
        {
            double t = Time(i);
            double w = rng.Bipolar();
            flash[i] = fFlash.Hp(w, 1200) * Env.Hit(t, 0.0005, 0.02);
            // The decay acts on the density, not on the level: hits grow rarer, about 1100 per
            // second after 0.12 s, while a single late hit can be as loud as an early one.
            crackle[i] = crk.Next(3000 * Env.Exp(t, 0.12), 2400, 0.9);
            ph += (26 + (70 * Math.Exp(-t / 0.18))) / Dsp.Rate;
            sub[i] = Math.Sin(TwoPi * ph) * Env.Hit(t, 0.004, 1.3);
            shock[i] = fShock.Lp(w, 90 + (3500 * Math.Exp(-t / 0.3)), 0.8) * Env.Hit(t, 0.006, 0.9);

            // The reflected pressure wave arrives a moment later and lower.
            double t2 = t - 0.38;
            // ph2 stands still at zero until the wave arrives at 0.38 s, so its sine starts from a
            // zero crossing.
            if (t2 >= 0)
            {
                ph2 += (24 + (45 * Math.Exp(-t2 / 0.2))) / Dsp.Rate;
            }

            // Env.Hit returns 0 for negative t2, which mutes the layer before arrival. The filter
            // still runs on the noise meanwhile, and Math.Max holds its cutoff at 1300 Hz instead
            // of letting the exponential grow for negative times.
            wave[i] = (Math.Sin(TwoPi * ph2) + (0.8 * fWave.Lp(w, 100 + (1200 * Math.Exp(-Math.Max(0, t2) / 0.2))))) * Env.Hit(t2, 0.01, 0.9);
            // The list holds time and value pairs: silent at 0, full at 0.3 s, 0.8 at 2 s, silent
            // at 5 s. The times must ascend, since Env.Points takes the first segment whose end
            // lies after t.
            rumble[i] = fR2.Lp(fR1.Lp(w, 70), 70) * Env.Points(t, [0, 0, 0.3, 1, 2.0, 0.8, 5.0, 0]) * (0.6 + (0.4 * w1.At(t)));
            mid[i] = fMid.Lp(w, 260) * Env.Points(t, [0, 0, 0.2, 1, 1.5, 0.6, 4.8, 0]) * (0.5 + (0.5 * w2.At(t)));
            // The envelope steers the number of pieces: none up to 0.4 s, up to 60 per second at
            // 0.9 s, none again from 3.5 s.
            debris[i] = deb.Next(60 * Env.Points(t, [0.4, 0, 0.9, 1, 3.5, 0]), 2200, 2);
        }

        var mix = Dsp.Mix(n, (sub, 0), (shock, -2), (flash, -6), (wave, -4), (rumble, -3), (mid, -8), (debris, -22), (crackle, -16));
        Dsp.Saturate(mix, 2.0);
        mix = Mastering.WithReverb(mix, 0.3, 3.5, 2.0, 2500, 25);
        FadeOut(mix, 1.0);
        return mix;
    }

    /// <summary>
    /// The crack and burst fall within the first tenth of a second or so; the roll then carries the
    /// sound through overlapping swells.
    /// </summary>
    public static double[] Thunder()
    {
        int n = Dsp.Samples(3.0);
        var rng = new Rng(0x7A0DE5);
        double[] crack = new double[n], burst = new double[n], roll = new double[n], deep = new double[n], rattle = new double[n];
        Svf fBurst = new(), fRoll = new(), fD1 = new(), fD2 = new(), fRat = new();
        var crk = new Crackle(rng);
        var wRoll = new Wander(rng, 9, 3);
        var wRat = new Wander(rng, 22, 3);
        for (int i = 0; i < n; i++)
        {
            double t = Time(i);
            double w = rng.Bipolar();
            // The bump peaks at 4000 impulses per second at 0.06 s and fades on both sides, which
            // gives a tearing onset rather than a single click.
            crack[i] = crk.Next(4000 * Env.Bump(t, 0.06, 0.04), 1800, 0.6);
            burst[i] = fBurst.Hp(w, 400) * Env.Hit(t - 0.01, 0.001, 0.05);
            // Four swells at 0.2, 0.6, 1.2 and 1.9 s, each weaker and wider than the one before.
            // They overlap, so the sum never drops to silence between them.
            double rolls = Env.Bump(t, 0.2, 0.12) + (0.8 * Env.Bump(t, 0.6, 0.25)) + (0.6 * Env.Bump(t, 1.2, 0.35)) + (0.35 * Env.Bump(t, 1.9, 0.4));
            roll[i] = fRoll.Lp(w, 160) * rolls * (0.55 + (0.45 * wRoll.At(t)));
            deep[i] = fD2.Lp(fD1.Lp(w, 60), 60) * Env.Points(t, [0, 0, 0.15, 1, 2.9, 0]);
            // r lies in [0, 1] and is squared below, which pushes middle values down: a wander of
            // 0 gives 0.5 and then 0.25, so the rattle comes in bursts.
            double r = 0.5 + (0.5 * wRat.At(t));
            rattle[i] = fRat.Bp(w, 700, 0.8) * r * r * Env.Hit(t - 0.05, 0.02, 0.5);
        }

        var mix = Dsp.Mix(n, (crack, -2), (burst, -4), (roll, 0), (deep, -3), (rattle, -7));
        Dsp.Saturate(mix, 1.3);
        mix = Mastering.WithReverb(mix, 0.4, 2.8, 2.0, 3000, 30);
        FadeOut(mix, 0.6);
        return mix;
    }

    /// <summary>
    /// What follows nearly every strike, so it must bear hearing again and again: about a second of a building
    /// coming down (a soft low thump, rolling rumble, concrete and glass clattering down) with faint cries far off.
    /// No tone stands out and nothing is sharp.
    /// </summary>
    public static double[] Collapse()
    {
        // The latest cry starts at 0.45 s and lasts 0.6 s, so it ends at 1.05 s, inside this
        // length. Shortening the buffer would cut it.
        int n = Dsp.Samples(1.15);
        var rng = new Rng(0xC011A95E);
        double[] thump = new double[n], rumble = new double[n], concrete = new double[n], chunks = new double[n], glass = new double[n], cries = new double[n];
        Svf fThump = new(), fR1 = new(), fR2 = new(), fCries = new(), fCriesHp = new();
        var concreteHits = new Crackle(rng);
        var chunkHits = new Crackle(rng);
        var glassHits = new Crackle(rng);
        var roll = new Wander(rng, 9, 1.2);
        // Two filters per voice, at indices 2v and 2v + 1. Each carries its own state between
        // samples, so voices cannot share one, and a further voice needs two more entries.
        Svf[] formants = [new(), new(), new(), new(), new(), new()];

        // Three voices far off, each a short falling "ah", out of step with each other.
        (double Start, double Pitch, double Length, double Fall)[] voices = [(0.18, 420, 0.55, 0.22), (0.32, 510, 0.5, 0.3), (0.45, 360, 0.6, 0.18)];
        double[] phases = new double[voices.Length];
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = Time(i);
            double w = rng.Bipolar();
            ph += (48 + (40 * Math.Exp(-t / 0.06))) / Dsp.Rate;
            // The low pass comes before the envelope, so it softens the tone and noise without
            // blurring the 8 ms attack.
            thump[i] = fThump.Lp(Math.Sin(TwoPi * ph) + (0.3 * w), 140, 0.7) * Env.Hit(t, 0.008, 0.16);
            rumble[i] = fR2.Lp(fR1.Lp(w, 170), 120) * Env.Points(t, [0, 0, 0.05, 1, 0.45, 0.75, 1.15, 0]) * (0.65 + (0.35 * roll.At(t)));

            // Pieces keep falling, thinning out: heavy chunks low, concrete in the middle, a little glass on top.
            double fall = Math.Exp(-t / 0.45);
            // The fall is applied to the density, while the envelope also lowers the level to 0.2
            // by the end, so late pieces are both rarer and quieter.
            concrete[i] = concreteHits.Next(260 * fall, 1700, 1.6) * Env.Points(t, [0, 0, 0.04, 1, 1.15, 0.2]);
            chunks[i] = chunkHits.Next(45 * fall, 420, 2.2);
            glass[i] = t > 0.08 ? glassHits.Next(60 * Math.Exp(-(t - 0.08) / 0.3), 5200, 4) : 0;

            double voice = 0;
            for (int v = 0; v < voices.Length; v++)
            {
                double tv = t - voices[v].Start;
                // Outside its window a voice adds nothing. Its envelope is zero at both ends of
                // the window, so starting and stopping there makes no click.
                if (tv < 0 || tv > voices[v].Length)
                {
                    continue;
                }

                // Time as a fraction of the cry, so the fall and the envelope below stretch with
                // the length of each voice.
                double u = tv / voices[v].Length;
                // The square makes the pitch hold first and drop late: the first voice goes from
                // 420 Hz to 420 x 0.78, about 328 Hz. The last factor is a 2 % vibrato at 6.2 Hz.
                double f = voices[v].Pitch * (1 - (voices[v].Fall * u * u)) * (1 + (0.02 * Math.Sin(TwoPi * 6.2 * tv)));
                // Wrapped to [0, 1) because Dsp.Saw needs a phase in that range to place its edge
                // correction.
                phases[v] = Dsp.Frac(phases[v] + (f / Dsp.Rate));
                double saw = Dsp.Saw(phases[v], f / Dsp.Rate);
                double env = Env.Points(u, [0, 0, 0.15, 1, 0.7, 0.7, 1, 0]);

                // An open "ah": two formants per voice.
                voice += (formants[2 * v].Bp(saw, 800, 5) + (0.6 * formants[(2 * v) + 1].Bp(saw, 1200, 6))) * env;
            }

            // Far away: no highs, no lows.
            cries[i] = fCriesHp.Hp(fCries.Lp(voice, 1900, 0.7), 350);
        }

        var mix = Dsp.Mix(n, (thump, 0), (rumble, -2), (concrete, -9), (chunks, -8), (glass, -22), (cries, -19));
        Dsp.Saturate(mix, 1.3);
        mix = Mastering.WithReverb(mix, 0.35, 1.4, 1.6, 3000, 25);
        FadeOut(mix, 0.2);
        return mix;
    }

    /// <summary>
    /// The parts are timed against one moment, 2.6 s: the rush and drone grow up to it and are cut
    /// within hundredths of a second, and the thump starts there.
    /// </summary>
    public static double[] Suction()
    {
        int n = Dsp.Samples(3.0);
        var rng = new Rng(0x5C7);
        double[] air1 = new double[n], air2 = new double[n], whistle = new double[n], drone = new double[n], thump = new double[n];
        Svf fA = new(), fB = new(), fW = new(), fT = new();
        // Inside this body the constant hides the method of the same name.
        const double Collapse = 2.6;
        double swirl = 0, phD = 0, phT = 0;
        for (int i = 0; i < n; i++)
        {
            double t = Time(i);
            double w = rng.Bipolar();
            // Progress towards the closing moment, held at 1 afterwards so the pitches below stop
            // moving during the thump.
            double u = Math.Min(t / Collapse, 1);
            swirl += (3 + (3 * u)) / Dsp.Rate;
            double s = Math.Sin(TwoPi * swirl);
            // Falls from 2160 Hz to about 644 Hz. The band gain below uses 2160 as its reference,
            // so it starts at 1 and reaches about 1.83; if either constant here changes, that
            // number must follow.
            double centre = (1900 * Math.Exp(-1.6 * u)) + 260;
            // Grows from 0.03 to 1 with the square of the progress, then dies with a 20 ms time
            // constant. Both branches give 1 at the switch, so there is no jump.
            double pull = t < Collapse ? 0.03 + (0.97 * u * u) : Math.Exp(-(t - Collapse) / 0.02);

            // A constant-Q band loses energy as it sinks; make that up so the rush keeps growing.
            double bandGain = Math.Sqrt(2160 / centre);
            air1[i] = fA.Bp(w, centre * (1 + (0.3 * s)), 2.2) * pull * bandGain;
            // The swirl enters with the opposite sign to air1, so one band rises while the other
            // sinks, which sounds like rotation rather than a plain wobble.
            air2[i] = fB.Bp(w, centre * 1.7 * (1 - (0.25 * s)), 3) * pull * bandGain;
            whistle[i] = fW.Bp(w, (2600 * Math.Exp(-1.2 * u)) + 500, 14) * pull;
            double fd = (100 * Math.Exp(-u)) + 32;
            phD += fd / Dsp.Rate;
            drone[i] = (Math.Sin(TwoPi * phD) + (0.3 * Math.Sin(TwoPi * 2 * phD))) * Math.Pow(u, 1.2) * (t < Collapse ? 1 : Math.Exp(-(t - Collapse) / 0.03));

            // The hole closes with a dull thump.
            double tc = t - Collapse;
            if (tc >= 0)
            {
                phT += (38 + (50 * Math.Exp(-tc / 0.12))) / Dsp.Rate;
            }

            // The noise filter runs from the first sample and is merely muted by Env.Hit while tc
            // is negative, so its state is settled when the thump begins.
            thump[i] = (Math.Sin(TwoPi * phT) + (0.6 * fT.Lp(w, 600))) * Env.Hit(tc, 0.003, 0.18);
        }

        var mix = Dsp.Mix(n, (air1, 0), (air2, -4), (whistle, -10), (drone, -4), (thump, -1));
        Dsp.Saturate(mix, 1.2);
        mix = Mastering.WithReverb(mix, 0.25, 1.8, 1.5, 5000);
        FadeOut(mix, 0.15);
        return mix;
    }

    /// <summary>
    /// One envelope shapes the rumble, grinding, cracks and rattle together; the thuds ignore it
    /// and follow their own times.
    /// </summary>
    public static double[] Earthquake()
    {
        int n = Dsp.Samples(5.0);
        var rng = new Rng(0xEA27);
        double[] rumble = new double[n], grind = new double[n], crack = new double[n], rattle = new double[n], thuds = new double[n];
        Svf fR1 = new(), fR2 = new(), fG = new(), fC = new();
        var crk = new Crackle(rng);
        var wSwell = new Wander(rng, 1.2, 5);
        var wPitch = new Wander(rng, 0.8, 5);
        var wGrit = new Wander(rng, 18, 5);
        var wCrack = new Wander(rng, 6, 5);
        // Times and gains are parallel arrays, so a new thud needs an entry in both. The phase
        // array takes its size from the times.
        double[] thudAt = [0.5, 1.7, 2.8, 3.6];
        double[] thudGain = [0.8, 1.0, 0.7, 0.5];
        var thudPh = new double[thudAt.Length];
        ReadOnlySpan<double> shape = [0, 0, 0.7, 1, 3.4, 0.9, 5.0, 0];
        for (int i = 0; i < n; i++)
        {
            double t = Time(i);
            double w = rng.Bipolar();
            double env = Env.Points(t, shape);
            rumble[i] = fR2.Lp(fR1.Lp(w, 55), 55) * (0.6 + (0.4 * wSwell.At(t))) * env;
            double g = 0.5 + (0.5 * wGrit.At(t));
            grind[i] = fG.Bp(w, 260 * (1 + (0.3 * wPitch.At(t))), 1.3) * (0.3 + (0.7 * g * g)) * env;
            // Negative stretches of the wander are cut to zero and the rest is cubed below: 0.5
            // becomes 0.125, so cracks come as short separate peaks.
            double c = Math.Max(0, wCrack.At(t));
            crack[i] = fC.Bp(w, 900, 1.0) * c * c * c * env;
            rattle[i] = crk.Next(70 * env, 2600, 3);
            double th = 0;
            for (int k = 0; k < thudAt.Length; k++)
            {
                double tk = t - thudAt[k];
                if (tk >= 0)
                {
                    // Each thud has its own phase because the tails overlap; a shared one would
                    // jump in speed at every new thud. The pitch falls from 50 Hz to 28 Hz.
                    thudPh[k] += (28 + (22 * Math.Exp(-tk / 0.1))) / Dsp.Rate;
                    th += Math.Sin(TwoPi * thudPh[k]) * Env.Hit(tk, 0.01, 0.3) * thudGain[k];
                }
            }

            thuds[i] = th;
        }

        var mix = Dsp.Mix(n, (rumble, 0), (grind, -5), (crack, -12), (rattle, -16), (thuds, -3));
        Dsp.Saturate(mix, 1.5);

        // Ground noise has little air in it; keep the hiss of the layers down.
        var dark = new Svf();
        for (int i = 0; i < n; i++)
        {
            // Runs after Saturate, so it also trims the overtones the tanh adds, and before the
            // reverb, so the tail is fed the darkened sound. The filter has memory, so samples
            // must pass in order.
            mix[i] = dark.Lp(mix[i], 5000, 0.6);
        }

        mix = Mastering.WithReverb(mix, 0.2, 1.5, 1.5, 2500);
        FadeOut(mix, 0.3);
        return mix;
    }

    /// <summary>
    /// Two movements cross: the roar gets louder and brighter as the whistle drops in pitch, so the
    /// object seems to come closer.
    /// </summary>
    public static double[] MeteorFall()
    {
        int n = Dsp.Samples(2.5);
        var rng = new Rng(0x3E7E);
        double[] roar = new double[n], rumble = new double[n], whistle = new double[n], tone = new double[n], crackle = new double[n];
        Svf fRoar = new(), fR1 = new(), fR2 = new(), fW = new();
        var crk = new Crackle(rng);
        var flutter = new Wander(rng, 16, 2.5);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = Time(i);
            double w = rng.Bipolar();
            // Reaches 1 at 2.4 s and stays there for the last 0.1 s. The clamp also keeps 1 - u
            // from going negative under the fractional power below.
            double u = Math.Min(t / 2.4, 1);
            double fl = 0.75 + (0.25 * flutter.At(t));
            roar[i] = fRoar.Lp(w, 250 + (6000 * Math.Pow(u, 1.5)), 0.9) * (0.1 + (0.9 * Math.Pow(u, 1.2))) * fl;
            rumble[i] = fR2.Lp(fR1.Lp(w, 120), 120) * u * u;
            // Falls from 2800 Hz to 700 Hz, steeply at first: halfway it is already near 1440 Hz.
            // The noise band and the sine both use it, so they glide as one whistle.
            double fw = 700 + (2100 * Math.Pow(1 - u, 1.5));
            whistle[i] = fW.Bp(w, fw, 18) * (0.3 + (0.7 * u));
            ph += fw / Dsp.Rate;
            tone[i] = Math.Sin(TwoPi * ph) * u;
            crackle[i] = crk.Next(50 + (900 * u * u), 3200, 1.5);
        }

        var mix = Dsp.Mix(n, (roar, 0), (rumble, -3), (whistle, -10), (tone, -18), (crackle, -10));
        Dsp.Saturate(mix, 1.4);
        mix = Mastering.WithReverb(mix, 0.15, 1.0, 1.2, 5000);
        FadeOut(mix, 0.12);
        return mix;
    }

    /// <summary>
    /// The bed, patter and rumble are written sample by sample, while a drop is written whole from
    /// its starting sample onwards, adding to what overlapping drops left there.
    /// </summary>
    public static double[] CloudBurst()
    {
        int n = Dsp.Samples(5.0);
        var rng = new Rng(0xC10D);
        double[] bed = new double[n], patter = new double[n], drops = new double[n], splash = new double[n], rumble = new double[n];
        Svf fBed = new(), fPat = new(), fR1 = new(), fR2 = new();
        var wBed = new Wander(rng, 3, 5);
        ReadOnlySpan<double> shape = [0, 0, 0.9, 1, 3.7, 1, 5.0, 0];
        for (int i = 0; i < n; i++)
        {
            double t = Time(i);
            double w = rng.Bipolar();
            double env = Env.Points(t, shape);
            bed[i] = fBed.Bp(w, 3000, 0.5) * env * (0.85 + (0.15 * wBed.At(t)));
            patter[i] = fPat.Lp(w, 700) * env;
            rumble[i] = fR2.Lp(fR1.Lp(w, 70), 70) * Env.Points(t, [0, 0, 0.6, 1, 2.5, 0.5, 5.0, 0]);

            // Drops land as a Poisson stream; each is a short rising plink, some with a splash.
            if (rng.Next() < 350 * env / Dsp.Rate)
            {
                // Start pitches spread evenly in octaves from 1500 Hz to about 4550 Hz, rather
                // than evenly in hertz, which would crowd the high end.
                double f0 = 1500 * Math.Pow(2, 1.6 * rng.Next());
                double tau = rng.Range(0.003, 0.012);
                double a = rng.Next();
                // Squaring makes loud drops rare: an even draw of 0.5 becomes 0.25.
                a *= a;
                bool splashes = rng.Chance(0.3);
                // After five time constants less than 1 % of the level is left, so the drop can
                // stop there. The minimum keeps drops near the end from writing past the buffer.
                int len = Math.Min(n - i, Dsp.Samples(5 * tau));
                double ph = 0;
                for (int k = 0; k < len; k++)
                {
                    double tk = (double)k / Dsp.Rate;
                    ph += f0 * (1 + (0.8 * tk / tau)) / Dsp.Rate;
                    drops[i + k] += a * Math.Sin(TwoPi * ph) * Env.Hit(tk, 0.0004, tau);
                    if (splashes)
                    {
                        // A splash takes one random number per sample, so how many draws follow
                        // depends on the earlier chance and the drop length.
                        splash[i + k] += a * rng.Bipolar() * Env.Hit(tk, 0.0002, 0.004);
                    }
                }
            }
        }

        var splashHp = new Svf();
        for (int i = 0; i < n; i++)
        {
            // Needs a pass of its own: splashes are written ahead of i, so a sample is complete
            // only after the main loop has passed it.
            splash[i] = splashHp.Hp(splash[i], 3000);
        }

        var mix = Dsp.Mix(n, (bed, 0), (patter, -6), (drops, -4), (splash, -12), (rumble, -10));
        mix = Mastering.WithReverb(mix, 0.2, 1.0, 1.0, 6000);
        FadeOut(mix, 0.2);
        return mix;
    }

    /// <summary>
    /// Three steps of rising strength, then a roar from 2 s on. The steps feed shared filters with
    /// a summed envelope instead of having filters of their own.
    /// </summary>
    public static double[] MonsterStep()
    {
        int n = Dsp.Samples(4.0);
        var rng = new Rng(0x3057E);
        double[] thump = new double[n], impact = new double[n], crunch = new double[n], debris = new double[n], roar = new double[n];
        Svf fImp = new(), fCr = new(), f1 = new(), f2 = new(), f3 = new(), fChest = new();
        var deb = new Crackle(rng);
        double[] stepAt = [0.05, 0.8, 1.55];
        double[] stepGain = [0.85, 0.92, 1.0];
        // The size must match the number of step times, because the loop below indexes it with the
        // same k.
        var stepPh = new double[3];
        var jitter = new Wander(rng, 11, 4);
        var growlDepth = new Wander(rng, 3, 4);
        const double RoarAt = 2.0;
        double ph = 0, phSub = 0, phGrowl = 0;
        for (int i = 0; i < n; i++)
        {
            double t = Time(i);
            double w = rng.Bipolar();
            double th = 0, im = 0, cr = 0, density = 0;
            for (int k = 0; k < stepAt.Length; k++)
            {
                double ts = t - stepAt[k];
                if (ts < 0)
                {
                    continue;
                }

                stepPh[k] += (30 + (55 * Math.Exp(-ts / 0.06))) / Dsp.Rate;
                th += Math.Sin(TwoPi * stepPh[k]) * Env.Hit(ts, 0.003, 0.22) * stepGain[k];
                im += Env.Hit(ts, 0.001, 0.07) * stepGain[k];
                cr += Env.Hit(ts, 0.001, 0.04) * stepGain[k];
                // Debris begins 20 ms after a step lands, at about 260 pieces per second, and the
                // densities of successive steps add up.
                density += ts > 0.02 ? 300 * Math.Exp(-ts / 0.15) : 0;
            }

            thump[i] = th;
            double tLast = t - stepAt[^1];
            // The envelope is applied before the filter, so the filter's ringing rounds off each
            // hit. The cutoff follows the last step alone: it stays at 1750 Hz until 1.55 s and
            // then falls towards 250 Hz.
            impact[i] = fImp.Lp(w * im, 250 + (1500 * Math.Exp(-Math.Max(0, tLast) / 0.03)));
            crunch[i] = fCr.Bp(w * cr, 900, 1.2);
            debris[i] = deb.Next(density, 2500, 2.5);

            double rt = t - RoarAt;
            if (rt >= 0)
            {
                // The pitch rises from 80 Hz to 135 Hz in 0.35 s and sinks to about 85 Hz at the
                // end, with up to 3 % of random jitter so that it does not sound like a steady
                // tone.
                double f0 = (80 + (55 * Env.Points(rt, [0, 0, 0.35, 1, 1.2, 0.75, 2.0, 0.1]))) * (1 + (0.03 * jitter.At(t)));
                double dt = f0 / Dsp.Rate;
                ph = Dsp.Frac(ph + dt);
                // Runs at half speed, an octave below. The pulse built on it must be given dt / 2
                // as well, since its edge correction is as wide as one step of its own phase.
                phSub = Dsp.Frac(phSub + (dt / 2));
                phGrowl += 31.0 / Dsp.Rate;
                // Swings the loudness 31 times a second with a depth wandering between 0 and 0.45,
                // which gives the throaty flutter.
                double growl = 1 + (0.45 * Math.Sin(TwoPi * phGrowl) * (0.5 + (0.5 * growlDepth.At(t))));
                double src = ((Dsp.Saw(ph, dt) + (0.6 * Dsp.Pulse(phSub, dt / 2, 0.5))) * growl) + (0.35 * w);
                // Opens the mouth over the first half second: the two lower formants slide from
                // 420 to 720 Hz and from 850 to 1200 Hz.
                double v = Dsp.Smooth(rt / 0.5);
                double formants = f1.Bp(src, Dsp.Lerp(420, 720, v), 5)
                    + (0.7 * f2.Bp(src, Dsp.Lerp(850, 1200, v), 6))
                    + (0.35 * f3.Bp(src, 2500, 8))
                    + (0.5 * fChest.Lp(src, 300));
                // The envelope is applied after the tanh, so the roughness stays the same as the
                // roar dies away; applied before, quiet parts would turn clean. It is silent from
                // 3.85 s, before the buffer ends.
                roar[i] = Math.Tanh(2.5 * formants) * Env.Points(rt, [0, 0, 0.18, 1, 1.3, 0.85, 1.85, 0]);
            }
        }

        var mix = Dsp.Mix(n, (thump, 0), (impact, -4), (crunch, -9), (debris, -18), (roar, -1));
        mix = Mastering.WithReverb(mix, 0.3, 2.2, 1.8, 3500, 20);
        FadeOut(mix, 0.1);
        return mix;
    }

    /// <summary>
    /// Four layers filter the same noise in different bands. Separate wanders at different rates
    /// move the tone, flicker and hiss, so the flame does not pulse as a whole.
    /// </summary>
    public static double[] MonsterFire()
    {
        int n = Dsp.Samples(3.0);
        var rng = new Rng(0xF12E);
        double[] ignite = new double[n], flame = new double[n], rumble = new double[n], hiss = new double[n], crackle = new double[n];
        Svf fIg = new(), fFl = new(), fR = new(), fH = new();
        var crk = new Crackle(rng);
        var wTone = new Wander(rng, 9, 3);
        var wFlick = new Wander(rng, 17, 3);
        var wHiss = new Wander(rng, 11, 3);
        ReadOnlySpan<double> shape = [0, 0, 0.25, 1, 2.2, 0.85, 3.0, 0];
        for (int i = 0; i < n; i++)
        {
            double t = Time(i);
            double w = rng.Bipolar();
            double env = Env.Points(t, shape);
            // The band sweeps from 300 Hz to 2800 Hz in 0.35 s while the bump peaks at 0.2 s, so
            // the ignition is loudest in mid sweep.
            ignite[i] = fIg.Bp(w, 300 + (2500 * Dsp.Smooth(t / 0.35)), 1.0) * Env.Bump(t, 0.2, 0.12);
            flame[i] = fFl.Lp(w, 1400 * (1 + (0.3 * wTone.At(t))), 0.8) * env * (0.7 + (0.3 * wFlick.At(t)));
            rumble[i] = fR.Lp(w, 180) * env;
            hiss[i] = fH.Hp(w, 5000) * env * (0.5 + (0.5 * wHiss.At(t)));
            crackle[i] = crk.Next(180 * env, 3000, 1.5);
        }

        var mix = Dsp.Mix(n, (flame, 0), (rumble, -3), (ignite, -4), (hiss, -14), (crackle, -9));
        Dsp.Saturate(mix, 1.6);
        mix = Mastering.WithReverb(mix, 0.18, 1.2, 1.2, 5000);
        FadeOut(mix, 0.1);
        return mix;
    }

    /// <summary>
    /// One phase drives the tone, its modulator and the shimmer, so they stay locked to each other
    /// during the fast sweep.
    /// </summary>
    public static double[] PortalWarp()
    {
        int n = Dsp.Samples(1.5);
        var rng = new Rng(0x9027A1);
        double[] tone = new double[n], shimmer = new double[n], whoosh = new double[n];
        var fWh = new Svf();
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = Time(i);
            double w = rng.Bipolar();
            double up = Dsp.Smooth(t / 0.9);
            // Rises 3.2 octaves from 160 Hz to about 1470 Hz by 0.9 s, then drops 4 octaves to
            // about 92 Hz by 1.25 s. Both branches give the same pitch at 0.9 s, so the turn has
            // no step.
            double pitch = t < 0.9
                ? 160 * Math.Pow(2, 3.2 * Math.Pow(up, 1.2))
                : 160 * Math.Pow(2, 3.2) * Math.Pow(2, -4 * Dsp.Smooth((t - 0.9) / 0.35));
            // Left unwrapped on purpose of the ratios below: 1.5, 2.01 and 3.98 times a phase
            // wrapped to one cycle would jump at each wrap and click.
            ph += pitch / Dsp.Rate;
            double env = Env.Points(t, [0, 0, 0.08, 0.5, 0.85, 1, 1.0, 0.8, 1.5, 0]);
            double index = 2.5 * (1 - (0.6 * up));
            // Frequency modulation at 1.5 times the pitch. The index falls from 2.5 to 1 as the
            // pitch climbs, which thins out the sidebands at the top.
            tone[i] = Math.Sin((TwoPi * ph) + (index * Math.Sin(TwoPi * 1.5 * ph))) * env;
            shimmer[i] = (Math.Sin(TwoPi * 2.01 * ph) + (0.7 * Math.Sin(TwoPi * 3.98 * ph))) * env * up;
            whoosh[i] = fWh.Bp(w, pitch * 2.5, 2.5) * env;
        }

        var dry = Dsp.Mix(n, (tone, 0), (shimmer, -9), (whoosh, -6));

        // A swept comb (flanger) gives the space-bending swirl.
        var mix = new double[n];
        for (int i = 0; i < n; i++)
        {
            double t = Time(i);
            // The delay sweeps between 1 and 6 ms three times a second, about 44 to 265 samples.
            double d = (0.0035 + (0.0025 * Math.Sin(TwoPi * 3 * t))) * Dsp.Rate;
            double pos = i - d;
            int p0 = (int)Math.Floor(pos);
            double f = pos - p0;
            // The delay is not a whole number of samples, so two neighbours are blended; rounding
            // would crackle as it sweeps. Before the sound has travelled the delay, the position
            // is negative and counts as silence.
            double delayed = p0 >= 0 ? Dsp.Lerp(dry[p0], dry[Math.Min(p0 + 1, n - 1)], f) : 0;
            // Reads from dry and writes elsewhere, so the echo does not feed itself and cannot
            // build up.
            mix[i] = dry[i] + (0.7 * delayed);
        }

        mix = Mastering.WithReverb(mix, 0.35, 1.6, 1.4, 6000);
        FadeOut(mix, 0.1);
        return mix;
    }

    public static double[] Sandworm()
    {
        int n = Dsp.Samples(3.0);
        var rng = new Rng(0x5A2D);
        double[] rumble = new double[n], grind = new double[n], growl = new double[n], crunch = new double[n], scrape = new double[n];
        Svf fR1 = new(), fR2 = new(), fG = new(), fGr = new(), fS = new();
        var crk = new Crackle(rng);
        var wGrind = new Wander(rng, 23, 3);
        var wPitch = new Wander(rng, 5, 3);
        // Integer division gives 518 samples, so the comb rings at about 85 Hz and its multiples.
        var comb = new double[Dsp.Rate / 85];
        int combPos = 0;
        ReadOnlySpan<double> shape = [0, 0, 0.7, 1, 1.9, 0.95, 3.0, 0];
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = Time(i);
            double w = rng.Bipolar();
            double env = Env.Points(t, shape);
            double g = 0.5 + (0.5 * wGrind.At(t));
            double am = 0.35 + (0.65 * g * g);
            rumble[i] = fR2.Lp(fR1.Lp(w, 65), 65) * env;

            // A comb tuned low makes the noise ring like rock grinding on rock.
            double c = fG.Bp(w, 300, 0.8) + (0.55 * comb[combPos]);
            // The oldest value was read on the line above and is overwritten here, before the
            // position moves on. The feedback of 0.55 is below 1, so the ringing dies away.
            comb[combPos] = c;
            combPos = (combPos + 1) % comb.Length;
            grind[i] = c * am * env;
            double f = 44 * (1 + (0.05 * wPitch.At(t)));
            ph = Dsp.Frac(ph + (f / Dsp.Rate));
            growl[i] = fGr.Lp(Dsp.Saw(ph, f / Dsp.Rate), 350) * env;
            crunch[i] = crk.Next(90 * env, 1300, 1.8);
            // The same grind factor squared: it ranges from about 0.12 to 1, so the scrape is
            // heard mainly where the grinding is strong.
            scrape[i] = fS.Bp(w, 1800, 2) * am * am * env;
        }

        var mix = Dsp.Mix(n, (rumble, 0), (grind, -2), (growl, -5), (crunch, -10), (scrape, -12));
        Dsp.Saturate(mix, 1.8);
        mix = Mastering.WithReverb(mix, 0.2, 1.4, 1.4, 3000);
        FadeOut(mix, 0.1);
        return mix;
    }

    public static double[] ButtonClick()
    {
        int n = Dsp.Samples(0.12);
        var rng = new Rng(0xB77);
        double[] body = new double[n], over = new double[n], tick = new double[n];
        var fT = new Svf();
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = Time(i);
            // The pitch starts at 900 Hz and rises to 1600 Hz with an 8 ms time constant, so it is
            // nearly there before the body, at 22 ms, has faded.
            ph += (900 + (700 * (1 - Math.Exp(-t / 0.008)))) / Dsp.Rate;
            body[i] = Math.Sin(TwoPi * ph) * Env.Hit(t, 0.0008, 0.022);
            over[i] = Math.Sin(TwoPi * 2.5 * ph) * Env.Hit(t, 0.0005, 0.008);
            tick[i] = fT.Hp(rng.Bipolar(), 3000) * Env.Hit(t, 0.0002, 0.0015);
        }

        var mix = Dsp.Mix(n, (body, 0), (over, -8), (tick, -14));
        // The envelopes are close to zero by now; the short fade takes the last sample exactly to
        // zero.
        FadeOut(mix, 0.01);
        return mix;
    }

    /// <summary>
    /// Lower and softer than ButtonClick: the pitch falls from 620 Hz to 480 Hz instead of rising,
    /// and the finished mix goes through a 5000 Hz low pass.
    /// </summary>
    public static double[] UiClick()
    {
        int n = Dsp.Samples(0.1);
        var rng = new Rng(0xC11C);
        double[] body = new double[n], knock = new double[n];
        var fK = new Svf();
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = Time(i);
            ph += (480 + (140 * Math.Exp(-t / 0.004))) / Dsp.Rate;
            body[i] = (Math.Sin(TwoPi * ph) + (0.15 * Math.Sin(TwoPi * 3 * ph))) * Env.Hit(t, 0.001, 0.014);
            knock[i] = fK.Bp(rng.Bipolar(), 1800, 1.5) * Env.Hit(t, 0.0003, 0.003);
        }

        var mix = Dsp.Mix(n, (body, 0), (knock, -10));
        var soft = new Svf();
        for (int i = 0; i < n; i++)
        {
            mix[i] = soft.Lp(mix[i], 5000);
        }

        FadeOut(mix, 0.01);
        return mix;
    }

    // ---- Seamless loops: every modulation completes whole cycles in the loop, noise is read from a table
    // of exactly one loop, and the filters run over earlier periods first so their state is settled.

    public static double[] MagnetHum()
    {
        int len = Dsp.Samples(2.0);
        const int Periods = 3;
        var rng = new Rng(0x3A6);
        var noise = rng.WhiteTable(len);
        var wFizz = new Wander(rng, 16);
        double[] hum = new double[len], sub = new double[len], whine = new double[len], fizz = new double[len];
        var fF = new Svf();
        // Only the noise filter needs the first two periods. The tones are closed formulas of t,
        // so they need no settling.
        for (int j = 0; j < Periods * len; j++)
        {
            double t = Time(j);
            int i = j % len;
            double phase = (double)i / len;

            // Four pulses a loop (2 Hz), with the pitch sagging slightly on each.
            double p = 0.5 - (0.5 * Math.Cos(TwoPi * 2 * t));
            double pp = p * p;
            // The pitch is the slope of this phase: 100.8 Hz between pulses and 99.2 Hz at their
            // peaks. Over 2 s the sine term returns to zero and the phase gains exactly 200
            // cycles.
            double phi = (100 * t) + (0.8 * Math.Sin(TwoPi * 2 * t) / (TwoPi * 2));
            double h = (Math.Tanh(2.2 * Math.Sin(TwoPi * phi)) / Math.Tanh(2.2)) + (0.35 * Math.Sin(TwoPi * 2 * phi));
            double fz = fF.Bp(noise[i], 4500, 0.9) * (0.15 + pp) * (0.5 + (0.5 * wFizz.At(phase)));
            if (j >= (Periods - 1) * len)
            {
                hum[i] = h * (0.55 + (0.45 * pp));
                // Half of those 200 cycles is still a whole number, so the sub closes too. An odd
                // total would flip its sign at the seam.
                sub[i] = Math.Sin(TwoPi * phi / 2) * (0.7 + (0.3 * p));
                whine[i] = (Math.Sin(TwoPi * 8 * phi) + (0.5 * Math.Sin(TwoPi * 12 * phi))) * pp;
                fizz[i] = fz;
            }
        }

        var mix = Dsp.Mix(len, (hum, 0), (sub, -6), (whine, -16), (fizz, -20));
        return Mastering.LoopWithReverb(mix, 0.15, 0.8, 0.8, 5000);
    }

    public static double[] UfoWarble()
    {
        int len = Dsp.Samples(3.0);
        const int Periods = 3;
        var rng = new Rng(0x0F0);
        var noise = rng.WhiteTable(len);
        double[] carrier = new double[len], fifth = new double[len], hum = new double[len], ring = new double[len], air = new double[len];
        var fA = new Svf();
        for (int j = 0; j < Periods * len; j++)
        {
            double t = Time(j);
            int i = j % len;
            double a = fA.Bp(noise[i], 900, 1.5);
            // The filter above has to run in the early periods, so this check comes after it; the
            // tones below are needed in the last period alone.
            if (j < (Periods - 1) * len)
            {
                continue;
            }

            // Phases are written in closed form; every frequency is a multiple of 1/3 Hz, so a 3 s loop closes.
            double phi = (560 * t) - (560 * 0.07 * Math.Cos(TwoPi * 7 * t) / (TwoPi * 7)) - (560 * 0.12 * Math.Cos(TwoPi * t / 3) / (TwoPi / 3));
            double c = Math.Sin((TwoPi * phi) + (0.9 * Math.Sin(TwoPi * 2 * phi)));
            carrier[i] = c;
            // A fifth above the 560 Hz carrier, swaying 5 % either way at 5 Hz, which makes 15
            // whole sways in the loop.
            double phi2 = (840 * t) - (840 * 0.05 * Math.Cos(TwoPi * 5 * t) / (TwoPi * 5));
            fifth[i] = Math.Sin(TwoPi * phi2);
            double hm = 0;
            for (int k = 1; k <= 6; k++)
            {
                hm += Math.Sin(TwoPi * k * 60 * t) / k;
            }

            // The tremolo runs at 4/3 Hz, four whole cycles in 3 s.
            hum[i] = hm * (0.7 + (0.3 * Math.Sin(TwoPi * 4.0 / 3.0 * t)));
            // Multiplying by a 1500 Hz sine moves the carrier to sums and differences, centred
            // near 940 and 2060 Hz, which sounds metallic.
            ring[i] = c * Math.Sin(TwoPi * 1500 * t);
            air[i] = a;
        }

        var mix = Dsp.Mix(len, (carrier, 0), (fifth, -7), (hum, -5), (ring, -15), (air, -22));
        return Mastering.LoopWithReverb(mix, 0.3, 1.5, 1.2, 5000);
    }

    public static double[] TornadoWind()
    {
        int len = Dsp.Samples(4.0);
        const int Periods = 3;
        var rng = new Rng(0x70AD0);
        var n1 = rng.WhiteTable(len);
        var n2 = rng.WhiteTable(len);
        // With two arguments the wander is closed: the number is its count of points around the
        // loop, and it is read by phase, not by seconds. The three-argument form would not meet
        // itself at the seam.
        Wander gustW = new(rng, 8), bodyW = new(rng, 5), howlW1 = new(rng, 6), howlA = new(rng, 7), howlW2 = new(rng, 5);
        double[] roar = new double[len], body = new double[len], howl1 = new double[len], howl2 = new double[len], swirl = new double[len], hiss = new double[len];
        Svf fRoar = new(), fBody = new(), fH1 = new(), fH2 = new(), fSw = new(), fHiss = new();
        for (int j = 0; j < Periods * len; j++)
        {
            int i = j % len;
            double phase = (double)i / len;
            double gust = 0.65 + (0.35 * gustW.At(phase));
            double r = fRoar.Lp(n1[i], 260) * gust;
            double b = fBody.Bp(n1[i], 520 * (1 + (0.25 * bodyW.At(phase))), 0.9) * gust;
            double ha = 0.5 + (0.5 * howlA.At(phase));
            double h1 = fH1.Bp(n2[i], 430 * Math.Pow(2, 0.7 * howlW1.At(phase)), 10) * ha;
            // Uses 1.2 - ha where the first howl uses ha, so one swells as the other sinks and
            // this one never drops below 0.2.
            double h2 = fH2.Bp(n2[i], 780 * Math.Pow(2, 0.5 * howlW2.At(phase)), 12) * (1.2 - ha);
            // Six whole turns per loop. The 1.1 radian offset keeps the loudest moment apart from
            // the highest pitch.
            double sw = fSw.Bp(n1[i], 1600 * (1 + (0.3 * Math.Sin(TwoPi * 6 * phase))), 1.2) * (0.5 + (0.5 * Math.Sin((TwoPi * 6 * phase) + 1.1)));
            double hs = fHiss.Hp(n2[i], 4500) * gust * gust;
            if (j >= (Periods - 1) * len)
            {
                roar[i] = r;
                body[i] = b;
                howl1[i] = h1;
                howl2[i] = h2;
                swirl[i] = sw;
                hiss[i] = hs;
            }
        }

        // Returned without a fade, which would leave a gap at each repeat.
        return Dsp.Mix(len, (roar, 0), (body, -3), (howl1, -3), (howl2, -6), (swirl, -8), (hiss, -16));
    }

    /// <summary>
    /// Works like TornadoWind, with a table of sand grains as a third source beside the two noise
    /// tables.
    /// </summary>
    public static double[] Sandstorm()
    {
        int len = Dsp.Samples(4.0);
        const int Periods = 3;
        var rng = new Rng(0x5A4D);
        var n1 = rng.WhiteTable(len);
        var n2 = rng.WhiteTable(len);
        Wander gustW = new(rng, 10), hissW = new(rng, 6), bodyW = new(rng, 5), whistleW = new(rng, 4), whistleA = new(rng, 9);

        // Grains of sand: impulses placed once around the loop, denser in the gusts.
        var grains = new double[len];
        for (int i = 0; i < len; i++)
        {
            // Must match the gust formula in the main loop, so that grains crowd together just
            // where the hiss swells. It ranges from 0.1 to 1, giving 40 to 400 grains per second.
            double gust = 0.55 + (0.45 * gustW.At((double)i / len));
            if (rng.Next() < 400 * gust / Dsp.Rate)
            {
                grains[i] = rng.Bipolar();
            }
        }

        double[] hiss = new double[len], high = new double[len], body = new double[len], grit = new double[len], whistle = new double[len];
        Svf fHiss = new(), fHigh = new(), fBody = new(), fGrit = new(), fWh = new();
        for (int j = 0; j < Periods * len; j++)
        {
            int i = j % len;
            double phase = (double)i / len;
            double gust = 0.55 + (0.45 * gustW.At(phase));
            double hs = fHiss.Bp(n1[i], 5500 * (1 + (0.15 * hissW.At(phase))), 0.8) * gust;
            double hi = fHigh.Hp(n2[i], 8000) * Math.Pow(gust, 1.5);
            double bd = fBody.Bp(n2[i], 380 * (1 + (0.3 * bodyW.At(phase))), 0.9) * (0.6 + (0.4 * gust));
            // Reading the same grains in each period lets the ringing of grains near the end carry
            // over into the start of the kept one.
            double gr = fGrit.Bp(grains[i], 4500, 2);
            double wa = whistleA.At(phase);
            // Squaring the wander lets its negative stretches swell the whistle as well, with a
            // gain between 0.4 and 1.
            double wh = fWh.Bp(n1[i], 1250 * Math.Pow(2, 0.25 * whistleW.At(phase)), 12) * (0.4 + (0.6 * wa * wa));
            if (j >= (Periods - 1) * len)
            {
                hiss[i] = hs;
                high[i] = hi;
                body[i] = bd;
                grit[i] = gr;
                whistle[i] = wh;
            }
        }

        return Dsp.Mix(len, (hiss, 0), (high, -6), (body, -6), (grit, -10), (whistle, -14));
    }
}

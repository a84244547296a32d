/*
 * Synthesises notes and drum hits sample by sample from oscillators, filtered noise and envelopes.
 * Each voice allocates its own buffer, fills it using the time or an accumulated phase, and passes
 * it through Fade so that it ends on zero. Held voices size the buffer from the gate plus room for
 * the release, while struck voices have a set length. Filters and phases are created per call, so
 * one note does not affect another, but noise taken from the caller's rng advances that generator
 * for whatever draws next.
 */
namespace Wrecktown.AssetForge.Sounds.Music;

/// <summary>
/// Voices of the two themes. Each renders one note to a mono buffer that includes its release, peaking near
/// the velocity, so parts can be balanced by their gain in dB alone.
/// </summary>
internal static class Instruments
{
    private const double TwoPi = 2 * Math.PI;

    /// <summary>
    /// Seconds since the note began; the cast keeps the division in floating point.
    /// </summary>
    private static double Time(int i) => (double)i / Dsp.Rate;

    /// <summary>Struck bar: bright attack partials over a warm fundamental, decaying faster up the keyboard.</summary>
    public static double[] Mallet(double f, double vel, Rng rng)
    {
        var y = new double[Dsp.Samples(1.3)];
        // At 440 Hz the time constant is 0.5 s; an octave higher it is about 0.41 s.
        double tau = 0.5 * Math.Pow(440 / f, 0.3);
        var thump = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            // The upper partials die within hundredths of a second and the noise within a few
            // milliseconds, so they colour the strike and leave a nearly pure tone.
            double v = (Math.Sin(TwoPi * f * t) * Math.Exp(-t / tau))
                + (0.35 * Math.Sin(TwoPi * 3.93 * f * t) * Math.Exp(-t / 0.06))
                + (0.12 * Math.Sin(TwoPi * 9.2 * f * t) * Math.Exp(-t / 0.015))
                + (0.08 * thump.Lp(rng.Bipolar(), 2500) * Math.Exp(-t / 0.004));
            // The 1.5 ms ramp brings the noise in from zero instead of starting it with a step.
            y[i] = v * Math.Min(1, t / 0.0015) * vel;
        }

        // At 440 Hz the fundamental is still at about 7% when the buffer ends, so without the fade
        // it would stop with a click.
        return Fade(y, 0.1);
    }

    /// <summary>Bright pulse lead with a plucked filter and delayed vibrato.</summary>
    public static double[] PulseLead(double f, double gate, double vel)
    {
        // The extra 0.45 s holds the release after the gate closes; shortening it would cut the
        // note off.
        var y = new double[Dsp.Samples(gate + 0.45)];
        var filter = new Svf();
        double ph = 0;
        // Moves the filter cutoff at half the rate of the pitch: an octave up raises it by about
        // 1.41, so high notes stay open without turning harsh.
        double track = Math.Sqrt(f / 440);
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            // The ramp's argument goes from 0 at 0.2 s to 1 at 0.5 s, so short notes stay
            // straight. Full depth is 0.4%, about 7 cents.
            double vib = 0.004 * Dsp.Smooth((t - 0.2) / 0.3) * Math.Sin(TwoPi * 5.5 * t);
            // Phase advance in cycles per sample. It is summed rather than computed from t because
            // the frequency changes, and multiplying a varying frequency by t would distort the
            // pitch.
            double dt = f * (1 + vib) / Dsp.Rate;
            ph = Dsp.Frac(ph + dt);
            double osc = (0.6 * Dsp.Pulse(ph, dt, 0.3)) + (0.4 * Dsp.Saw(ph, dt));
            // At 440 Hz the cutoff starts at 4500 Hz and sinks towards 1000 Hz, which gives the
            // pluck.
            double fc = (1000 + (3500 * Math.Exp(-t / 0.12))) * track;
            y[i] = filter.Lp(osc, fc, 0.9) * Env.Adsr(t, gate, 0.005, 0.25, 0.55, 0.08) * vel;
        }

        return Fade(y, 0.05);
    }

    /// <summary>FM electric piano: a bell-like strike that mellows as the modulation index falls.</summary>
    public static double[] ElectricPiano(double f, double gate, double vel)
    {
        var y = new double[Dsp.Samples(gate + 0.6)];
        // Low notes ring longer: 1.6 at middle C, 0.8 two octaves above.
        double tau = 1.6 * Math.Sqrt(261.6 / f);
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            // Velocity scales the modulation as well as the level, so harder notes are brighter.
            // At velocity 1 the index falls from 2.05 towards 0.25.
            double index = (1.8 * vel * Math.Exp(-t / 0.35)) + 0.25;
            // The modulator runs at the note's own frequency, which keeps the sidebands harmonic.
            double body = Math.Sin((TwoPi * f * t) + (index * Math.Sin(TwoPi * f * t)));
            double tine = 0.12 * Math.Sin(TwoPi * 4 * f * t) * Math.Exp(-t / 0.05);
            y[i] = (body + tine) * Env.Adsr(t, gate, 0.002, tau, 0, 0.12) * vel;
        }

        return Fade(y, 0.05);
    }

    /// <summary>Three detuned saws under a low pass with a slow swell.</summary>
    public static double[] Pad(double f, double gate, double vel, double cutoff, Rng rng)
    {
        var y = new double[Dsp.Samples(gate + 2.5)];
        var filter = new Svf();
        // Random starting phases keep the three saws from lining up at the onset; they cost three
        // draws from the shared rng per note.
        double[] ph = [rng.Next(), rng.Next(), rng.Next()];
        // The outer saws sit about 6 cents above and below the note, giving a slow beating.
        double[] detune = [1, 1.0035, 0.9965];
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            double osc = 0;
            for (int k = 0; k < 3; k++)
            {
                double dt = f * detune[k] / Dsp.Rate;
                ph[k] = Dsp.Frac(ph[k] + dt);
                osc += Dsp.Saw(ph[k], dt);
            }

            // Dividing by 3 holds the sum within the level of a single saw.
            y[i] = filter.Lp(osc / 3, cutoff, 0.6) * Env.Adsr(t, gate, 0.35, 1.0, 0.85, 0.5) * vel;
        }

        return Fade(y, 0.2);
    }

    /// <summary>Round plucked bass: saw and sine under an enveloped low pass, lightly driven.</summary>
    public static double[] Bass(double f, double gate, double vel)
    {
        var y = new double[Dsp.Samples(gate + 0.25)];
        var filter = new Svf();
        double ph = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            double dt = f / Dsp.Rate;
            ph = Dsp.Frac(ph + dt);
            // Saw and sine share one phase, so their balance doesn't drift during the note.
            double osc = (0.6 * Dsp.Saw(ph, dt)) + (0.5 * Math.Sin(TwoPi * ph));
            // Velocity opens the filter: at 1 the cutoff starts at 1780 Hz and closes towards 180
            // Hz.
            double fc = 180 + (1600 * vel * Math.Exp(-t / 0.07));
            double v = filter.Lp(osc, fc, 1.1) * Env.Adsr(t, gate, 0.003, 0.3, 0.7, 0.04);
            // The envelope goes through the tanh, so the sound gets cleaner as it decays; velocity
            // comes afterwards and sets the level without adding drive.
            y[i] = Math.Tanh(1.5 * v) * vel;
        }

        return Fade(y, 0.03);
    }

    /// <summary>Soft, nearly sine bass for the rainy theme.</summary>
    public static double[] SoftBass(double f, double gate, double vel)
    {
        var y = new double[Dsp.Samples(gate + 0.6)];
        var filter = new Svf();
        double ph = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            double dt = f / Dsp.Rate;
            ph = Dsp.Frac(ph + dt);
            double osc = Math.Sin(TwoPi * ph) + (0.25 * Math.Sin(TwoPi * 2 * ph)) + (0.15 * filter.Lp(Dsp.Saw(ph, dt), 500));
            // Unlike Bass, the drive comes before the envelope, so the tone keeps its colour while
            // it fades.
            y[i] = Math.Tanh(1.2 * osc) * Env.Adsr(t, gate, 0.012, 0.8, 0.6, 0.12) * vel;
        }

        return Fade(y, 0.1);
    }

    /// <summary>Glockenspiel: FM at an inharmonic ratio, long shimmering decay.</summary>
    public static double[] Bell(double f, double vel)
    {
        var y = new double[Dsp.Samples(1.6)];
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            double index = 1.2 * Math.Exp(-t / 0.15);
            // The 3.5 ratio puts sidebands between the harmonics, and the falling index removes
            // them early, leaving a purer ring.
            y[i] = Math.Sin((TwoPi * f * t) + (index * Math.Sin(TwoPi * 3.5 * f * t))) * Env.Hit(t, 0.001, 0.9) * vel;
        }

        return Fade(y, 0.2);
    }

    /// <summary>Kalimba: a plucked tine with a short metallic overtone and a touch of body.</summary>
    public static double[] Kalimba(double f, double vel, Rng rng)
    {
        var y = new double[Dsp.Samples(1.8)];
        var pluck = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            // The fundamental outlasts the octave, and the partial at 5.4 is gone almost at once,
            // so the metallic edge belongs to the attack.
            double v = (Math.Sin(TwoPi * f * t) * Math.Exp(-t / 0.7))
                + (0.2 * Math.Sin(TwoPi * 2 * f * t) * Math.Exp(-t / 0.25))
                + (0.3 * Math.Sin(TwoPi * 5.4 * f * t) * Math.Exp(-t / 0.04))
                + (0.1 * pluck.Bp(rng.Bipolar(), 3 * f, 2) * Math.Exp(-t / 0.006));
            y[i] = v * Math.Min(1, t / 0.002) * vel;
        }

        return Fade(y, 0.2);
    }

    /// <summary>Breathy flute: few harmonics, breath noise tuned to the note, vibrato that grows in.</summary>
    public static double[] Flute(double f, double gate, double vel, Rng rng)
    {
        var y = new double[Dsp.Samples(gate + 0.5)];
        var breath = new Svf();
        var soft = new Svf();
        double ph = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            double vib = 0.005 * Dsp.Smooth((t - 0.25) / 0.4) * Math.Sin(TwoPi * 5 * t);
            ph = Dsp.Frac(ph + (f * (1 + vib) / Dsp.Rate));
            // The multiples of ph must be whole numbers: the phase wraps at 1, and a fractional
            // multiple would jump at each wrap.
            double tone = Math.Sin(TwoPi * ph) + (0.2 * Math.Sin(TwoPi * 2 * ph)) + (0.08 * Math.Sin(TwoPi * 3 * ph));
            // Breath starts at 0.37 and settles to 0.12, so the note opens with a puff of air.
            double air = breath.Bp(rng.Bipolar(), 2 * f, 3) * (0.12 + (0.25 * Math.Exp(-t / 0.06)));
            y[i] = soft.Lp(tone + air, 5000) * Env.Adsr(t, gate, 0.08, 0.6, 0.8, 0.15) * vel;
        }

        return Fade(y, 0.1);
    }

    // ---- Drums

    public static double[] Kick(double vel, double pitch = 50, double decay = 0.22, double click = 0.3)
    {
        var y = new double[Dsp.Samples(0.5)];
        var hp = new Svf();
        // A private generator with a fixed seed gives each kick the same click noise and uses no
        // draws from the caller.
        var rng = new Rng(0x4B1C);
        double ph = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            // With the default pitch the frequency drops from 160 Hz towards 50 Hz, which makes
            // the thump.
            ph += (pitch + (110 * Math.Exp(-t / 0.03))) / Dsp.Rate;
            double body = Math.Sin(TwoPi * ph) * Env.Hit(t, 0.0005, decay);
            double c = hp.Hp(rng.Bipolar(), 2000) * Math.Exp(-t / 0.002) * click;
            y[i] = Math.Tanh(1.4 * (body + c)) * vel;
        }

        return Fade(y, 0.05);
    }

    public static double[] Snare(double vel, Rng rng)
    {
        var y = new double[Dsp.Samples(0.4)];
        var hp = new Svf();
        var lp = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            // Two drum tones fade faster than the noise below, so the hit starts with body and
            // ends as rattle.
            double tone = (Math.Sin(TwoPi * 185 * t) + (0.6 * Math.Sin(TwoPi * 330 * t))) * Math.Exp(-t / 0.05);
            double noise = lp.Lp(hp.Hp(rng.Bipolar(), 1200), 8000) * Math.Exp(-t / 0.13);
            y[i] = ((0.6 * tone) + noise) * Math.Min(1, t / 0.0008) * vel;
        }

        return Fade(y, 0.05);
    }

    public static double[] Clap(double vel, Rng rng)
    {
        var y = new double[Dsp.Samples(0.4)];
        var bp = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            // Three bursts at 0, 11 and 22 ms imitate several hands; the last one decays longer to
            // form the tail. The later two get negative times until they begin, which must stay
            // silent.
            double env = Env.Hit(t, 0.0005, 0.004) + Env.Hit(t - 0.011, 0.0005, 0.004) + Env.Hit(t - 0.022, 0.0005, 0.08);
            y[i] = bp.Bp(rng.Bipolar(), 1200, 1.2) * env * vel;
        }

        return Fade(y, 0.05);
    }

    public static double[] Hat(double vel, bool open, Rng rng)
    {
        // Buffer length and decay are chosen together; an open hat needs four times the room.
        var y = new double[Dsp.Samples(open ? 0.6 : 0.15)];
        var hp = new Svf();
        var bp = new Svf();
        double tau = open ? 0.28 : 0.035;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            // One noise value feeds both filters, so they shape the same source and each sample
            // costs one draw.
            double w = rng.Bipolar();
            y[i] = (hp.Hp(w, 7000) + (0.5 * bp.Bp(w, 10000, 1))) * Env.Hit(t, 0.0005, tau) * vel;
        }

        return Fade(y, 0.03);
    }

    public static double[] Shaker(double vel, Rng rng)
    {
        var y = new double[Dsp.Samples(0.12)];
        var bp = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            // The 6 ms attack, slow beside the hat's 0.5 ms, makes a swish rather than a tick.
            y[i] = bp.Bp(rng.Bipolar(), 6500, 1.2) * Env.Hit(t, 0.006, 0.035) * vel;
        }

        return Fade(y, 0.02);
    }

    public static double[] Rim(double vel, Rng rng)
    {
        var y = new double[Dsp.Samples(0.1)];
        var bp = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            // Both parts use bare decays with no ramp, keeping the click hard.
            y[i] = ((Math.Sin(TwoPi * 1700 * t) * Math.Exp(-t / 0.008)) + (0.8 * bp.Bp(rng.Bipolar(), 2500, 1.5) * Math.Exp(-t / 0.005))) * vel;
        }

        return Fade(y, 0.02);
    }

    public static double[] Tom(double f, double vel, Rng rng)
    {
        var y = new double[Dsp.Samples(0.5)];
        var lp = new Svf();
        double ph = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            // The sweep is relative to f, so each tom falls by the same interval: 220 Hz starts at
            // 330 Hz.
            ph += f * (1 + (0.5 * Math.Exp(-t / 0.03))) / Dsp.Rate;
            y[i] = ((Math.Sin(TwoPi * ph) * Env.Hit(t, 0.001, 0.25)) + (0.3 * lp.Lp(rng.Bipolar(), 3000) * Math.Exp(-t / 0.02))) * vel;
        }

        return Fade(y, 0.05);
    }

    public static double[] Crash(double vel, Rng rng)
    {
        var y = new double[Dsp.Samples(2.5)];
        var hp = new Svf();
        var bp = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            double w = rng.Bipolar();
            // Built like the hat, with lower filters and a much longer decay.
            y[i] = (hp.Hp(w, 4000) + (0.6 * bp.Bp(w, 7000, 0.8))) * Env.Hit(t, 0.002, 0.9) * vel;
        }

        return Fade(y, 0.3);
    }

    /// <summary>Brushed snare: a soft swish with a little drum tone under it.</summary>
    public static double[] Brush(double vel, Rng rng)
    {
        var y = new double[Dsp.Samples(0.45)];
        var bp = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = Time(i);
            // The swish rises over 10 ms, behind the quicker drum tone, which softens the stroke.
            double swish = bp.Bp(rng.Bipolar(), 2500, 0.7) * Env.Hit(t, 0.01, 0.12);
            double tone = 0.3 * Math.Sin(TwoPi * 200 * t) * Env.Hit(t, 0.002, 0.04);
            y[i] = (swish + tone) * vel;
        }

        return Fade(y, 0.05);
    }

    /// <summary>
    /// Ramps the end of y down to zero in place and returns the same array. With m = 4 the last
    /// samples are scaled by 0.75, 0.5, 0.25 and 0.
    /// </summary>
    private static double[] Fade(double[] y, double seconds)
    {
        // Limits the ramp to the buffer; if m is 0 the loop does not run, so nothing is divided by
        // zero.
        int m = Math.Min(y.Length, Dsp.Samples(seconds));
        for (int k = 0; k < m; k++)
        {
            y[y.Length - 1 - k] *= (double)k / m;
        }

        return y;
    }
}

/*
 * Plays real clips through a backend on an open audio device and checks voice state, playing time,
 * loop counts and clip bookkeeping. The constructor opens the device and Dispose closes it, so
 * each test gets a backend of its own. Tests load a clip, start a voice and then call Pump, which
 * feeds the backend elapsed real time until a condition holds. Pump returns without complaint on a
 * timeout, so the assertions after it decide whether the awaited thing happened.
 */
using System.Diagnostics;
using Raylib_cs;
using Wrecktown.Desktop.Audio;
using Wrecktown.Desktop.Tests.Support;
using Wrecktown.Engine.Audio;

namespace Wrecktown.Desktop.Tests.Audio;

/// <summary>
/// Playback through a real raylib device. Each test pumps the backend in real time until what it waits for happens,
/// at most a few seconds: a PulseAudio null sink starts up to a second late, an ALSA null sink runs faster than real time.
/// </summary>
[Collection("Audio device")]
[Trait("Category", "Audio")]
public sealed class RaylibAudioBackendTests : IDisposable
{
    private readonly RaylibAudioBackend? m_Backend;

    public RaylibAudioBackendTests()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        // With no device the field stays null and construction still succeeds; the test then fails
        // at its first use of Backend, with a message that names the cause.
        if (Raylib.IsAudioDeviceReady())
        {
            m_Backend = new RaylibAudioBackend();
        }
    }

    private RaylibAudioBackend Backend => m_Backend ?? throw new InvalidOperationException("WRECKTOWN_REQUIRE_AUDIO=1 but no sound device opened.");

    public void Dispose()
    {
        if (m_Backend != null)
        {
            // The backend goes first, while the device its sounds belong to is still open.
            m_Backend.Dispose();
            Raylib.CloseAudioDevice();
        }
    }

    private static byte[] Asset(string path) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, path));

    private AudioClip Load(byte[] data, bool streamed)
    {
        Assert.True(Backend.TryLoadClip("clip", data, streamed, out var clip, out var error), error);
        return clip;
    }

    private AudioVoice Play(AudioClip clip, bool loop = false)
    {
        var settings = AudioVoiceSettings.Default;
        settings.Loop = loop;
        Assert.True(Backend.TryPlay(clip, settings, out var voice, out var error), error);
        return voice;
    }

    /// <summary>
    /// Upper limit in seconds for one wait; a condition that holds earlier ends the wait at once.
    /// </summary>
    private const double Patience = 5;

    /// <summary>Updates the backend every few milliseconds until the condition holds or <paramref name="seconds"/> of real time have passed.</summary>
    private void Pump(double seconds, Func<bool>? until = null)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        // Without a condition the comparison is null != true, which holds, so the loop runs for
        // the full time. A condition that already holds returns before the first sleep or update.
        while (clock.Elapsed.TotalSeconds < seconds && until?.Invoke() != true)
        {
            Thread.Sleep(5);
            double now = clock.Elapsed.TotalSeconds;
            Backend.Update((float)(now - last), (float)(now - last));
            last = now;
        }
    }

    [AudioFact]
    public void The_city_theme_streams_and_its_playing_time_advances()
    {
        var clip = Load(Asset("Assets/GameMain/Music/CityTheme.ogg"), streamed: true);
        Assert.InRange(clip.Duration, 30f, 60f);
        var voice = Play(clip, loop: true);
        Pump(Patience, () => voice.Time > 0.3f);
        Assert.Equal(AudioVoiceState.Playing, voice.State);
        Assert.True(voice.Time > 0.3f, $"time {voice.Time}");
        Assert.True(Backend.IsAudible);
    }

    [AudioFact]
    public void A_short_loop_wraps_round_on_the_device()
    {
        // The game's shortest loop, the magnet's hum.
        var voice = Play(Load(Asset("Assets/GameMain/Sounds/MagnetHum.ogg"), streamed: false), loop: true);
        // Waits for the second wrap, so the loop has to restart from a pass that was itself a
        // repeat; two passes get twice the usual patience.
        Pump(Patience * 2, () => voice.CompletedLoops >= 2);
        Assert.True(voice.CompletedLoops >= 2, $"loops {voice.CompletedLoops}, time {voice.Time}");
        Assert.Equal(AudioVoiceState.Playing, voice.State);
    }

    [AudioFact]
    public void One_shots_share_the_decoded_clip_and_end_by_themselves()
    {
        var clip = Load(Asset("Assets/GameMain/Sounds/ButtonClick.ogg"), streamed: false);
        var a = Play(clip);
        var b = Play(clip);
        // Two voices of one clip are counted separately, and both leave the list once they have
        // stopped.
        Assert.Equal(2, Backend.Voices.Count);
        Pump(Patience, () => a.State == AudioVoiceState.Stopped && b.State == AudioVoiceState.Stopped);
        Assert.Equal(AudioVoiceState.Stopped, a.State);
        Assert.Equal(AudioVoiceState.Stopped, b.State);
        Assert.Empty(Backend.Voices);

        // The freed aliases are reused.
        var c = Play(clip);
        Assert.Equal(AudioVoiceState.Playing, c.State);
    }

    [AudioFact]
    public void Pause_holds_a_stream_where_it_was()
    {
        var voice = Play(Load(Asset("Assets/GameMain/Music/RainTheme.ogg"), streamed: true), loop: true);
        Pump(Patience, () => voice.Time > 0.2f);
        Backend.Pause(voice);
        float held = voice.Time;
        // No condition is given, so the backend is updated for the full 0.3 s while paused. The
        // exact equality below therefore shows that updates do not move a paused voice's time.
        Pump(0.3);
        Assert.Equal(AudioVoiceState.Paused, voice.State);
        Assert.Equal(held, voice.Time);
        Backend.Resume(voice);
        // Measured from the held position, so a voice that restarted at zero would have to play
        // past that point again to pass.
        Pump(Patience, () => voice.Time > held + 0.1f);
        Assert.True(voice.Time > held + 0.1f, $"held {held}, now {voice.Time}");
    }

    [AudioFact]
    public void Every_shipped_sound_decodes()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Assets", "GameMain");
        var files = Directory.GetFiles(dir, "*.ogg", SearchOption.AllDirectories);
        // Guards the loop below: with an empty folder it would check nothing and pass.
        Assert.True(files.Length >= 20, $"only {files.Length} sound files");
        foreach (var f in files)
        {
            // A file under a Music folder is loaded as a stream, the others decoded whole. The
            // separators on both sides keep a file name that merely contains the word from
            // matching.
            bool music = f.Contains($"{Path.DirectorySeparatorChar}Music{Path.DirectorySeparatorChar}", StringComparison.Ordinal);
            Assert.True(Backend.TryLoadClip(f, File.ReadAllBytes(f), music, out var clip, out var error), $"{f}: {error}");
            // Each clip is unloaded before the next is loaded, which is what lets the count at the
            // end be zero.
            Backend.UnloadClip(clip);
        }

        Assert.Equal(0, Backend.ClipCount);
    }
}

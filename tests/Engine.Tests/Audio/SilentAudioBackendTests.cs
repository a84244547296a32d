/*
 * Checks how voices keep time, loop, fade, pause and stop on SilentAudioBackend. The helpers carry
 * each test: Clip loads a generated OGG, Play starts a voice on it, and Run feeds Update with
 * frames of 1/60 s, so a test moves the clock itself instead of waiting. The helpers share one
 * backend, and xUnit builds a new instance of the class for each case, so the voice and clip
 * counts see only what that case did.
 */
using Wrecktown.Engine.Audio;

namespace Wrecktown.Engine.Tests.Audio;

public sealed class SilentAudioBackendTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly SilentAudioBackend m_Backend = new();

    public void Dispose() => m_Backend.Dispose();

    private AudioClip Clip(double seconds, bool streamed = false)
    {
        Assert.True(m_Backend.TryLoadClip("clip", TestClips.Ogg(seconds), streamed, out var clip, out var error), error);
        return clip;
    }

    private AudioVoice Play(AudioClip clip, AudioVoiceSettings settings)
    {
        Assert.True(m_Backend.TryPlay(clip, settings, out var voice, out var error), error);
        return voice;
    }

    /// <summary>
    /// Rounds to whole frames, so 0.5 s is 30 updates and 0.55 s is 33. Only the first argument of
    /// Update is scaled by gameSpeed; the second stays at the real frame time, which lets a test
    /// tell the two clocks apart.
    /// </summary>
    private void Run(float seconds, float gameSpeed = 1f)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            m_Backend.Update(Dt * gameSpeed, Dt);
        }
    }

    [Fact]
    public void A_one_shot_advances_in_real_time_and_ends_at_its_length()
    {
        var voice = Play(Clip(1.0), AudioVoiceSettings.Default);
        Run(0.5f);
        Assert.Equal(0.5f, voice.Time, 2);
        Assert.Equal(AudioVoiceState.Playing, voice.State);
        // This makes 1.1 s in total, past the clip's 1.0 s, so rounding in the summed frame times
        // cannot leave the voice just short of its end.
        Run(0.6f);
        Assert.Equal(AudioVoiceState.Stopped, voice.State);
        Assert.Empty(m_Backend.Voices);
    }

    [Fact]
    public void A_loop_wraps_and_counts_its_rounds()
    {
        var settings = AudioVoiceSettings.Default;
        settings.Loop = true;
        var voice = Play(Clip(0.5), settings);
        Run(1.25f);
        Assert.Equal(AudioVoiceState.Playing, voice.State);
        // 1.25 s over a 0.5 s clip is two full rounds and 0.25 s into the third.
        Assert.Equal(2, voice.CompletedLoops);
        Assert.Equal(0.25f, voice.Time, 2);
    }

    /// <summary>
    /// Time is the position in the clip, not the time played: half a second at pitch 2 reads 1.0.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.0f)]
    [InlineData(0.5f, 0.25f)]
    public void Pitch_changes_how_fast_the_position_moves(float pitch, float afterHalfSecond)
    {
        var settings = AudioVoiceSettings.Default;
        settings.Pitch = pitch;
        var voice = Play(Clip(5), settings);
        Run(0.5f);
        Assert.Equal(afterHalfSecond, voice.Time, 2);
    }

    [Fact]
    public void Start_time_is_clamped_into_the_clip()
    {
        var settings = AudioVoiceSettings.Default;
        settings.StartTime = 9;
        Assert.Equal(2f, Play(Clip(2), settings).Time);
    }

    // Fades run on the voice's own clock: a game-time fade stands still at game speed 0.
    [Theory]
    [InlineData(AudioTimeBase.Real, 1f, 0.5f)]
    [InlineData(AudioTimeBase.Real, 0f, 0.5f)]
    [InlineData(AudioTimeBase.Game, 1f, 0.5f)]
    [InlineData(AudioTimeBase.Game, 0f, 0f)]
    [InlineData(AudioTimeBase.Game, 0.5f, 0.25f)]
    public void Fade_in_follows_its_clock(AudioTimeBase timeBase, float gameSpeed, float gainAfterHalfSecond)
    {
        var settings = AudioVoiceSettings.Default;
        settings.Volume = 0.8f;
        settings.FadeInSeconds = 1f;
        settings.FadeTimeBase = timeBase;
        var voice = Play(Clip(10), settings);
        // Before the first update the fade gain is still 0, so the voice starts silent whatever
        // its volume.
        Assert.Equal(0f, voice.EffectiveVolume);
        Run(0.5f, gameSpeed);
        Assert.Equal(gainAfterHalfSecond, voice.FadeGain, 2);
        Assert.Equal(0.8f * gainAfterHalfSecond, voice.EffectiveVolume, 2);
        // The position follows real time in every case, even at game speed 0.
        Assert.Equal(0.5f, voice.Time, 2);
    }

    [Fact]
    public void Stop_with_a_fade_keeps_the_voice_until_silent()
    {
        var voice = Play(Clip(10), AudioVoiceSettings.Default);
        m_Backend.Stop(voice, 1f);
        Assert.True(voice.IsStopping);
        Run(0.5f);
        Assert.Equal(0.5f, voice.FadeGain, 2);
        Assert.Single(m_Backend.Voices);
        // The extra 0.05 s takes the fade past its full second despite rounding; until then the
        // voice must stay in the list.
        Run(0.55f);
        Assert.Equal(AudioVoiceState.Stopped, voice.State);
        Assert.Equal(0f, voice.EffectiveVolume);
        Assert.Empty(m_Backend.Voices);
    }

    [Fact]
    public void Fade_out_during_a_fade_in_starts_from_the_gain_reached()
    {
        var settings = AudioVoiceSettings.Default;
        settings.FadeInSeconds = 1f;
        var voice = Play(Clip(10), settings);
        Run(0.5f);
        m_Backend.Stop(voice, 1f);
        Run(0.5f);
        // The fade in had reached 0.5 when the stop came. Halfway through the 1 s fade out half of
        // that is left, 0.25; a fade starting from full gain would give 0.5 here.
        Assert.Equal(0.25f, voice.FadeGain, 2);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_fades_back_in()
    {
        var voice = Play(Clip(10), AudioVoiceSettings.Default);
        Run(1f);
        m_Backend.Pause(voice, 0.5f);
        Run(0.5f);
        Assert.Equal(AudioVoiceState.Paused, voice.State);
        // The position is read once the voice reports Paused, after the 0.5 s fade, so the two
        // seconds that follow must leave it exactly unchanged.
        float held = voice.Time;
        Run(2f);
        Assert.Equal(held, voice.Time);
        Assert.Equal(0f, voice.EffectiveVolume);
        m_Backend.Resume(voice, 1f);
        Run(0.5f);
        Assert.Equal(AudioVoiceState.Playing, voice.State);
        Assert.Equal(0.5f, voice.FadeGain, 2);
        Assert.Equal(held + 0.5f, voice.Time, 2);
    }

    [Fact]
    public void Mute_silences_without_losing_the_volume()
    {
        var voice = Play(Clip(10), AudioVoiceSettings.Default);
        voice.Volume = 0.4f;
        voice.Muted = true;
        Assert.Equal(0f, voice.EffectiveVolume);
        voice.Muted = false;
        Assert.Equal(0.4f, voice.EffectiveVolume);
    }

    /// <summary>
    /// NaN is a case of its own: ordered comparisons with it are false, so a clamp made of range
    /// checks alone could let it through. Here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_clamped(float set, float expected)
    {
        var voice = Play(Clip(1), AudioVoiceSettings.Default);
        voice.Volume = set;
        Assert.Equal(expected, voice.Volume);
    }

    [Fact]
    public void Unloading_a_clip_stops_its_voices_and_refuses_new_ones()
    {
        var clip = Clip(10, streamed: true);
        var a = Play(clip, AudioVoiceSettings.Default);
        // With two voices on one clip, the unload has to stop both and not just the first it
        // finds.
        var b = Play(clip, AudioVoiceSettings.Default);
        m_Backend.UnloadClip(clip);
        Assert.Equal(AudioVoiceState.Stopped, a.State);
        Assert.Equal(AudioVoiceState.Stopped, b.State);
        Assert.Equal(0, m_Backend.ClipCount);
        Assert.False(m_Backend.TryPlay(clip, AudioVoiceSettings.Default, out _, out var error));
        Assert.Equal("the clip 'clip' was unloaded", error);
    }

    [Fact]
    public void Garbage_is_not_taken_in_as_a_clip()
    {
        Assert.False(m_Backend.TryLoadClip("x", [1, 2, 3], false, out _, out var error));
        Assert.Equal("not an OGG or WAV file", error);
        // A refused load must leave no clip behind.
        Assert.Equal(0, m_Backend.ClipCount);
    }
}

/*
 * Implements the audio back-end's hooks with two kinds of voice, told apart by IsStream.
 * TryCreateClip copies the encoded bytes into a RaylibClip and proves they can be opened or
 * decoded; TryStartVoice then gives the voice either its own music stream or an alias borrowed
 * from the clip. The pause, resume, apply and stop hooks branch on that same flag. AdvancePlayback
 * has to run regularly, because it both refills streams and reports position and end of play. A
 * clip's memory must outlive its voices, so they have to be stopped before OnUnloadClip frees it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wrecktown.Engine.Audio;

namespace Wrecktown.Desktop.Audio;

/// <summary>
/// Plays through raylib's audio device. Streamed clips (music) and every looping or seeking voice get a music
/// stream of their own over one unmanaged copy of the encoded file, fed each frame by <c>UpdateMusicStream</c>;
/// short one-shots are decoded once per clip and played through sound aliases that share the decoded samples and
/// are kept for reuse. Needs an open audio device; all calls from the thread that opened it.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : AudioBackendBase
{
    /// <summary>Frames per stream sub-buffer: about 0.19 s at 44.1 kHz, enough to ride out a long frame.</summary>
    public const int StreamBufferFrames = 8192;

    /// <summary>Smallest sub-buffer a short looping clip gets; it must still outlast one frame.</summary>
    public const int MinStreamBufferFrames = 1024;

    public RaylibAudioBackend()
    {
        // Every later call relies on the device, so construction fails early instead of at the
        // first clip.
        if (!Raylib.IsAudioDeviceReady())
        {
            throw new InvalidOperationException("The audio device is not open.");
        }

    }

    public override bool IsAudible => true;

    /// <summary>raylib's pan runs from 1 (left) to 0 (right), 0.5 centred.</summary>
    public static float ToRaylibPan(float pan) => 0.5f - (Math.Clamp(pan, -1f, 1f) * 0.5f);

    protected override bool TryCreateClip(string name, byte[] data, in AudioFileInfo info, bool streamed, [NotNullWhen(true)] out AudioClip? clip, [NotNullWhen(false)] out string? error)
    {
        var rc = new RaylibClip(name, info, streamed, data);
        if (streamed)
        {
            // Open it once so a file raylib cannot read fails here, not at play.
            var probe = rc.OpenStream();
            bool ok = Raylib.IsMusicValid(probe);
            if (ok)
            {
                // The probe has served its purpose; the clip keeps only the bytes, and each voice
                // opens its own stream over them.
                Raylib.UnloadMusicStream(probe);
            }
            else
            {
                rc.Free();
                clip = null;
                error = "raylib could not open the stream";
                return false;
            }
        }
        else if (!rc.DecodeOnce())
        {
            // The clip is not handed out on failure, so its unmanaged copy has to be released
            // here.
            rc.Free();
            clip = null;
            error = "raylib could not decode the file";
            return false;
        }

        clip = rc;
        error = null;
        return true;
    }

    protected override void OnUnloadClip(AudioClip clip) => ((RaylibClip)clip).Free();

    protected override bool TryStartVoice(AudioClip clip, in AudioVoiceSettings settings, [NotNullWhen(true)] out AudioVoice? voice, [NotNullWhen(false)] out string? error)
    {
        var rc = (RaylibClip)clip;
        var v = new RaylibVoice(rc, settings);
        // Only the stream path can seek or loop, so a short clip started at 0.5 s streams, while
        // the same clip started at 0 without looping takes an alias.
        bool stream = rc.Streamed || settings.Loop || settings.StartTime > 0 || !rc.HasDecoded;
        if (stream)
        {
            var music = rc.OpenStream();
            if (!Raylib.IsMusicValid(music))
            {
                voice = null;
                error = "raylib could not open the stream";
                return false;
            }

            // Music is a struct, so Looping must be set before the copy into v.Music; changing the
            // local afterwards would not reach the copy that later updates use.
            music.Looping = settings.Loop;
            v.IsStream = true;
            v.Music = music;
            Raylib.SetMusicPitch(music, v.Pitch);
            Raylib.SetMusicVolume(music, v.EffectiveVolume);
            Raylib.SetMusicPan(music, ToRaylibPan(v.Pan));
            Raylib.PlayMusicStream(music);
            if (v.Time > 0)
            {
                Raylib.SeekMusicStream(music, v.Time);
            }

            // Feeds the stream straight away, after any seek, rather than waiting for the first
            // AdvancePlayback.
            Raylib.UpdateMusicStream(music);
        }
        else
        {
            var sound = rc.TakeAlias();
            v.Sound = sound;
            // A reused alias still carries the previous voice's settings, so pitch, volume and pan
            // are all set again before it plays.
            Raylib.SetSoundPitch(sound, v.Pitch);
            Raylib.SetSoundVolume(sound, v.EffectiveVolume);
            Raylib.SetSoundPan(sound, ToRaylibPan(v.Pan));
            Raylib.PlaySound(sound);
        }

        voice = v;
        error = null;
        return true;
    }

    protected override void OnStop(AudioVoice voice)
    {
        var v = (RaylibVoice)voice;
        if (v.IsStream)
        {
            // The stream belongs to this voice alone and is unloaded with it, whereas an alias
            // goes back to its clip.
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            // Must be silent before it is returned, since the next TakeAlias may give it to
            // another voice.
            Raylib.StopSound(v.Sound);
            ((RaylibClip)v.Clip).ReturnAlias(v.Sound);
        }
    }

    protected override void OnPause(AudioVoice voice)
    {
        var v = (RaylibVoice)voice;
        if (v.IsStream)
        {
            Raylib.PauseMusicStream(v.Music);
        }
        else
        {
            Raylib.PauseSound(v.Sound);
        }
    }

    protected override void OnResume(AudioVoice voice)
    {
        var v = (RaylibVoice)voice;
        if (v.IsStream)
        {
            Raylib.ResumeMusicStream(v.Music);
        }
        else
        {
            Raylib.ResumeSound(v.Sound);
        }
    }

    /// <summary>
    /// Pushes volume and pan only; pitch is set once, when the voice starts.
    /// </summary>
    protected override void OnApply(AudioVoice voice)
    {
        var v = (RaylibVoice)voice;
        float pan = ToRaylibPan(v.Pan);
        if (v.IsStream)
        {
            Raylib.SetMusicVolume(v.Music, v.EffectiveVolume);
            Raylib.SetMusicPan(v.Music, pan);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, v.EffectiveVolume);
            Raylib.SetSoundPan(v.Sound, pan);
        }
    }

    protected override bool AdvancePlayback(AudioVoice voice, float realSeconds)
    {
        var v = (RaylibVoice)voice;
        float duration = v.Clip.Duration;
        if (!v.IsStream)
        {
            // The position of a sound is estimated from elapsed time: at 1.0 s with pitch 2, a
            // step of 0.02 s gives 1.04 s, capped at the duration. The end is decided by raylib,
            // not by this estimate.
            ReportPosition(v, MathF.Min(v.Time + (realSeconds * v.Pitch), duration), 0);
            return Raylib.IsSoundPlaying(v.Sound);
        }

        Raylib.UpdateMusicStream(v.Music);
        // A finished one-shot stream reports its full duration, so the last position does not
        // depend on where the final update fell.
        if (!v.Loop && !Raylib.IsMusicStreamPlaying(v.Music))
        {
            ReportPosition(v, duration, 0);
            return false;
        }

        float t = Math.Clamp(Raylib.GetMusicTimePlayed(v.Music), 0f, duration);
        // A loop is counted when the position falls back by more than half the clip. With a 10 s
        // clip, going from 9.9 to 0.1 counts because 5.1 < 9.9; slipping from 9.9 to 9.8 does not.
        // One call adds at most one loop.
        bool wrapped = v.Loop && t + (duration * 0.5f) < v.Time;
        ReportPosition(v, t, v.CompletedLoops + (wrapped ? 1 : 0));
        return true;
    }

    /// <summary>The encoded file in unmanaged memory (streams read it while they play) and, for one-shots, the decoded sound.</summary>
    private sealed class RaylibClip : AudioClip
    {
        /// <summary>
        /// Stopped aliases waiting for reuse; those in playing voices are not in here.
        /// </summary>
        private readonly Stack<Sound> m_FreeAliases = new();
        private byte* m_Data;
        private Sound m_Decoded;

        public RaylibClip(string name, in AudioFileInfo info, bool streamed, byte[] data)
            : base(name, info, streamed)
        {
            Size = data.Length;
            // Streams keep reading through this pointer after loading, so the bytes need an
            // address the garbage collector can not move.
            m_Data = (byte*)NativeMemory.Alloc((nuint)Size);
            data.AsSpan().CopyTo(new Span<byte>(m_Data, Size));
        }

        public int Size { get; }

        public bool HasDecoded { get; private set; }

        public Music OpenStream()
        {
            // A sub-buffer longer than a short loop plays it wrong; long clips get the full size.
            int frames = (int)Math.Clamp(Info.FrameCount / 2, MinStreamBufferFrames, StreamBufferFrames);
            // This default is global and applies to streams loaded afterwards, so it is set right
            // before each load. Half the clip is clamped to the limits: 6,000 frames give 3,000,
            // 1,000 give 1,024 and 100,000 give 8,192.
            Raylib.SetAudioStreamBufferSizeDefault(frames);
            fixed (byte* type = FileType)
            {
                return Raylib.LoadMusicStreamFromMemory((sbyte*)type, m_Data, Size);
            }
        }

        public bool DecodeOnce()
        {
            Wave wave;
            fixed (byte* type = FileType)
            {
                wave = Raylib.LoadWaveFromMemory((sbyte*)type, m_Data, Size);
            }

            if (!Raylib.IsWaveValid(wave))
            {
                return false;
            }

            m_Decoded = Raylib.LoadSoundFromWave(wave);
            // The sound has its own copy of the samples, so the decoded wave is no longer needed.
            Raylib.UnloadWave(wave);
            HasDecoded = Raylib.IsSoundValid(m_Decoded);
            return HasDecoded;
        }

        /// <summary>
        /// Creates an alias only when none is idle, so a clip ends up with as many as it ever had
        /// playing at once.
        /// </summary>
        public Sound TakeAlias() => m_FreeAliases.Count > 0 ? m_FreeAliases.Pop() : Raylib.LoadSoundAlias(m_Decoded);

        public void ReturnAlias(Sound alias) => m_FreeAliases.Push(alias);

        /// <summary>
        /// Aliases go before the decoded sound whose samples they share. Each step leaves its state
        /// empty, so a second call does nothing.
        /// </summary>
        public void Free()
        {
            while (m_FreeAliases.Count > 0)
            {
                Raylib.UnloadSoundAlias(m_FreeAliases.Pop());
            }

            if (HasDecoded)
            {
                Raylib.UnloadSound(m_Decoded);
                HasDecoded = false;
            }

            if (m_Data != null)
            {
                NativeMemory.Free(m_Data);
                m_Data = null;
            }
        }

        /// <summary>
        /// raylib picks the decoder by extension and expects a zero-terminated C string. Any format
        /// other than Wav is passed as ogg.
        /// </summary>
        private ReadOnlySpan<byte> FileType => Info.Format == AudioFileFormat.Wav ? ".wav\0"u8 : ".ogg\0"u8;
    }

    private sealed class RaylibVoice(RaylibClip clip, in AudioVoiceSettings settings) : AudioVoice(clip, settings)
    {
        /// <summary>
        /// Tells which of the two handles below is set; the other stays at its default and must not
        /// be used.
        /// </summary>
        public bool IsStream { get; set; }

        public Music Music;

        public Sound Sound;
    }
}

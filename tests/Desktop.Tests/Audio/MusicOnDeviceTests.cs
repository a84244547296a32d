/*
 * Drives one streamed track from the sound player down to an open audio device and checks its life
 * in order: it advances, settles at its group's volume after a fade in, then fades out and leaves
 * no voice behind. The engine is stepped by hand with measured wall-clock time, so its fades keep
 * pace with the device. The device has to be open before the backend is built, and it is closed
 * only after the backend is disposed.
 */
using System.Diagnostics;
using Raylib_cs;
using Wrecktown.Desktop.Audio;
using Wrecktown.Desktop.Tests.Support;
using Wrecktown.Engine.Audio;
using Wrecktown.Engine.Loop;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Resources;
using Wrecktown.Framework.Sound;

namespace Wrecktown.Desktop.Tests.Audio;

/// <summary>The whole road on a real device: asset loader, sound player, raylib stream, fades, in real time.</summary>
[Collection("Audio device")]
[Trait("Category", "Audio")]
public sealed class MusicOnDeviceTests
{
    [AudioFact]
    public void Music_loads_streams_fades_in_and_fades_out_on_the_device()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        Assert.True(Raylib.IsAudioDeviceReady(), "WRECKTOWN_REQUIRE_AUDIO=1 but no sound device opened.");
        var backend = new RaylibAudioBackend();
        try
        {
            var engine = new GameEngine();
            var framework = engine.Scenes.StartupScene.CreateNode("Framework").AddBehaviour<FrameworkBase>();
            framework.AddModule(new EventHub());
            framework.AddModule(new AssetLoader(AppContext.BaseDirectory));
            var player = framework.AddModule(new SoundPlayer(backend));
            var music = player.AddSoundGroup("Music", 2);
            music.StreamClips = true;
            music.FadeTimeBase = AudioTimeBase.Real;
            music.Volume = 0.3f;

            int id = player.PlaySound("Assets/GameMain/Music/CityTheme.ogg", "Music", 20, new PlaySoundParams { Loop = true, FadeInSeconds = 1f, Priority = 64 });
            var clock = Stopwatch.StartNew();
            double last = 0;
            // The waits share one clock, so ten seconds is the budget of the whole test, not of
            // each wait. The condition is evaluated once more at the end, and that answer counts
            // even when time ran out.
            bool Run(Func<bool> until)
            {
                while (clock.Elapsed.TotalSeconds < 10 && !until())
                {
                    Thread.Sleep(5);
                    double now = clock.Elapsed.TotalSeconds;
                    engine.Step((float)(now - last));
                    last = now;
                }

                return until();
            }

            // While there is no agent or voice yet, the comparison with null is false, so the wait
            // simply goes on.
            Assert.True(Run(() => player.GetSoundAgent(id)?.Voice?.Time > 0.5f), "the music never advanced");
            var agent = player.GetSoundAgent(id)!;
            Assert.True(backend.IsAudible);
            Assert.True(agent.Voice!.Clip.Streamed);
            Assert.True(Run(() => !agent.Voice!.IsFading));
            // Read only once the fade is over; during it the volume would still be below the
            // group's 0.3.
            Assert.Equal(0.3f, agent.EffectiveVolume, 3);

            player.StopSound(id, 1f);
            Assert.True(Run(() => player.GetSoundAgent(id) == null), "the music never faded out");
            Assert.Empty(backend.Voices);
            framework.Shutdown();
        }
        finally
        {
            backend.Dispose();
            Raylib.CloseAudioDevice();
        }
    }
}

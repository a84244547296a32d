/*
 * Sets up a running engine for the sound tests, with short ways to register clips, step frames and
 * look up agents. The event hub, asset source and player are modules of one framework, so stepping
 * the engine drives them together. A play request goes from the player to the source, the answer
 * comes during a step, and the outcome returns through the hub into Successes or Failures. A test
 * must dispose the harness when it is done.
 */
using System.Numerics;
using Wrecktown.Engine.Audio;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tests.Audio;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Sound;

namespace Wrecktown.Framework.Tests.Sound;

/// <summary>
/// A headless engine with the framework, the event hub, a fake asset source and a sound player on the silent
/// backend with the game's three groups; a camera at the origin looking along +z is the listener.
/// </summary>
internal sealed class SoundHarness : IDisposable
{
    public const float Dt = 1f / 60f;

    public SoundHarness()
    {
        Engine = new GameEngine();
        var node = Engine.Scenes.StartupScene.CreateNode("Framework");
        Framework = node.AddBehaviour<FrameworkBase>();
        Hub = Framework.AddModule(new EventHub());
        Source = Framework.AddModule(new FakeSoundSource());
        // Backend has a property initializer, which runs before the constructor body, so it
        // already exists here.
        Player = Framework.AddModule(new SoundPlayer(Backend) { AssetSource = Source });
        var music = Player.AddSoundGroup("Music", 2);
        music.StreamClips = true;
        // Music and interface sounds fade on real time; the Sound group keeps the default, which
        // the fade tests expect to be game time.
        music.FadeTimeBase = AudioTimeBase.Real;
        Player.AddSoundGroup("Sound", 4);
        Player.AddSoundGroup("UISound", 2).FadeTimeBase = AudioTimeBase.Real;
        Camera = Engine.Scenes.StartupScene.CreateNode("Main Camera");
        Camera.AddBehaviour<Camera>();
        Hub.Subscribe(PlaySoundSuccessEventArgs.EventId, (_, e) => Successes.Add(Copy((PlaySoundSuccessEventArgs)e)));
        Hub.Subscribe(PlaySoundFailureEventArgs.EventId, (_, e) => Failures.Add(Copy((PlaySoundFailureEventArgs)e)));
    }

    public GameEngine Engine { get; }

    public FrameworkBase Framework { get; }

    public EventHub Hub { get; }

    public FakeSoundSource Source { get; }

    public SilentAudioBackend Backend { get; } = new();

    public SoundPlayer Player { get; }

    public SceneNode Camera { get; }

    public List<(int SerialId, string Asset, object? UserData)> Successes { get; } = new();

    public List<(int SerialId, PlaySoundErrorCode Code, string Message, object? UserData)> Failures { get; } = new();

    /// <summary>Registers a clip of that length under the path.</summary>
    public string File(string path, double seconds)
    {
        // Registering a path again replaces its bytes, so tests may repeat the call for the same
        // name.
        Source.Files[path] = TestClips.Ogg(seconds);
        return path;
    }

    public void Step(int frames = 1) => Engine.StepFrames(frames, Dt);

    public void StepSeconds(float seconds) => Engine.StepSeconds(seconds, Dt);

    /// <summary>
    /// Fails with the sound's id where a live sound is expected; tests that expect none ask the
    /// player directly and get null.
    /// </summary>
    public SoundAgent Agent(int serialId) => Player.GetSoundAgent(serialId) ?? throw new InvalidOperationException($"Sound {serialId} does not play.");

    public SceneNode NodeAt(Vector3 position)
    {
        var n = Engine.Scenes.StartupScene.CreateNode("Emitter");
        n.LocalPosition = position;
        return n;
    }

    public void Dispose()
    {
        // The framework goes first, because shutting it down ends the player's voices and they
        // belong to the backend.
        Framework.Shutdown();
        Backend.Dispose();
    }

    /// <summary>
    /// Keeps the values and not the event object, so the lists do not depend on it after the
    /// handler returns, and a test can compare a whole event with one tuple.
    /// </summary>
    private static (int, string, object?) Copy(PlaySoundSuccessEventArgs e) => (e.SerialId, e.SoundAssetName, e.UserData);

    private static (int, PlaySoundErrorCode, string, object?) Copy(PlaySoundFailureEventArgs e) => (e.SerialId, e.ErrorCode, e.ErrorMessage, e.UserData);
}

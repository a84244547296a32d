/*
 * Follows play requests from the call to their end: loading, starting, reporting, sharing clips,
 * stopping and shutdown. PlaySound returns a serial id at once, but the first request for a file
 * stays in the loading state until the fake source answers during a step, and the tests look at
 * both sides of that step. Outcomes are read from the harness's Successes and Failures lists,
 * which event handlers fill, so some tests step again before reading them.
 */
using System.Text;
using Wrecktown.Engine.Audio;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Sound;

namespace Wrecktown.Framework.Tests.Sound;

public sealed class SoundPlayerLoadingTests : IDisposable
{
    private readonly SoundHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void A_sound_loads_in_a_later_frame_then_plays_and_reports_with_the_user_data()
    {
        var asset = h.File("Assets/GameMain/Sounds/Boom.ogg", 2);
        var me = new object();
        int id = h.Player.PlaySound(asset, "Sound", 30, null, userData: me);
        Assert.True(h.Player.IsLoadingSound(id));
        Assert.Null(h.Player.GetSoundAgent(id));
        h.Step();
        Assert.False(h.Player.IsLoadingSound(id));
        var agent = h.Agent(id);
        Assert.Equal(asset, agent.SoundAssetName);
        Assert.Equal(AudioVoiceState.Playing, agent.Voice!.State);
        // The voice is already playing; this step is for the success event, which reaches the
        // harness through the hub.
        h.Step();
        Assert.Equal([(id, asset, me)], h.Successes);
        Assert.Empty(h.Failures);
    }

    [Fact]
    public void Serial_ids_are_fresh_for_every_request()
    {
        var asset = h.File("a.ogg", 1);
        int a = h.Player.PlaySound(asset, "Sound");
        int b = h.Player.PlaySound(asset, "Sound");
        // No group is named Nope, so this request fails, yet it must still get an id of its own.
        int c = h.Player.PlaySound("missing.ogg", "Nope");
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
    }

    [Fact]
    public void A_clip_loads_once_for_requests_made_while_it_loads_and_later_plays_start_at_once()
    {
        var asset = h.File("a.ogg", 5);
        int first = h.Player.PlaySound(asset, "Sound");
        int second = h.Player.PlaySound(asset, "Sound");
        h.Step();
        Assert.NotNull(h.Player.GetSoundAgent(first));
        Assert.NotNull(h.Player.GetSoundAgent(second));
        // The clip is in memory by now, so this sound must start inside the call, without a step.
        // The second request joined the load begun by the first, so three plays leave a single
        // entry in the source's Requests.
        int third = h.Player.PlaySound(asset, "Sound");
        Assert.False(h.Player.IsLoadingSound(third));
        Assert.NotNull(h.Player.GetSoundAgent(third));
        Assert.Equal(["a.ogg"], h.Source.Requests);
        Assert.Equal(1, h.Player.LoadedClipCount);
    }

    [Fact]
    public void The_same_asset_in_a_streaming_group_is_its_own_clip()
    {
        var asset = h.File("a.ogg", 5);
        h.Player.PlaySound(asset, "Sound");
        h.Player.PlaySound(asset, "Music");
        h.Step();
        Assert.Equal(2, h.Player.LoadedClipCount);
        // Clips are kept apart by streaming mode as well as by path, as the harness lets only
        // Music stream. The flags follow the order of the two requests: Sound first, then Music.
        Assert.Equal([false, true], h.Backend.Voices.Select(v => v.Clip.Streamed));
    }

    /// <summary>
    /// The first two rows name a usable group and fail on the file; the last two name a good file
    /// and fail on the group. The test itself registers the garbage file and adds the group without
    /// slots.
    /// </summary>
    public static TheoryData<string, string, PlaySoundErrorCode, string> Failing => new()
    {
        { "missing.ogg", "Sound", PlaySoundErrorCode.LoadAssetFailure, "Asset 'missing.ogg' is not found." },
        { "garbage.ogg", "Sound", PlaySoundErrorCode.DecodeFailure, "Can not decode 'garbage.ogg': not an OGG or WAV file." },
        { "a.ogg", "Voices", PlaySoundErrorCode.SoundGroupNotExist, "Sound group 'Voices' does not exist." },
        { "a.ogg", "Empty", PlaySoundErrorCode.SoundGroupHasNoAgent, "Sound group 'Empty' has no playing slot." },
    };

    [Theory]
    [MemberData(nameof(Failing))]
    public void A_failed_request_plays_nothing_and_reports_why(string asset, string group, PlaySoundErrorCode code, string message)
    {
        h.File("a.ogg", 1);
        h.Source.Files["garbage.ogg"] = Encoding.ASCII.GetBytes("definitely not a sound");
        h.Player.AddSoundGroup("Empty", 0);
        var me = new object();
        // Capturing starts before the request, since a failure such as an unknown group can be
        // found within the call itself.
        using var log = new LogCapture();
        int id = h.Player.PlaySound(asset, group, 0, null, userData: me);
        // Two steps leave time for the source's answer and then for the failure event.
        h.Step(2);
        Assert.Null(h.Player.GetSoundAgent(id));
        Assert.False(h.Player.IsLoadingSound(id));
        Assert.Empty(h.Backend.Voices);
        Assert.Equal([(id, code, message, me)], h.Failures);
        Assert.True(log.Contains(LogLevel.Warning, $"Play sound '{asset}' in sound group '{group}' failure, error message '{message}'."));
    }

    [Fact]
    public void Without_an_asset_source_a_request_fails()
    {
        // The harness adds no asset loader module, so clearing this leaves the player nothing to
        // load with. The request must still return an id and report through the event instead of
        // throwing.
        h.Player.AssetSource = null;
        int id = h.Player.PlaySound("a.ogg", "Sound");
        h.Step();
        Assert.Equal([(id, PlaySoundErrorCode.LoadAssetFailure, "The sound player has no asset source and the framework no asset loader.", (object?)null)], h.Failures);
    }

    [Fact]
    public void Stopping_a_loading_sound_keeps_it_from_ever_starting()
    {
        var asset = h.File("a.ogg", 1);
        int id = h.Player.PlaySound(asset, "Sound");
        int other = h.Player.PlaySound(asset, "Sound");
        // Both requests wait for the same load, so stopping one must not cancel it for the other.
        // The fade time makes no difference to a sound that has not started: it leaves the loading
        // state at once.
        Assert.True(h.Player.StopSound(id, 1f));
        Assert.False(h.Player.IsLoadingSound(id));
        h.Step();
        Assert.Null(h.Player.GetSoundAgent(id));
        Assert.NotNull(h.Player.GetSoundAgent(other));
        Assert.Single(h.Backend.Voices);
    }

    [Fact]
    public void Stop_all_loading_sounds_drops_every_request_but_keeps_the_clip()
    {
        var asset = h.File("a.ogg", 1);
        h.Player.PlaySound(asset, "Sound");
        h.Player.PlaySound(h.File("b.ogg", 1), "UISound");
        Assert.Equal(2, h.Player.LoadingSoundCount);
        h.Player.StopAllLoadingSounds();
        Assert.Empty(h.Player.GetAllLoadingSoundSerialIds());
        // The source still answers after the requests are dropped. Both files become loaded clips,
        // ready for a later play, but no voice starts and no success is reported.
        h.Step(2);
        Assert.Empty(h.Backend.Voices);
        Assert.Empty(h.Successes);
        Assert.Equal(2, h.Player.LoadedClipCount);
    }

    [Fact]
    public void Stop_all_loaded_sounds_stops_every_group()
    {
        h.Player.PlaySound(h.File("m.ogg", 30), "Music");
        h.Player.PlaySound(h.File("s.ogg", 3), "Sound");
        h.Player.PlaySound(h.File("u.ogg", 1), "UISound");
        h.Step();
        Assert.Equal(3, h.Player.PlayingSoundCount);
        // No step follows, so slots and voices must be free by the time the call returns.
        h.Player.StopAllLoadedSounds();
        Assert.Equal(0, h.Player.PlayingSoundCount);
        Assert.Empty(h.Backend.Voices);
    }

    [Fact]
    public void Stop_of_an_unknown_id_does_nothing()
    {
        Assert.False(h.Player.StopSound(12345, 1f));
    }

    [Fact]
    public void A_one_shot_frees_its_slot_when_it_ends()
    {
        int id = h.Player.PlaySound(h.File("a.ogg", 0.5), "Sound");
        h.Step();
        Assert.Equal(1, h.Player.GetSoundGroup("Sound")!.PlayingCount);
        // Runs past the end of the 0.5 s clip; the slot must come free without a stop call.
        h.StepSeconds(0.6f);
        Assert.Null(h.Player.GetSoundAgent(id));
        Assert.Equal(0, h.Player.GetSoundGroup("Sound")!.PlayingCount);
    }

    [Fact]
    public void Requests_after_shutdown_play_nothing()
    {
        var asset = h.File("a.ogg", 1);
        h.Player.PlaySound(asset, "Sound");
        h.Step();
        h.Framework.Shutdown();
        // The clip was loaded before the shutdown, so this also rules out a start from memory. The
        // empty voice list further shows that the shutdown ended the first sound.
        int id = h.Player.PlaySound(asset, "Sound");
        h.Step();
        Assert.Null(h.Player.GetSoundAgent(id));
        Assert.Empty(h.Backend.Voices);
    }

    [Fact]
    public void Answers_arriving_after_shutdown_are_ignored()
    {
        // Keeps the answer queued until after the shutdown, so no sound can have started before
        // it.
        h.Source.Hold = true;
        h.Player.PlaySound(h.File("a.ogg", 1), "Sound");
        h.Framework.Shutdown();
        h.Source.Hold = false;
        h.Step();
        Assert.Empty(h.Backend.Voices);
    }
}

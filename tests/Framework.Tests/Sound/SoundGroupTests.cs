/*
 * Checks how a sound group hands out its slots, combines volumes, runs fades, pauses, and places
 * sounds in space. Each test gets its own SoundHarness with an extra two-slot group named Pair,
 * then plays sounds and steps frames. The first play of a file gets its agent only when the file
 * is delivered during a step, so tests step before they look at agents or voices. Disposing the
 * harness after each test ends its sounds.
 */
using System.Numerics;
using Wrecktown.Framework.Sound;

namespace Wrecktown.Framework.Tests.Sound;

public sealed class SoundGroupTests : IDisposable
{
    private readonly SoundHarness h = new();

    public SoundGroupTests() => h.Player.AddSoundGroup("Pair", 2);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The clip lasts 20 seconds, so none ends by itself during a test. The step makes sure this
    /// sound has started or been refused before the next request, so the order of calls is the
    /// order of starting.
    /// </summary>
    private int Play(int priority, float fadeIn = 0f, string group = "Pair")
    {
        int id = h.Player.PlaySound(h.File("a.ogg", 20), group, 0, new PlaySoundParams { Priority = priority, FadeInSeconds = fadeIn });
        h.Step();
        return id;
    }

    // Two slots hold sounds of priorities 3 and 5 (started in that order; lower numbers are more important); a third arrives.
    [Theory]
    [InlineData(0, false, 1)]  // more important than the 5: replaces it
    [InlineData(4, false, 1)]
    [InlineData(5, false, 1)]  // as important: replaces it unless the group avoids that
    [InlineData(5, true, -1)]
    [InlineData(6, false, -1)] // less important than everything: refused
    public void A_full_group_replaces_its_least_important_sound_or_refuses(int newPriority, bool avoidSame, int replacedIndex)
    {
        h.Player.GetSoundGroup("Pair")!.AvoidBeingReplacedBySamePriority = avoidSame;
        int[] held = [Play(3), Play(5)];
        int id = Play(newPriority);
        // Leaves another frame for a failure event to reach the harness's list before it is
        // checked.
        h.Step();
        // A negative index in the data means the newcomer is refused. Otherwise it points into
        // held, and 1 - replacedIndex is the survivor: index 1 drops the sound of priority 5 and
        // leaves held[0], the one of priority 3.
        if (replacedIndex < 0)
        {
            Assert.Null(h.Player.GetSoundAgent(id));
            Assert.Equal(PlaySoundErrorCode.IgnoredDueToLowPriority, Assert.Single(h.Failures).Code);
            Assert.All(held, s => Assert.NotNull(h.Player.GetSoundAgent(s)));
        }
        else
        {
            Assert.NotNull(h.Player.GetSoundAgent(id));
            Assert.Null(h.Player.GetSoundAgent(held[replacedIndex]));
            Assert.NotNull(h.Player.GetSoundAgent(held[1 - replacedIndex]));
            Assert.Empty(h.Failures);
        }

        // The group stays at its limit either way: a replaced sound must give up its voice, and a
        // refused one must not get any.
        Assert.Equal(2, h.Backend.Voices.Count);
    }

    /// <summary>
    /// All three sounds have priority 4, so age alone decides. The flag against same-priority
    /// replacement is not set here, so the test also relies on a new group allowing it.
    /// </summary>
    [Fact]
    public void Of_two_equals_the_older_makes_way()
    {
        int older = Play(4);
        int newer = Play(4);
        int id = Play(4);
        Assert.Null(h.Player.GetSoundAgent(older));
        Assert.NotNull(h.Player.GetSoundAgent(newer));
        Assert.NotNull(h.Player.GetSoundAgent(id));
    }

    [Fact]
    public void A_sound_fading_out_makes_way_before_any_playing_one()
    {
        int weak = Play(9);
        int strong = Play(1);
        // The two-second fade is still running when the third sound arrives, so the strong sound
        // still holds its slot. Being on the way out counts before priority: the 1 goes, although
        // the 9 is less important than the newcomer's 5.
        h.Player.StopSound(strong, 2f);
        int id = Play(5);
        Assert.NotNull(h.Player.GetSoundAgent(id));
        Assert.NotNull(h.Player.GetSoundAgent(weak));
        Assert.Null(h.Player.GetSoundAgent(strong));
    }

    [Fact]
    public void A_music_crossfade_fits_in_two_slots()
    {
        int old = Play(64, group: "Music");
        h.Player.StopSound(old, 1f);
        int next = Play(64, fadeIn: 1f, group: "Music");
        var music = h.Player.GetSoundGroup("Music")!;
        // A sound fading out keeps its slot and counts as playing until it is silent, which is why
        // a crossfade needs two slots.
        Assert.Equal(2, music.PlayingCount);
        // Halfway through the one-second fades both gains are near 0.5; the range allows for the
        // frame by which they are apart. The later 0.6 s bring the total to 1.1 s, past the end of
        // both fades.
        h.StepSeconds(0.5f);
        Assert.InRange(h.Agent(old).EffectiveVolume, 0.4f, 0.6f);
        Assert.InRange(h.Agent(next).EffectiveVolume, 0.4f, 0.6f);
        h.StepSeconds(0.6f);
        Assert.Null(h.Player.GetSoundAgent(old));
        Assert.Equal(1f, h.Agent(next).EffectiveVolume);
    }

    // Effective volume = sound volume in group × group volume; silent while the group or the sound is muted.
    [Theory]
    [InlineData(1f, 1f, false, false, 1f)]
    [InlineData(0.5f, 0.3f, false, false, 0.15f)]
    [InlineData(0.8f, 1f, true, false, 0f)]
    [InlineData(0.8f, 1f, false, true, 0f)]
    [InlineData(0.8f, 0f, false, false, 0f)]
    public void Effective_volume_multiplies_sound_and_group(float soundVolume, float groupVolume, bool groupMuted, bool soundMuted, float expected)
    {
        var group = h.Player.GetSoundGroup("Sound")!;
        int id = h.Player.PlaySound(h.File("a.ogg", 5), "Sound", 0, new PlaySoundParams { VolumeInSoundGroup = soundVolume, MuteInSoundGroup = soundMuted });
        h.Step();
        // The group changes after the sound has started and no step follows, so the setters
        // themselves must reach a voice that is already playing. For the second row that gives 0.5
        // × 0.3 = 0.15.
        group.Volume = groupVolume;
        group.Mute = groupMuted;
        var voice = h.Agent(id).Voice!;
        Assert.Equal(expected, voice.EffectiveVolume, 4);
        // Silence and muting are separate states: the row with group volume 0 expects an effective
        // volume of 0 but Muted to be false.
        Assert.Equal(groupMuted || soundMuted, voice.Muted);
    }

    [Fact]
    public void A_group_muted_before_a_sound_starts_it_silent_and_unmuting_brings_it_back()
    {
        var group = h.Player.GetSoundGroup("Sound")!;
        group.Mute = true;
        group.Volume = 0.5f;
        int id = h.Player.PlaySound(h.File("a.ogg", 5), "Sound");
        h.Step();
        Assert.Equal(0f, h.Agent(id).EffectiveVolume);
        // Muting does not overwrite the group's volume, so the 0.5 set while muted applies as soon
        // as the mute is lifted, without a step.
        group.Mute = false;
        Assert.Equal(0.5f, h.Agent(id).EffectiveVolume);
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-1f, 0f)]
    public void Group_volume_is_clamped(float set, float expected)
    {
        var group = h.Player.GetSoundGroup("Sound")!;
        group.Volume = set;
        Assert.Equal(expected, group.Volume);
    }

    // Game sounds fade on game time (a paused game holds their fades), music and interface sounds on real time.
    [Theory]
    [InlineData("Sound", 1f, 0.5f)]
    [InlineData("Sound", 0f, 0f)]
    [InlineData("Sound", 0.5f, 0.25f)]
    [InlineData("Music", 0f, 0.5f)]
    [InlineData("UISound", 0f, 0.5f)]
    public void Fades_run_on_the_group_clock(string group, float gameSpeed, float gainAfterHalfSecond)
    {
        int id = h.Player.PlaySound(h.File("a.ogg", 20), group, 0, new PlaySoundParams { FadeInSeconds = 1f });
        // Set before the step that starts the sound, so the whole fade runs at this speed.
        h.Framework.GameSpeed = gameSpeed;
        h.Step();
        // The starting frame may already have moved the fade, so only the gain added after it is
        // compared. In half a real second a one-second fade gains 0.5 × game speed on game time,
        // 0.25 at half speed, but the full 0.5 on real time even when the game stands still.
        float start = h.Agent(id).Voice!.FadeGain;
        h.StepSeconds(0.5f);
        Assert.Equal(gainAfterHalfSecond, h.Agent(id).Voice!.FadeGain - start, 2);
    }

    [Fact]
    public void A_fade_out_in_a_paused_game_holds_game_sounds_but_finishes_music()
    {
        int sound = h.Player.PlaySound(h.File("a.ogg", 20), "Sound");
        int music = h.Player.PlaySound(h.File("m.ogg", 20), "Music");
        h.Step();
        h.Framework.GameSpeed = 0;
        h.Player.StopSound(sound, 1f);
        h.Player.StopSound(music, 1f);
        // Only on real time do 1.2 s outlast the one-second fades: the music is gone, while the
        // game sound's gain is still exactly 1. Its fade is held and not dropped, so 1.1 s at
        // normal speed then finish it without another stop call.
        h.StepSeconds(1.2f);
        Assert.Null(h.Player.GetSoundAgent(music));
        Assert.Equal(1f, h.Agent(sound).Voice!.FadeGain);
        h.Framework.GameSpeed = 1;
        h.StepSeconds(1.1f);
        Assert.Null(h.Player.GetSoundAgent(sound));
    }

    [Fact]
    public void Pause_and_resume_keep_the_slot_and_the_position()
    {
        int id = h.Player.PlaySound(h.File("a.ogg", 20), "Sound");
        h.StepSeconds(1f);
        Assert.True(h.Player.PauseSound(id));
        float t = h.Agent(id).Voice!.Time;
        h.StepSeconds(1f);
        // The position must match exactly, as nothing may advance during a pause. Agent throws for
        // a sound without a slot, so this line also proves that the slot was kept.
        Assert.Equal(t, h.Agent(id).Voice!.Time);
        Assert.True(h.Player.ResumeSound(id));
        h.StepSeconds(0.5f);
        Assert.Equal(t + 0.5f, h.Agent(id).Voice!.Time, 1);
    }

    [Fact]
    public void Adding_a_group_twice_or_without_a_name_throws()
    {
        Assert.Throws<InvalidOperationException>(() => h.Player.AddSoundGroup("Sound", 3));
        Assert.Throws<ArgumentException>(() => h.Player.AddSoundGroup("", 3));
        Assert.False(h.Player.HasSoundGroup(null));
        Assert.Null(h.Player.GetSoundGroup(""));
        // The rejected calls must leave no group behind. Groups come back in the order they were
        // added: the harness's three, then Pair from this class's constructor.
        Assert.Equal(["Music", "Sound", "UISound", "Pair"], h.Player.GetAllSoundGroups().Select(g => g.Name));
    }

    [Fact]
    public void The_position_of_a_positional_sound_follows_its_binding_node()
    {
        var node = h.NodeAt(new Vector3(600, 0, 0));
        int id = h.Player.PlaySound(h.File("a.ogg", 20), "Sound", 0, new PlaySoundParams { SpatialBlend = 1f }, node);
        h.Step();
        Assert.True(h.Agent(id).Voice!.Pan > 0.9f);
        // Mirrors the node while the sound plays. The distance stays 600, so only the side
        // changes, and the next step must pick up the new position without another call to the
        // player.
        node.LocalPosition = new Vector3(-600, 0, 0);
        h.Step();
        Assert.True(h.Agent(id).Voice!.Pan < -0.9f);
        Assert.Equal(0.25f, h.Agent(id).Voice!.Volume, 2);
    }

    [Theory]
    [InlineData(true, false)]  // a loop would outlive its node for good: it fades out
    [InlineData(false, true)]  // a one-shot plays to its end where it was heard last
    public void When_the_binding_node_goes_away(bool loop, bool stillPlaying)
    {
        var node = h.NodeAt(new Vector3(300, 0, 0));
        int id = h.Player.PlaySound(h.File("a.ogg", 20), "Sound", 0, new PlaySoundParams { Loop = loop, SpatialBlend = 1f }, node);
        h.Step();
        h.Engine.Scenes.Destroy(node);
        // Half a second is enough for the loop to fade out and free its slot, yet far less than
        // the 20-second clip, so an agent still present is a one-shot that was left to play on.
        h.StepSeconds(0.5f);
        var agent = h.Player.GetSoundAgent(id);
        Assert.Equal(stillPlaying, agent != null);
        if (agent != null)
        {
            // The survivor lets go of the destroyed node but keeps its last position, so it is
            // still heard from there.
            Assert.Null(agent.BindingNode);
            Assert.Equal(new Vector3(300, 0, 0), agent.WorldPosition);
        }
    }

    [Fact]
    public void A_positional_sound_without_a_place_is_heard_at_the_listener()
    {
        // Full spatial blend, but neither a node nor a position is given: no distance loss or
        // panning may apply, and the 0.7 arrives unchanged.
        int id = h.Player.PlaySound(h.File("a.ogg", 20), "Sound", 0, new PlaySoundParams { SpatialBlend = 1f, VolumeInSoundGroup = 0.7f });
        h.Step();
        Assert.Equal(0.7f, h.Agent(id).Voice!.Volume);
        Assert.Equal(0f, h.Agent(id).Voice!.Pan);
    }

    [Fact]
    public void A_sound_played_at_a_world_position_is_panned_from_the_camera()
    {
        // Half a turn about the y axis swaps the camera's left and right, so a pan worked out from
        // world axes alone would come out on the wrong side here.
        h.Camera.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        int id = h.Player.PlaySound(h.File("a.ogg", 20), "Sound", 0, new PlaySoundParams { SpatialBlend = 1f }, new Vector3(400, 0, 0));
        h.Step();
        // Turned round, the camera has +x on its left.
        Assert.True(h.Agent(id).Voice!.Pan < -0.9f);
    }
}

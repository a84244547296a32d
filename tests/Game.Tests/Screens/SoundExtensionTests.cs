/*
 * Checks the calls the game makes on its SoundPlayer: playing by table id, changing music, muting,
 * volumes, the settings they save and the set-up of the groups. A play call returns a serial id
 * first and an event reports the start, possibly frames later; OnStarted collects those ids and
 * WaitStarted steps until they are in. Tests that play from the tables call LoadTables first.
 * Player and settings are reached through GameEntry, so the host must exist and have run a frame
 * before they are used.
 */
using Wrecktown.Engine.Audio;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Settings;
using Wrecktown.Framework.Sound;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.DataRows;
using Wrecktown.Game.Screens;
using Wrecktown.Game.Tests.Support;

namespace Wrecktown.Game.Tests.Screens;

public sealed class SoundExtensionTests : IDisposable
{
    private readonly GameTestHost h = new();

    /// <summary>
    /// Serial ids whose start event has arrived. They are not removed again, so a short sound that
    /// has already ended still counts as started.
    /// </summary>
    private readonly HashSet<int> m_Started = new();

    public SoundExtensionTests()
    {
        // The modules behind GameEntry are used from the next line on, so the first frame has to
        // come before them.
        h.Step();
        // The flag is set to false before and after each test, so none depends on what another
        // left behind.
        Sound.SetIsNeedMuteSound(false);
        GameEntry.Event!.Subscribe(PlaySoundSuccessEventArgs.EventId, OnStarted);
    }

    private void OnStarted(object? sender, GameEventArgs e) => m_Started.Add(((PlaySoundSuccessEventArgs)e).SerialId);

    /// <summary>
    /// Looked up anew on each use, so it follows whatever GameEntry holds for the current host.
    /// </summary>
    private static SoundPlayer Sound => GameEntry.Sound!;

    private static SettingStore Setting => GameEntry.Setting!;

    public void Dispose()
    {
        // Unsubscribing and resetting the flag both go through GameEntry, so they come before the
        // host is disposed.
        GameEntry.Event!.Unsubscribe(PlaySoundSuccessEventArgs.EventId, OnStarted);
        Sound.SetIsNeedMuteSound(false);
        h.Dispose();
    }

    /// <summary>The three sound tables as the game ships them.</summary>
    private void LoadTables(bool music = true)
    {
        // Leaving the music table out lets a test see what a music request does without it.
        if (music)
        {
            Table<DRMusic>("Music");
        }

        Table<DRSound>("Sound");
        Table<DRUISound>("UISound");
    }

    private void Table<T>(string name)
        where T : Framework.DataTables.DataRowBase, new()
    {
        // The bytes come through the game's own resource module and are decoded as UTF-8, so a
        // missing table file fails here and not later in a lookup.
        Assert.True(GameEntry.Resource!.TryLoadBytes(AssetUtility.GetDataTableAsset(name, false), out var bytes));
        GameEntry.DataTable!.CreateDataTable<T>(name, null, System.Text.Encoding.UTF8.GetString(bytes));
    }

    /// <summary>
    /// Steps frames until every sound has reported its start. Files are read on worker threads, so this waits for
    /// them in real time as well (at most a few seconds); the frames themselves stay 1/60 s.
    /// </summary>
    private void WaitStarted(params int?[] serialIds)
    {
        // A play call that was refused returns null; that fails here at once instead of after the
        // full wait.
        Assert.All(serialIds, id => Assert.NotNull(id));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Ten seconds of real time is the limit. How many frames pass depends on loading speed, so
        // a test must not count on an exact game time after this call.
        while (!serialIds.All(id => m_Started.Contains(id!.Value)) && clock.Elapsed.TotalSeconds < 10)
        {
            h.Step();
            // Without the pause the loop would spin through frames while the worker threads are
            // still reading.
            Thread.Sleep(1);
        }

        Assert.All(serialIds, id => Assert.True(m_Started.Contains(id!.Value), $"sound {id} never started"));
    }

    private SoundAgent Started(int? serialId)
    {
        WaitStarted(serialId);
        // A start event does not promise that the sound still plays: one that has already ended
        // has no agent and throws here.
        return Sound.GetSoundAgent(serialId!.Value) ?? throw new InvalidOperationException($"sound {serialId} already ended");
    }

    /// <summary>Whether the settings file on disk holds the key, read by a fresh store, and its bool.</summary>
    private bool SavedBool(string key, out bool value)
    {
        // A second store on the same path sees only what was written to the file, so a change held
        // in memory does not show. The value means something only when the method returns true.
        var fresh = new SettingStore(Setting.FilePath);
        value = fresh.GetBool(key);
        return fresh.HasSetting(key);
    }

    [Fact]
    public void Playing_the_music_again_fades_the_running_track_out_and_the_new_one_in()
    {
        LoadTables();
        int firstId = Started(Sound.PlayMusic(1)).SerialId;
        // The fade-in takes one second, so 1.1 s brings the first track to full gain before the
        // change begins.
        h.StepSeconds(1.1f);
        var first = Sound.GetSoundAgent(firstId)!;
        Assert.Equal(1f, first.Voice!.FadeGain);

        // The clip is loaded already: the new track starts in the same frame, beside the old one.
        int? secondId = Sound.PlayMusic(1);
        // The same row played twice still gets a new serial id, and the player reports the new one
        // as current at once.
        Assert.NotEqual(firstId, secondId);
        Assert.Equal(secondId, Sound.GetMusicSerialId());
        var second = Sound.GetSoundAgent(secondId!.Value)!;
        Assert.True(first.IsStopping);
        // At the moment of change the old track has its whole one-second fade ahead of it and the
        // new one starts from 0.
        Assert.Equal(1f, first.Voice!.FadeSecondsLeft, 3);
        Assert.Equal(0f, second.Voice!.FadeGain);
        Assert.Equal("Assets/GameMain/Music/CityTheme.ogg", second.SoundAssetName);
        Assert.Equal(first.SoundAssetName, second.SoundAssetName);

        h.StepSeconds(0.5f);
        Assert.Equal(0.5f, first.Voice!.FadeGain, 1);
        Assert.Equal(0.5f, second.Voice!.FadeGain, 1);

        // With the 0.5 s before, 1.05 s have passed: the old track's agent is released and the new
        // one is left alone in the group.
        h.StepSeconds(0.55f);
        Assert.Null(Sound.GetSoundAgent(firstId));
        Assert.Equal(1f, second.Voice!.FadeGain);
        Assert.True(second.Voice.Loop);
        Assert.Equal(1, Sound.GetSoundGroup("Music")!.PlayingCount);
    }

    [Fact]
    public void Music_fades_in_real_time_so_a_paused_game_still_changes_track()
    {
        LoadTables();
        int first = Started(Sound.PlayMusic(1)).SerialId;
        GameEntry.Base!.PauseGame();
        int? second = Sound.PlayMusic(2);
        WaitStarted(second);
        // The frames pass while the game is paused. Fades that followed game time would stand
        // still, and the first track would still have its agent.
        h.StepSeconds(1.1f);
        Assert.Null(Sound.GetSoundAgent(first));
        Assert.Equal(1f, Sound.GetSoundAgent(second!.Value)!.Voice!.FadeGain);
        Assert.Equal("Assets/GameMain/Music/RainTheme.ogg", Sound.GetSoundAgent(second.Value)!.SoundAssetName);
    }

    [Fact]
    public void Game_sounds_fade_in_game_time_and_hold_while_the_game_is_paused()
    {
        LoadTables();
        // Sound 6 loops, so it cannot end by itself during the pause and hide what the fade does.
        var hum = Started(Sound.PlaySound(6));
        int id = hum.SerialId;
        GameEntry.Base!.PauseGame();
        Sound.StopSound(id, 1f);
        // Twice the length of the fade passes, yet the gain must stay at 1. Only after ResumeGame
        // does the second of fading run down.
        h.StepSeconds(2f);
        Assert.True(hum.IsStopping);
        Assert.Equal(1f, hum.Voice!.FadeGain);
        GameEntry.Base!.ResumeGame();
        h.StepSeconds(1.1f);
        Assert.Null(Sound.GetSoundAgent(id));
    }

    [Fact]
    public void A_music_id_without_a_row_stops_the_music_and_leaves_silence()
    {
        LoadTables();
        Started(Sound.PlayMusic(1));
        using var log = new LogCapture();
        Assert.Null(Sound.PlayMusic(99));
        Assert.True(log.Contains(LogLevel.Warning, "Can not load music '99' from data table."));
        // The current id is cleared at once, while the old track still needs its second to fade;
        // the group is therefore checked only after 1.1 s.
        Assert.Null(Sound.GetMusicSerialId());
        h.StepSeconds(1.1f);
        Assert.Equal(0, Sound.GetSoundGroup("Music")!.PlayingCount);
        Assert.Empty(Sound.Backend.Voices);
    }

    [Fact]
    public void Without_the_music_table_the_music_stops_and_nothing_plays()
    {
        LoadTables(music: false);
        using var log = new LogCapture();
        Assert.Null(Sound.PlayMusic(1));
        Assert.True(log.Contains(LogLevel.Warning, "DRMusic does not exist, please make sure the DRMusic data table has been loaded and try again.."));
        // A few frames are stepped so that a sound starting late would be noticed.
        h.Step(3);
        Assert.Empty(Sound.Backend.Voices);
    }

    [Fact]
    public void Stop_music_without_music_does_nothing()
    {
        using var log = new LogCapture();
        Sound.StopMusic();
        Assert.Empty(log.Lines);
        Assert.Null(Sound.GetMusicSerialId());
    }

    [Theory]
    [InlineData(99, false, "Can not load sound '99' from data table.")]
    [InlineData(1, false, "Can not load sound '1' from data table.")]
    [InlineData(99, true, "Can not load UI sound '99' from data table.")]
    public void A_sound_id_without_a_row_plays_nothing(int id, bool ui, string warning)
    {
        LoadTables();
        using var log = new LogCapture();
        // Id 1 has a row among the interface sounds and the music but none among the game sounds,
        // so the second case also shows that the tables are kept apart.
        Assert.Null(ui ? Sound.PlayUISound(id) : Sound.PlaySound(id));
        Assert.True(log.Contains(LogLevel.Warning, warning));
        h.Step(3);
        Assert.Empty(Sound.Backend.Voices);
    }

    [Fact]
    public void A_game_sound_plays_with_the_row_s_priority_loop_volume_and_blend()
    {
        LoadTables();
        // The expected values are read from the shipped row, so retuning the table does not break
        // the test. Only the distance is compared with a default.
        var row = GameEntry.DataTable!.GetDataTable<DRSound>()!.GetDataRow(6)!;
        var agent = Started(Sound.PlaySound(6));
        Assert.Equal("Sound", agent.Group.Name);
        Assert.Equal(AssetUtility.GetSoundAsset(row.AssetName), agent.SoundAssetName);
        Assert.Equal(row.Priority, agent.Priority);
        Assert.Equal(row.Loop, agent.Voice!.Loop);
        Assert.Equal(row.Volume, agent.VolumeInSoundGroup);
        Assert.Equal(row.SpatialBlend, agent.SpatialBlend);
        Assert.Equal(PlaySoundParams.DefaultMaxDistance, agent.MaxDistance);
        Assert.False(agent.Voice.Clip.Streamed);
    }

    [Fact]
    public void A_looping_sound_bound_to_a_node_ends_with_it()
    {
        LoadTables();
        var node = h.Engine.Scenes.StartupScene.CreateNode("Magnet");
        node.LocalPosition = new System.Numerics.Vector3(200, 0, 385);
        int id = Started(Sound.PlaySound(6, node)).SerialId;
        Assert.Same(node, Sound.GetSoundAgent(id)!.BindingNode);
        // Half a second with the node alive shows that the loop goes on by itself, so the later
        // end must come from destroying the node.
        h.Step(30);
        Assert.NotNull(Sound.GetSoundAgent(id));
        h.Engine.Scenes.Destroy(node);
        h.StepSeconds(0.5f);
        Assert.Null(Sound.GetSoundAgent(id));
    }

    [Fact]
    public void An_interface_sound_plays_once_and_flat()
    {
        LoadTables();
        var row = GameEntry.DataTable!.GetDataTable<DRUISound>()!.GetDataRow(1)!;
        var agent = Started(Sound.PlayUISound(1));
        Assert.Equal("UISound", agent.Group.Name);
        Assert.Equal(AssetUtility.GetUISoundAsset(row.AssetName), agent.SoundAssetName);
        Assert.Equal(row.Priority, agent.Priority);
        Assert.Equal(row.Volume, agent.VolumeInSoundGroup);
        Assert.False(agent.Voice!.Loop);
        // A blend of 0 makes the sound flat: it has no place in the scene.
        Assert.Equal(0f, agent.SpatialBlend);
    }

    [Fact]
    public void Every_row_of_the_sound_tables_plays()
    {
        LoadTables();
        var ids = new List<int?>();
        foreach (var row in GameEntry.DataTable!.GetDataTable<DRSound>()!.GetAllDataRows())
        {
            // The requests are made before any waiting, so the files load side by side. A refused
            // one adds a null, which WaitStarted reports.
            ids.Add(Sound.PlaySound(row.Id));
        }

        foreach (var row in GameEntry.DataTable!.GetDataTable<DRUISound>()!.GetAllDataRows())
        {
            ids.Add(Sound.PlayUISound(row.Id));
        }

        WaitStarted([.. ids]);

        // One track at a time: a second request would stop the first while it loads.
        foreach (var row in GameEntry.DataTable!.GetDataTable<DRMusic>()!.GetAllDataRows())
        {
            WaitStarted(Sound.PlayMusic(row.Id));
        }
    }

    [Fact]
    public void A_busy_scene_keeps_its_alarm_and_drops_clicks()
    {
        LoadTables();
        var group = Sound.GetSoundGroup("Sound")!;
        var hums = new List<SoundAgent>();
        // Fills each slot of the group with a running loop, so that the next sound can only start
        // by taking a slot from one of them.
        for (int i = 0; i < group.SlotCount; i++)
        {
            hums.Add(Started(Sound.PlaySound(6)));
        }

        Assert.Equal(group.SlotCount, group.PlayingCount);
        var alarm = Started(Sound.PlaySound(2));
        Assert.Equal(group.SlotCount, group.PlayingCount);
        // Agents are reused, so the hum that gave way shows up either as a free agent or as one
        // that now carries the alarm's serial id. Exactly one may have done so.
        Assert.Single(hums, a => !a.IsOccupied || a.SerialId == alarm.SerialId);

        // The click's clip loads first; then it is refused by a group full of more important sounds.
        int? click = Sound.PlaySound(21);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Started cannot be used here, since the click is expected never to start. The loop waits
        // only for its loading to end.
        while (Sound.IsLoadingSound(click!.Value) && clock.Elapsed.TotalSeconds < 10)
        {
            h.Step();
            Thread.Sleep(1);
        }

        // Tells a refused click from a wait that ran out: its loading must be over and still no
        // agent may hold it.
        Assert.False(Sound.IsLoadingSound(click.Value));
        Assert.Null(Sound.GetSoundAgent(click.Value));
        Assert.NotNull(Sound.GetSoundAgent(alarm.SerialId));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mute_saves_only_when_asked(bool saveState)
    {
        Sound.Mute("Music", true, saveState);
        Assert.True(Sound.IsMuted("Music"));
        Assert.True(Sound.GetSoundGroup("Music")!.Mute);
        Assert.Equal(saveState, Setting.HasSetting(Constant.Setting.MusicMuted));
        bool onDisk = SavedBool(Constant.Setting.MusicMuted, out bool saved);
        Assert.Equal(saveState, onDisk);
        // Without the key on disk the bool is only what GetBool gives for a missing setting, so it
        // is not checked.
        if (saveState)
        {
            Assert.True(saved);
        }
    }

    [Fact]
    public void Mute_without_saving_leaves_the_saved_flag_as_it_was()
    {
        Sound.Mute("Music", false, true);
        Sound.Mute("Music", true, false);
        Assert.True(Sound.IsMuted("Music"));
        Assert.True(SavedBool(Constant.Setting.MusicMuted, out bool saved));
        Assert.False(saved);
        // The default passed in is true, so false can only come from the stored value.
        Assert.False(Setting.GetBool(Constant.Setting.MusicMuted, true));
    }

    [Theory]
    [InlineData("Sound", 0.5f, 0.5f)]
    [InlineData("Music", 0.3f, 0.3f)]
    [InlineData("UISound", 1.5f, 1f)]
    public void Set_volume_saves_at_once(string group, float volume, float stored)
    {
        Sound.SetVolume(group, volume);
        Assert.Equal(stored, Sound.GetVolume(group));
        // Builds the key from the group name, so Music is stored under Setting.MusicVolume.
        string key = "Setting." + group + "Volume";
        Assert.Equal(stored, Setting.GetFloat(key));
        // The second store reads the file, which shows the value was written without a separate
        // save. A volume of 1.5 is limited to 1 before it is stored.
        Assert.Equal(stored, new SettingStore(Setting.FilePath).GetFloat(key));
        Assert.False(Setting.HasUnsavedChanges);
    }

    [Fact]
    public void Volume_and_mute_reach_the_playing_sounds()
    {
        LoadTables();
        var agent = Started(Sound.PlaySound(4));
        Sound.SetVolume("Sound", 0.5f);
        Assert.Equal(0.5f, agent.Voice!.Volume, 3);
        Sound.Mute("Sound", true, false);
        Assert.Equal(0f, agent.EffectiveVolume);
        Sound.Mute("Sound", false, false);
        // Muting sets the effective volume to 0 but does not overwrite the group's volume, so
        // unmuting brings 0.5 back.
        Assert.Equal(0.5f, agent.EffectiveVolume, 3);
    }

    /// <summary>
    /// Names are case-sensitive, so music is as unknown as Voices. Null and empty share a message
    /// that quotes no name.
    /// </summary>
    public static TheoryData<string?, string> BadGroups => new()
    {
        { null, "Sound group is invalid." },
        { "", "Sound group is invalid." },
        { "Voices", "Sound group 'Voices' is invalid." },
        { "music", "Sound group 'music' is invalid." },
    };

    [Theory]
    [MemberData(nameof(BadGroups))]
    public void Bad_group_names_warn_and_change_nothing(string? name, string warning)
    {
        int settings = Setting.Count;
        using var log = new LogCapture();
        // An unknown group reads as silent: muted, with volume 0.
        Assert.True(Sound.IsMuted(name));
        Assert.Equal(0f, Sound.GetVolume(name));
        Sound.Mute(name, true, true);
        Sound.SetVolume(name, 0.2f);
        Assert.Equal(4, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text == warning));
        // Four calls, four warnings and no other entry: each call must warn exactly once.
        Assert.Equal(4, log.Entries.Count);
        Assert.Equal(settings, Setting.Count);
        Assert.All(Sound.GetAllSoundGroups(), g => Assert.False(g.Mute));
        Assert.All(Sound.GetAllSoundGroups(), g => Assert.Equal(1f, g.Volume));
    }

    [Fact]
    public void Mute_game_sound_silences_every_group_without_saving()
    {
        LoadTables();
        // Saves an unmuted flag first, so the file would show it if MuteGameSound wrote its own
        // state.
        Sound.Mute("Sound", false, true);
        Sound.MuteGameSound(true);
        Assert.All(new[] { "Sound", "UISound", "Music" }, g => Assert.True(Sound.IsMuted(g)));
        Assert.True(SavedBool(Constant.Setting.SoundMuted, out bool saved));
        Assert.False(saved);
        Assert.False(Setting.HasSetting(Constant.Setting.MusicMuted));
        Sound.MuteGameSound(false);
        Assert.All(new[] { "Sound", "UISound", "Music" }, g => Assert.False(Sound.IsMuted(g)));
    }

    [Fact]
    public void Advertisement_muting_does_nothing_while_its_flag_is_off()
    {
        Assert.False(Sound.IsNeedMuteSound());
        using var log = new LogCapture();
        Sound.ChangeMuteStateOnAd(true);
        Assert.Empty(log.Lines);
        Assert.False(Sound.IsMuted("Music"));
    }

    [Theory]
    [InlineData(true, "静音状态：True")]
    [InlineData(false, "静音状态：False")]
    public void Advertisement_muting_follows_the_flag(bool mute, string line)
    {
        // Starts from the opposite state, so the final state can only come from the advertisement
        // call.
        Sound.MuteGameSound(!mute);
        Sound.SetIsNeedMuteSound(true);
        Assert.True(Sound.IsNeedMuteSound());
        using var log = new LogCapture();
        Sound.ChangeMuteStateOnAd(mute);
        Assert.True(log.Contains(LogLevel.Info, line));
        Assert.All(new[] { "Sound", "UISound", "Music" }, g => Assert.Equal(mute, Sound.IsMuted(g)));
    }

    [Fact]
    public void The_groups_are_configured_for_the_game()
    {
        var music = Sound.GetSoundGroup("Music")!;
        // Two slots let the old track fade out while the new one fades in.
        Assert.Equal(2, music.SlotCount);
        Assert.True(music.StreamClips);
        Assert.Equal(AudioTimeBase.Real, music.FadeTimeBase);
        Assert.Equal(24, Sound.GetSoundGroup("Sound")!.SlotCount);
        // Game sounds fade in game time and hold during a pause, while music and interface sounds
        // use real time and go on; the two pause tests rest on this.
        Assert.Equal(AudioTimeBase.Game, Sound.GetSoundGroup("Sound")!.FadeTimeBase);
        Assert.Equal(4, Sound.GetSoundGroup("UISound")!.SlotCount);
        Assert.Equal(AudioTimeBase.Real, Sound.GetSoundGroup("UISound")!.FadeTimeBase);
        Assert.False(Sound.Backend.IsAudible);
    }
}

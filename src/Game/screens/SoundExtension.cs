using System.Globalization;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Entities;
using Wrecktown.Framework.Settings;
using Wrecktown.Framework.Sound;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.DataRows;

namespace Wrecktown.Game.Screens;

/// <summary>
/// Music, game sounds and interface sounds by their table ids, and the mute flags and volumes of the sound groups
/// with their saved settings. At most one music track plays: every new request first fades the running one out.
/// Main thread only.
/// </summary>
public static class SoundExtension
{
    /// <summary>Fade-in of a new music track and fade-out of a stopped one, in seconds.</summary>
    public const float FadeVolumeDuration = 1f;

    private const string MusicGroupName = "Music";
    private const string SoundGroupName = "Sound";
    private const string UISoundGroupName = "UISound";
    private const int MusicPriority = 64;

    private static int? s_MusicSerialId;

    // The player the music id belongs to: a later player (a new run in the same process) never stops a stranger.
    private static SoundPlayer? s_MusicPlayer;

    private static bool m_IsNeedMuteSound;

    /// <summary>
    /// Stops the music playing, then plays the <see cref="DRMusic"/> row's track in a loop with a fade-in. Empty when the
    /// table is not loaded or has no such row; the previous track is stopped all the same, leaving silence.
    /// </summary>
    public static int? PlayMusic(this SoundPlayer soundPlayer, int musicId, object? userData = null)
    {
        soundPlayer.StopMusic();

        var dtMusic = GameEntry.DataTable?.GetDataTable<DRMusic>();
        if (dtMusic == null)
        {
            Log.Warning("DRMusic does not exist, please make sure the DRMusic data table has been loaded and try again..");
            return null;
        }

        var drMusic = dtMusic.GetDataRow(musicId);
        if (drMusic == null)
        {
            Log.Warning("Can not load music '{0}' from data table.", musicId);
            return null;
        }

        var playSoundParams = new PlaySoundParams
        {
            Priority = MusicPriority,
            Loop = true,
            VolumeInSoundGroup = 1f,
            FadeInSeconds = FadeVolumeDuration,
            SpatialBlend = 0f,
        };
        s_MusicSerialId = soundPlayer.PlaySound(AssetUtility.GetMusicAsset(drMusic.AssetName), MusicGroupName, Constant.AssetPriority.MusicAsset, playSoundParams, null, userData);
        s_MusicPlayer = soundPlayer;
        return s_MusicSerialId;
    }

    /// <summary>Fades the music playing out over <see cref="FadeVolumeDuration"/>; nothing when none plays.</summary>
    public static void StopMusic(this SoundPlayer soundPlayer)
    {
        if (!s_MusicSerialId.HasValue)
        {
            return;
        }

        if (ReferenceEquals(s_MusicPlayer, soundPlayer))
        {
            soundPlayer.StopSound(s_MusicSerialId.Value, FadeVolumeDuration);
        }

        s_MusicSerialId = null;
        s_MusicPlayer = null;
    }

    /// <summary>The serial id of the music playing, empty when none.</summary>
    public static int? GetMusicSerialId(this SoundPlayer soundPlayer) =>
        ReferenceEquals(s_MusicPlayer, soundPlayer) ? s_MusicSerialId : null;

    /// <summary>Plays the <see cref="DRSound"/> row in the group "Sound", following the entity's node if one is given.</summary>
    public static int? PlaySound(this SoundPlayer soundPlayer, int soundId, Entity? bindingEntity = null, object? userData = null) =>
        PlaySoundRow(soundPlayer, soundId, bindingEntity?.Node, userData);

    /// <summary>
    /// Plays the row following a node, such as a disaster's copy: a looping sound then ends with its node instead of
    /// playing on until the next scene change.
    /// </summary>
    public static int? PlaySound(this SoundPlayer soundPlayer, int soundId, SceneNode bindingNode, object? userData = null) =>
        PlaySoundRow(soundPlayer, soundId, bindingNode, userData);

    private static int? PlaySoundRow(SoundPlayer soundPlayer, int soundId, SceneNode? bindingNode, object? userData)
    {
        var drSound = GameEntry.DataTable?.GetDataTable<DRSound>()?.GetDataRow(soundId);
        if (drSound == null)
        {
            Log.Warning("Can not load sound '{0}' from data table.", soundId);
            return null;
        }

        return soundPlayer.PlaySound(drSound.AssetPath, SoundGroupName, Constant.AssetPriority.SoundAsset, drSound.PlayParams, bindingNode, userData);
    }

    /// <summary>Plays the <see cref="DRUISound"/> row in the group "UISound", once and flat.</summary>
    public static int? PlayUISound(this SoundPlayer soundPlayer, int uiSoundId, object? userData = null)
    {
        var drUISound = GameEntry.DataTable?.GetDataTable<DRUISound>()?.GetDataRow(uiSoundId);
        if (drUISound == null)
        {
            Log.Warning("Can not load UI sound '{0}' from data table.", uiSoundId);
            return null;
        }

        var playSoundParams = new PlaySoundParams
        {
            Priority = drUISound.Priority,
            Loop = false,
            VolumeInSoundGroup = drUISound.Volume,
            SpatialBlend = 0f,
        };
        return soundPlayer.PlaySound(AssetUtility.GetUISoundAsset(drUISound.AssetName), UISoundGroupName, Constant.AssetPriority.UISoundAsset, playSoundParams, null, userData);
    }

    /// <summary>The group's mute flag; true for a missing or unknown group name.</summary>
    public static bool IsMuted(this SoundPlayer soundPlayer, string? soundGroupName)
    {
        var soundGroup = FindGroup(soundPlayer, soundGroupName);
        return soundGroup == null || soundGroup.Mute;
    }

    /// <summary>Sets the group's mute flag; with <paramref name="saveState"/> also stores it under "Setting.{0}Muted" and saves.</summary>
    public static void Mute(this SoundPlayer soundPlayer, string? soundGroupName, bool mute, bool saveState)
    {
        var soundGroup = FindGroup(soundPlayer, soundGroupName);
        if (soundGroup == null)
        {
            return;
        }

        soundGroup.Mute = mute;
        if (saveState)
        {
            var setting = Settings();
            setting.SetBool(Key(Constant.Setting.SoundGroupMuted, soundGroup.Name), mute);
            setting.Save();
        }
    }

    /// <summary>The group's volume; 0 for a missing or unknown group name.</summary>
    public static float GetVolume(this SoundPlayer soundPlayer, string? soundGroupName)
    {
        var soundGroup = FindGroup(soundPlayer, soundGroupName);
        return soundGroup?.Volume ?? 0f;
    }

    /// <summary>Sets the group's volume (0–1), stores it under "Setting.{0}Volume" and saves at once.</summary>
    public static void SetVolume(this SoundPlayer soundPlayer, string? soundGroupName, float volume)
    {
        var soundGroup = FindGroup(soundPlayer, soundGroupName);
        if (soundGroup == null)
        {
            return;
        }

        soundGroup.Volume = volume;
        var setting = Settings();
        setting.SetFloat(Key(Constant.Setting.SoundGroupVolume, soundGroup.Name), soundGroup.Volume);
        setting.Save();
    }

    /// <summary>Mutes or unmutes all three groups without saving, so the next start restores the saved flags.</summary>
    public static void MuteGameSound(this SoundPlayer soundPlayer, bool mute)
    {
        soundPlayer.Mute(SoundGroupName, mute, false);
        soundPlayer.Mute(UISoundGroupName, mute, false);
        soundPlayer.Mute(MusicGroupName, mute, false);
    }

    /// <summary>Whether advertisements silence the game.</summary>
    public static bool IsNeedMuteSound(this SoundPlayer soundPlayer) => m_IsNeedMuteSound;

    public static void SetIsNeedMuteSound(this SoundPlayer soundPlayer, bool isNeedMute) => m_IsNeedMuteSound = isNeedMute;

    /// <summary>While advertisements silence the game, mutes or unmutes it; otherwise does nothing.</summary>
    public static void ChangeMuteStateOnAd(this SoundPlayer soundPlayer, bool mute)
    {
        if (!m_IsNeedMuteSound)
        {
            return;
        }

        Log.Info("静音状态：{0}", mute ? "True" : "False");
        soundPlayer.MuteGameSound(mute);
    }

    private static SoundGroup? FindGroup(SoundPlayer soundPlayer, string? soundGroupName)
    {
        if (string.IsNullOrEmpty(soundGroupName))
        {
            Log.Warning("Sound group is invalid.");
            return null;
        }

        var soundGroup = soundPlayer.GetSoundGroup(soundGroupName);
        if (soundGroup == null)
        {
            Log.Warning("Sound group '{0}' is invalid.", soundGroupName);
        }

        return soundGroup;
    }

    private static string Key(string format, string soundGroupName) =>
        string.Format(CultureInfo.InvariantCulture, format, soundGroupName);

    private static SettingStore Settings() =>
        GameEntry.Setting ?? throw new InvalidOperationException("The settings store is not registered with the entry component.");
}

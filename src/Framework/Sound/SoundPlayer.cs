using System.Numerics;
using Wrecktown.Engine.Audio;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Pooling;

namespace Wrecktown.Framework.Sound;

/// <summary>
/// Plays sounds in named groups through an audio backend. A request names an asset, a group, a load priority and
/// its <see cref="PlaySoundParams"/>, and gets a serial id at once; the clip loads through the asset source (once
/// per asset; later requests start at once) and the result is raised queued on the event hub as
/// <see cref="PlaySoundSuccessEventArgs"/> or <see cref="PlaySoundFailureEventArgs"/> with the caller's user data.
/// Each frame the player works out every sound's volume (sound × group × distance, silent when muted) and pan from
/// the main camera, and moves the backend on. Main thread only.
/// </summary>
public sealed partial class SoundPlayer : FrameworkModule
{
    /// <summary>Fade of a looping sound whose binding node went away.</summary>
    public const float UnboundLoopFadeOutSeconds = 0.25f;

    private readonly List<SoundGroup> m_GroupList = new();
    private readonly Dictionary<string, SoundGroup> m_Groups = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SoundAgent> m_Playing = new();
    private readonly bool m_OwnsBackend;
    private int m_Serial;
    private long m_StartOrder;
    private bool m_ShutDown;
    private bool m_HasListener;
    private Vector3 m_ListenerPosition;
    private Vector3 m_ListenerRight = Vector3.UnitX;

    /// <summary>A player on <paramref name="backend"/>; without one it plays silently (headless).</summary>
    public SoundPlayer(IAudioBackend? backend = null)
    {
        m_OwnsBackend = backend == null;
        Backend = backend ?? new SilentAudioBackend();
    }

    public override int Priority => ModulePriority.Sound;

    public IAudioBackend Backend { get; }

    public int SoundGroupCount => m_GroupList.Count;

    /// <summary>
    /// Adds a group with <paramref name="slotCount"/> playing slots. Throws when the name is empty or taken.
    /// Configure its flags on the returned group.
    /// </summary>
    public SoundGroup AddSoundGroup(string soundGroupName, int slotCount)
    {
        ArgumentException.ThrowIfNullOrEmpty(soundGroupName);
        ArgumentOutOfRangeException.ThrowIfNegative(slotCount);
        if (m_Groups.ContainsKey(soundGroupName))
        {
            throw new InvalidOperationException($"Sound group '{soundGroupName}' already exists.");
        }

        var group = new SoundGroup(this, soundGroupName, slotCount);
        m_Groups.Add(soundGroupName, group);
        m_GroupList.Add(group);
        return group;
    }

    public bool HasSoundGroup(string? soundGroupName) =>
        !string.IsNullOrEmpty(soundGroupName) && m_Groups.ContainsKey(soundGroupName);

    /// <summary>The group of that name, or null for none (or an empty name).</summary>
    public SoundGroup? GetSoundGroup(string? soundGroupName) =>
        string.IsNullOrEmpty(soundGroupName) ? null : m_Groups.GetValueOrDefault(soundGroupName);

    /// <summary>Every group, in the order added.</summary>
    public SoundGroup[] GetAllSoundGroups() => [.. m_GroupList];

    /// <summary>
    /// Plays <paramref name="soundAssetName"/> in the group, following <paramref name="bindingNode"/> when given
    /// (a positional sound without a node is heard at the listener). <paramref name="priority"/> is the asset load
    /// priority. Returns the serial id at once; the outcome arrives as an event.
    /// </summary>
    public int PlaySound(string soundAssetName, string soundGroupName, int priority = 0, PlaySoundParams? playSoundParams = null, SceneNode? bindingNode = null, object? userData = null) =>
        Request(soundAssetName, soundGroupName, priority, playSoundParams, bindingNode, null, userData);

    /// <summary>Plays the sound at a fixed place in the world.</summary>
    public int PlaySound(string soundAssetName, string soundGroupName, int priority, PlaySoundParams? playSoundParams, Vector3 worldPosition, object? userData = null) =>
        Request(soundAssetName, soundGroupName, priority, playSoundParams, null, worldPosition, userData);

    /// <summary>
    /// The slot holding the sound of that serial id (playing, paused or fading out), or null. The slot takes the next
    /// sound once this one stops: keep the serial id, not the slot.
    /// </summary>
    public SoundAgent? GetSoundAgent(int serialId) => m_Playing.GetValueOrDefault(serialId);

    /// <summary>Sounds in a slot (playing, paused or fading out) over all groups.</summary>
    public int PlayingSoundCount => m_Playing.Count;

    /// <summary>
    /// Stops the sound of that serial id: one still loading never starts; a playing one fades out over
    /// <paramref name="fadeOutSeconds"/> on its group's clock. False when the id is neither loading nor playing.
    /// </summary>
    public bool StopSound(int serialId, float fadeOutSeconds = 0f)
    {
        if (CancelLoading(serialId))
        {
            return true;
        }

        if (!m_Playing.TryGetValue(serialId, out var agent))
        {
            return false;
        }

        Backend.Stop(agent.Voice!, fadeOutSeconds);
        ReleaseIfStopped(agent);
        return true;
    }

    /// <summary>Stops every sound of every group, fading out over <paramref name="fadeOutSeconds"/>.</summary>
    public void StopAllLoadedSounds(float fadeOutSeconds = 0f)
    {
        foreach (var group in m_GroupList)
        {
            group.StopAllLoadedSounds(fadeOutSeconds);
        }
    }

    /// <summary>Fades the sound out and holds it; false when no such sound plays.</summary>
    public bool PauseSound(int serialId, float fadeOutSeconds = 0f)
    {
        if (!m_Playing.TryGetValue(serialId, out var agent))
        {
            return false;
        }

        Backend.Pause(agent.Voice!, fadeOutSeconds);
        return true;
    }

    /// <summary>Carries on a paused sound, fading in over <paramref name="fadeInSeconds"/>; false when no such sound is held.</summary>
    public bool ResumeSound(int serialId, float fadeInSeconds = 0f)
    {
        if (!m_Playing.TryGetValue(serialId, out var agent))
        {
            return false;
        }

        Backend.Resume(agent.Voice!, fadeInSeconds);
        return true;
    }

    protected internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (m_ShutDown)
        {
            return;
        }

        UpdateListener();
        var groups = m_GroupList;
        for (int g = 0; g < groups.Count; g++)
        {
            var agents = groups[g].Agents;
            for (int i = 0; i < agents.Count; i++)
            {
                if (agents[i].IsOccupied)
                {
                    Mix(agents[i]);
                }
            }
        }

        Backend.Update(elapseSeconds, realElapseSeconds);

        for (int g = 0; g < groups.Count; g++)
        {
            var agents = groups[g].Agents;
            for (int i = 0; i < agents.Count; i++)
            {
                ReleaseIfStopped(agents[i]);
            }
        }
    }

    protected internal override void Shutdown()
    {
        if (m_ShutDown)
        {
            return;
        }

        StopAllLoadingSounds();
        StopAllLoadedSounds();
        UnloadClips();
        m_ShutDown = true;
        if (m_OwnsBackend)
        {
            Backend.Dispose();
        }
    }

    /// <summary>Applies a change of the group's mute or volume to its sounds at once.</summary>
    internal void Refresh(SoundGroup group)
    {
        foreach (var agent in group.Agents)
        {
            if (agent.IsOccupied)
            {
                Mix(agent);
            }
        }
    }

    internal void Refresh(SoundAgent agent)
    {
        if (agent.IsOccupied)
        {
            Mix(agent);
        }
    }

    private int Request(string soundAssetName, string soundGroupName, int priority, PlaySoundParams? playSoundParams, SceneNode? bindingNode, Vector3? worldPosition, object? userData)
    {
        ArgumentException.ThrowIfNullOrEmpty(soundAssetName);
        int serialId = ++m_Serial;
        if (m_ShutDown)
        {
            // Destroy hooks may still ask for sounds while the game closes: nothing plays any more.
            return serialId;
        }

        var p = playSoundParams?.Clone() ?? new PlaySoundParams();
        var group = GetSoundGroup(soundGroupName);
        if (group == null)
        {
            Fail(serialId, soundAssetName, soundGroupName ?? string.Empty, PlaySoundErrorCode.SoundGroupNotExist, $"Sound group '{soundGroupName}' does not exist.", userData);
            return serialId;
        }

        if (group.SlotCount == 0)
        {
            Fail(serialId, soundAssetName, group.Name, PlaySoundErrorCode.SoundGroupHasNoAgent, $"Sound group '{group.Name}' has no playing slot.", userData);
            return serialId;
        }

        var pending = new PendingSound(serialId, soundAssetName, group, priority, p, bindingNode, worldPosition, userData, RealTime);
        LoadAndStart(pending);
        return serialId;
    }

    /// <summary>Puts the sound in a slot of its group and starts its voice; reports the outcome.</summary>
    private void Start(PendingSound pending, AudioClip clip)
    {
        var group = pending.Group;
        var agent = group.PickSlot(pending.Params.Priority);
        if (agent == null)
        {
            Fail(pending, PlaySoundErrorCode.IgnoredDueToLowPriority,
                $"Sound group '{group.Name}' is full of sounds more important than priority {pending.Params.Priority}.", log: false);
            return;
        }

        if (agent.IsOccupied)
        {
            // Replaced: the old sound makes way at once.
            Backend.Stop(agent.Voice!, 0f);
            ReleaseIfStopped(agent);
        }

        UpdateListener();
        agent.Assign(pending.SerialId, pending.AssetName, pending.Params, pending.BindingNode, pending.WorldPosition, pending.UserData, ++m_StartOrder);
        Measure(agent, out float volume, out bool muted, out float pan);
        var settings = AudioVoiceSettings.Default;
        settings.Volume = volume;
        settings.Muted = muted;
        settings.Pan = pan;
        settings.Loop = pending.Params.Loop;
        settings.Pitch = pending.Params.Pitch;
        settings.StartTime = pending.Params.Time;
        settings.FadeInSeconds = pending.Params.FadeInSeconds;
        settings.FadeTimeBase = group.FadeTimeBase;
        if (!Backend.TryPlay(clip, settings, out var voice, out var error))
        {
            agent.Clear();
            Fail(pending, PlaySoundErrorCode.PlayFailure, error);
            return;
        }

        agent.Attach(voice);
        m_Playing[agent.SerialId] = agent;
        var hub = Framework?.GetModule<EventHub>();
        hub?.Fire(this, RecyclePool.Acquire<PlaySoundSuccessEventArgs>().Fill(pending.SerialId, pending.AssetName, agent, RealTime - pending.RequestTime, pending.UserData));
    }

    private void Fail(PendingSound pending, PlaySoundErrorCode code, string message, bool log = true) =>
        Fail(pending.SerialId, pending.AssetName, pending.Group.Name, code, message, pending.UserData, log);

    private void Fail(int serialId, string assetName, string groupName, PlaySoundErrorCode code, string message, object? userData, bool log = true)
    {
        if (log)
        {
            Log.Warning($"Play sound '{assetName}' in sound group '{groupName}' failure, error message '{message}'.");
        }

        var hub = Framework?.GetModule<EventHub>();
        hub?.Fire(this, RecyclePool.Acquire<PlaySoundFailureEventArgs>().Fill(serialId, assetName, groupName, code, message, userData));
    }

    private void Mix(SoundAgent agent)
    {
        var voice = agent.Voice!;
        if (voice.State == AudioVoiceState.Stopped)
        {
            return;
        }

        var node = agent.BindingNode;
        if (node != null)
        {
            if (node.IsDestroyed || node.Scene == null)
            {
                // The node is gone: the sound stays where it was heard last; a loop would outlive it for good.
                agent.BindingNode = null;
                if (voice.Loop && !voice.IsStopping)
                {
                    Backend.Stop(voice, UnboundLoopFadeOutSeconds);
                }
            }
            else
            {
                agent.WorldPosition = node.Position;
            }
        }

        Measure(agent, out float volume, out bool muted, out float pan);
        voice.Volume = volume;
        voice.Muted = muted;
        voice.Pan = pan;
    }

    private void Measure(SoundAgent agent, out float volume, out bool muted, out float pan)
    {
        float gain = 1f;
        pan = agent.PanStereo;
        if (agent.SpatialBlend > 0 && agent.HasWorldPosition && m_HasListener)
        {
            SoundSpatializer.Compute(m_ListenerPosition, m_ListenerRight, agent.WorldPosition, agent.SpatialBlend, agent.MinDistance, agent.MaxDistance, out gain, out float side);
            pan = Math.Clamp(pan + side, -1f, 1f);
        }

        volume = agent.VolumeInSoundGroup * agent.Group.Volume * gain;
        muted = agent.Group.Mute || agent.MuteInSoundGroup;
    }

    private void UpdateListener()
    {
        var engine = Framework?.Node.Engine;
        var camera = engine?.Render.MainCamera;
        m_HasListener = camera != null;
        if (camera != null)
        {
            m_ListenerPosition = camera.Node.Position;
            m_ListenerRight = camera.Node.Right;
        }
    }

    private void ReleaseIfStopped(SoundAgent agent)
    {
        var voice = agent.Voice;
        if (voice == null || voice.State != AudioVoiceState.Stopped)
        {
            return;
        }

        m_Playing.Remove(agent.SerialId);
        agent.Clear();
    }

    /// <summary>Real seconds since the engine started; requests measure their load time with it.</summary>
    private float RealTime => Framework?.Node.Engine?.Clock.UnscaledTime ?? 0f;
}

/*
 * Takes a sound request from its asset name to a decoded clip, then hands it to Start or Fail.
 * LoadAndStart plays a kept clip at once, joins a load already running for the same key, or begins
 * a new one. The source's answer comes back through ClipLoad to OnClipLoaded or OnClipFailed,
 * which settle the waiting requests. A request that waits is held both in m_Loading, by serial id,
 * and in its load's Waiting list; cancelling takes it out of the first only.
 */
using System.Numerics;
using Wrecktown.Engine.Audio;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Resources;

namespace Wrecktown.Framework.Sound;

/// <summary>Loading clips: one load per asset whatever the number of requests, loaded clips kept for later plays.</summary>
public sealed partial class SoundPlayer
{
    private readonly Dictionary<int, PendingSound> m_Loading = new();
    private readonly Dictionary<ClipKey, AudioClip> m_Clips = new();
    private readonly Dictionary<ClipKey, ClipLoad> m_ClipLoads = new();

    /// <summary>Where clips come from; when not set, the framework's asset loader.</summary>
    public ISoundAssetSource? AssetSource { get; set; }

    /// <summary>Requests whose clip is still loading.</summary>
    public int LoadingSoundCount => m_Loading.Count;

    /// <summary>Clips loaded and kept for later plays.</summary>
    public int LoadedClipCount => m_Clips.Count;

    public bool IsLoadingSound(int serialId) => m_Loading.ContainsKey(serialId);

    public int[] GetAllLoadingSoundSerialIds() => [.. m_Loading.Keys];

    /// <summary>Every request still loading is dropped: its clip still loads, but it never starts.</summary>
    public void StopAllLoadingSounds()
    {
        // The requests stay in their loads' Waiting lists, so the flag tells the later answer to
        // skip them.
        foreach (var pending in m_Loading.Values)
        {
            pending.Cancelled = true;
        }

        m_Loading.Clear();
    }

    private bool CancelLoading(int serialId)
    {
        if (!m_Loading.Remove(serialId, out var pending))
        {
            return false;
        }

        pending.Cancelled = true;
        return true;
    }

    private void LoadAndStart(PendingSound pending)
    {
        // The streaming flag is read now; changing it on the group later affects new requests
        // only.
        var key = new ClipKey(pending.AssetName, pending.Group.StreamClips);
        if (m_Clips.TryGetValue(key, out var clip))
        {
            Start(pending, clip);
            return;
        }

        m_Loading.Add(pending.SerialId, pending);
        if (m_ClipLoads.TryGetValue(key, out var running))
        {
            // The running load keeps the priority of the request that began it; this one's
            // LoadPriority has no effect.
            running.Waiting.Add(pending);
            return;
        }

        // A source built here is kept for later requests; when none can be built the property
        // stays null and the next request tries again.
        var source = AssetSource ??= DefaultSource();
        if (source == null)
        {
            m_Loading.Remove(pending.SerialId);
            Fail(pending, PlaySoundErrorCode.LoadAssetFailure, "The sound player has no asset source and the framework no asset loader.");
            return;
        }

        var load = new ClipLoad(this, key);
        load.Waiting.Add(pending);
        // Registered before the source is called, because an answer whose key is not in
        // m_ClipLoads is ignored.
        m_ClipLoads.Add(key, load);
        source.LoadSoundAsset(pending.AssetName, pending.LoadPriority, load.OnLoaded, load.OnFailed);
    }

    private ISoundAssetSource? DefaultSource()
    {
        var loader = Framework?.GetModule<AssetLoader>();
        return loader == null ? null : new AssetLoaderSoundSource(loader);
    }

    private void OnClipLoaded(ClipLoad load, byte[] data)
    {
        // Removing the key accepts the first answer only. It also happens before decoding, so
        // after a failure the next request for this clip loads it afresh.
        if (m_ShutDown || !m_ClipLoads.Remove(load.Key))
        {
            return;
        }

        if (!Backend.TryLoadClip(load.Key.AssetName, data, load.Key.Streamed, out var clip, out var error))
        {
            FailWaiting(load, PlaySoundErrorCode.DecodeFailure, $"Can not decode '{load.Key.AssetName}': {error}.");
            return;
        }

        m_Clips[load.Key] = clip;
        foreach (var pending in load.Waiting)
        {
            // Both checks must pass: a request cancelled while waiting, even by an earlier turn of
            // this loop, is neither started nor reported.
            if (!pending.Cancelled && m_Loading.Remove(pending.SerialId))
            {
                Start(pending, clip);
            }
        }
    }

    private void OnClipFailed(ClipLoad load, string errorMessage)
    {
        if (m_ShutDown || !m_ClipLoads.Remove(load.Key))
        {
            return;
        }

        FailWaiting(load, PlaySoundErrorCode.LoadAssetFailure, errorMessage);
    }

    private void FailWaiting(ClipLoad load, PlaySoundErrorCode code, string message)
    {
        foreach (var pending in load.Waiting)
        {
            if (!pending.Cancelled && m_Loading.Remove(pending.SerialId))
            {
                Fail(pending, code, message);
            }
        }
    }

    /// <summary>
    /// Shutdown calls this after stopping the sounds, so clips are released once their voices have
    /// been told to stop.
    /// </summary>
    private void UnloadClips()
    {
        foreach (var clip in m_Clips.Values)
        {
            Backend.UnloadClip(clip);
        }

        m_Clips.Clear();
        m_ClipLoads.Clear();
    }

    /// <summary>
    /// Asset and decoding mode together identify a clip: one file played in a streaming group and
    /// in a non-streaming group gives two keys, two loads and two kept clips.
    /// </summary>
    private readonly record struct ClipKey(string AssetName, bool Streamed);

    /// <summary>One request between the call and the start of its voice.</summary>
    private sealed class PendingSound(int serialId, string assetName, SoundGroup group, int loadPriority, PlaySoundParams p, SceneNode? bindingNode, Vector3? worldPosition, object? userData, float requestTime)
    {
        public int SerialId { get; } = serialId;

        public string AssetName { get; } = assetName;

        public SoundGroup Group { get; } = group;

        public int LoadPriority { get; } = loadPriority;

        public PlaySoundParams Params { get; } = p;

        public SceneNode? BindingNode { get; } = bindingNode;

        public Vector3? WorldPosition { get; } = worldPosition;

        public object? UserData { get; } = userData;

        /// <summary>
        /// Real time of the request; one made at 12.0 whose voice starts at 12.5 reports a Duration
        /// of 0.5.
        /// </summary>
        public float RequestTime { get; } = requestTime;

        public bool Cancelled { get; set; }
    }

    /// <summary>One clip on its way in, and the requests waiting for it in request order.</summary>
    private sealed class ClipLoad(SoundPlayer player, ClipKey key)
    {
        public ClipKey Key { get; } = key;

        public List<PendingSound> Waiting { get; } = new();

        public void OnLoaded(byte[] data) => player.OnClipLoaded(this, data);

        public void OnFailed(string errorMessage) => player.OnClipFailed(this, errorMessage);
    }
}

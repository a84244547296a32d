using System.Diagnostics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Time;
using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Resources;

/// <summary>
/// Serves assets by path from the content root (files under "Assets/GameMain") and from the catalogue of
/// code-built assets. Every load is asynchronous: <see cref="LoadAsset"/> only queues the request; queued requests
/// start in priority order (higher first, then first come) with at most <see cref="MaxConcurrentLoads"/> in flight;
/// files are read and checked on the thread pool; the result callback runs on the main thread inside this module's
/// update, in a later frame than the request. Failures arrive as the failure callback with a message that names the
/// path, never as an exception out of the frame.
/// </summary>
public sealed partial class AssetLoader : FrameworkModule
{
    /// <summary>How many loads run at once unless told otherwise.</summary>
    public const int DefaultMaxConcurrentLoads = 4;

    private readonly PriorityQueue<Request, (int Priority, long Sequence)> m_Queue = new();
    private readonly List<Request> m_InFlight = new();
    private readonly List<Action> m_InitCallbacks = new();
    private readonly string m_RootFull;
    private long m_Sequence;
    private long m_UpdateCount;
    private GameClock? m_Clock;
    private Task<string?>? m_InitTask;
    private long m_InitFrame;

    /// <summary>Creates the loader over the folder that holds "Assets/GameMain".</summary>
    public AssetLoader(string contentRoot, int maxConcurrentLoads = DefaultMaxConcurrentLoads)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxConcurrentLoads, 1);
        m_RootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        ContentRoot = m_RootFull;
        MaxConcurrentLoads = maxConcurrentLoads;
    }

    public override int Priority => ModulePriority.Resource;

    /// <summary>The absolute content root.</summary>
    public string ContentRoot { get; }

    /// <summary>Code-built assets by path; they take precedence over files of the same path.</summary>
    public AssetCatalog Catalog { get; } = new();

    /// <summary>Most loads running at once.</summary>
    public int MaxConcurrentLoads { get; }

    /// <summary>
    /// The asset variant (for example "en-us"). While set, a file asset "X/Name.ext" is served from "X/Name.{variant}.ext"
    /// when that file exists. Main thread.
    /// </summary>
    public string? CurrentVariant { get; set; }

    /// <summary>
    /// For runs that must be the same every time (headless, at a fixed step): a read requested in an earlier frame
    /// is waited for in the frame that delivers it, instead of arriving in whichever frame it happens to finish.
    /// A windowed game leaves it off and never waits for the disk.
    /// </summary>
    public bool WaitForReads { get; set; }

    /// <summary>True once <see cref="InitResources"/> has completed.</summary>
    public bool ResourcesInitialized { get; private set; }

    /// <summary>Requests waiting to start.</summary>
    public int QueuedCount => m_Queue.Count;

    /// <summary>Requests started and not yet delivered.</summary>
    public int InFlightCount => m_InFlight.Count;

    /// <summary>
    /// Queues a load and returns at once. Exactly one of the callbacks runs later, on the main thread inside this
    /// module's update, never within this call. Main thread only.
    /// </summary>
    public void LoadAsset(string assetPath, int priority, LoadAssetCallbacks callbacks, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(callbacks);
        var request = new Request(assetPath ?? string.Empty, callbacks, userData, CurrentFrame(), Stopwatch.GetTimestamp(), CurrentVariant);
        m_Queue.Enqueue(request, (-priority, m_Sequence++));
    }

    /// <summary>True when the path is in the catalogue or names an existing file under the content root.</summary>
    public bool HasAsset(string assetPath)
    {
        if (assetPath != null && Catalog.Contains(assetPath))
        {
            return true;
        }

        string? full = AssetPathRules.Resolve(m_RootFull, assetPath!, out _);
        return full != null && File.Exists(full);
    }

    /// <summary>The absolute file path of an asset under the content root. Throws for a path that is absolute or leaves the root.</summary>
    public string ResolveFilePath(string assetPath)
    {
        string? full = AssetPathRules.Resolve(m_RootFull, assetPath, out string? error);
        return full ?? throw new ArgumentException(error, nameof(assetPath));
    }

    /// <summary>
    /// Reads a file asset at once, on the calling thread, for code that needs an already-known file now (tests,
    /// texture caches). False for an unsafe path, a missing file or a read error; the variant applies as for loads.
    /// </summary>
    public bool TryLoadBytes(string assetPath, out byte[] bytes)
    {
        bytes = [];
        string? full = AssetPathRules.Resolve(m_RootFull, assetPath, out _);
        if (full == null)
        {
            return false;
        }

        try
        {
            bytes = File.ReadAllBytes(PickVariant(full, CurrentVariant));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Prepares the resources: checks the content folder off the main thread. <paramref name="onComplete"/> runs on the
    /// main thread inside this module's update in a later frame, also when called again after completion.
    /// </summary>
    public void InitResources(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        m_InitCallbacks.Add(onComplete);
        if (m_InitTask == null)
        {
            m_InitFrame = CurrentFrame();
            string gameMain = Path.Combine(m_RootFull, "Assets", "GameMain");
            m_InitTask = Task.Run(() => CheckContentFolder(gameMain));
        }
        else if (m_InitTask.IsCompleted)
        {
            m_InitFrame = Math.Max(m_InitFrame, CurrentFrame());
        }
    }

    protected internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        m_UpdateCount++;
        m_Clock ??= TryGetClock();
        long now = m_Clock?.FrameCount ?? m_UpdateCount;

        DeliverInit(now);
        DeliverCompleted(now);
        StartQueued();
    }

    /// <summary>
    /// Loads asked for by the modules after this one (procedures, forms, scenes) start reading now rather than
    /// in the next frame's update, so they are delivered a frame sooner; still never in the frame they were asked.
    /// </summary>
    protected internal override void AfterUpdate() => StartQueued();

    protected internal override void Shutdown()
    {
        m_Queue.Clear();
        m_InFlight.Clear();
        m_InitCallbacks.Clear();
    }

    private void StartQueued()
    {
        while (m_InFlight.Count < MaxConcurrentLoads && m_Queue.TryDequeue(out var request, out _))
        {
            if (Catalog.GetBuilder(request.AssetPath) is { } builder)
            {
                // Built on the main thread when delivered: builders create scene nodes.
                request.Builder = builder;
            }
            else
            {
                string? full = AssetPathRules.Resolve(m_RootFull, request.AssetPath, out string? error);
                request.Task = full == null ? Task.FromResult(LoadOutcome.Fail(error!)) : StartRead(request, full);
            }

            m_InFlight.Add(request);
        }
    }

    // Its own method: a lambda in the loop above would make every call of it allocate the closure, load or not.
    private static Task<LoadOutcome> StartRead(Request request, string full) =>
        Task.Run(() => ReadFileAsset(request.AssetPath, full, request.Variant));

    private void DeliverCompleted(long now)
    {
        for (int i = 0; i < m_InFlight.Count; i++)
        {
            var r = m_InFlight[i];
            if (r.Frame >= now)
            {
                continue;
            }

            if (r.Task != null && !r.Task.IsCompleted)
            {
                if (!WaitForReads)
                {
                    continue;
                }

                ((IAsyncResult)r.Task).AsyncWaitHandle.WaitOne();
            }

            m_InFlight.RemoveAt(i);
            i--;
            Deliver(r);
        }
    }

    private void Deliver(Request r)
    {
        LoadOutcome outcome;
        if (r.Builder != null)
        {
            try
            {
                object? built = r.Builder();
                outcome = built == null
                    ? LoadOutcome.Fail($"Asset '{r.AssetPath}' builder returned nothing.")
                    : LoadOutcome.Ok(built);
            }
            catch (Exception e)
            {
                outcome = LoadOutcome.Fail($"Asset '{r.AssetPath}' could not be built: {e.Message}");
            }
        }
        else
        {
            outcome = r.Task!.IsCompletedSuccessfully
                ? r.Task.Result
                : LoadOutcome.Fail($"Can not read asset '{r.AssetPath}': {r.Task.Exception?.GetBaseException().Message}");
        }

        float duration = (float)Stopwatch.GetElapsedTime(r.StartTimestamp).TotalSeconds;
        try
        {
            if (outcome.Asset != null)
            {
                r.Callbacks.Success(r.AssetPath, outcome.Asset, duration, r.UserData);
            }
            else if (r.Callbacks.Failure != null)
            {
                r.Callbacks.Failure(r.AssetPath, outcome.Error!, r.UserData);
            }
            else
            {
                Log.Error(outcome.Error!);
            }
        }
        catch (Exception e)
        {
            Log.Error($"Load callback of asset '{r.AssetPath}' failed: {e}");
        }
    }

    private void DeliverInit(long now)
    {
        if (m_InitTask == null || m_InitFrame >= now || m_InitCallbacks.Count == 0)
        {
            return;
        }

        if (!m_InitTask.IsCompleted)
        {
            if (!WaitForReads)
            {
                return;
            }

            ((IAsyncResult)m_InitTask).AsyncWaitHandle.WaitOne();
        }

        if (!ResourcesInitialized)
        {
            ResourcesInitialized = true;
            string? warning = m_InitTask.IsCompletedSuccessfully ? m_InitTask.Result : m_InitTask.Exception?.GetBaseException().Message;
            if (warning != null)
            {
                Log.Warning(warning);
            }
        }

        var callbacks = m_InitCallbacks.ToArray();
        m_InitCallbacks.Clear();
        foreach (var cb in callbacks)
        {
            try
            {
                cb();
            }
            catch (Exception e)
            {
                Log.Error($"Init resources callback failed: {e}");
            }
        }
    }

    private long CurrentFrame()
    {
        m_Clock ??= TryGetClock();
        return m_Clock?.FrameCount ?? m_UpdateCount;
    }

    private GameClock? TryGetClock()
    {
        var framework = Framework;
        if (framework == null || framework.IsDestroyed || framework.Node.Scene == null)
        {
            return null;
        }

        return framework.Node.Engine?.Clock;
    }

    private sealed class Request(string assetPath, LoadAssetCallbacks callbacks, object? userData, long frame, long startTimestamp, string? variant)
    {
        public string AssetPath { get; } = assetPath;

        public LoadAssetCallbacks Callbacks { get; } = callbacks;

        public object? UserData { get; } = userData;

        /// <summary>The frame of the request; delivery waits for a later one.</summary>
        public long Frame { get; } = frame;

        public long StartTimestamp { get; } = startTimestamp;

        public string? Variant { get; } = variant;

        public Func<object>? Builder { get; set; }

        public Task<LoadOutcome>? Task { get; set; }
    }
}

using System.Diagnostics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Pooling;
using Wrecktown.Framework.Resources;

namespace Wrecktown.Framework.Scenes;

/// <summary>
/// Loads code-built scenes additively beside the start-up scene, over several frames: the scene asset comes from
/// the asset loader, then each build step runs in a frame of its own and is reported as a dependency with the
/// progress, and the finished scene goes live in one frame. Results are queued events carrying the caller's user
/// data. The start-up scene is never listed or unloaded. Main thread only.
/// </summary>
public sealed class SceneLoader : FrameworkModule
{
    private readonly List<Loading> m_Loading = new();
    private readonly List<string> m_Loaded = new();
    private readonly LoadAssetCallbacks m_Callbacks;

    public SceneLoader()
    {
        m_Callbacks = new LoadAssetCallbacks(OnAssetLoaded, OnAssetFailed);
    }

    public override int Priority => ModulePriority.Scene;

    /// <summary>True while the scene is loading.</summary>
    public bool SceneIsLoading(string sceneAssetName) => m_Loading.Exists(l => l.AssetName == sceneAssetName);

    /// <summary>True once the scene has loaded and until it is unloaded.</summary>
    public bool SceneIsLoaded(string sceneAssetName) => m_Loaded.Contains(sceneAssetName);

    /// <summary>The asset names of the loaded game scenes, in load order.</summary>
    public string[] GetLoadedSceneAssetNames() => m_Loaded.ToArray();

    /// <summary>Starts loading a scene asset; the outcome arrives later as load events with <paramref name="userData"/>.</summary>
    public void LoadScene(string sceneAssetName, int priority, object? userData = null)
    {
        if (string.IsNullOrEmpty(sceneAssetName))
        {
            Log.Error("Scene asset name is invalid.");
            return;
        }

        if (SceneIsLoading(sceneAssetName) || SceneIsLoaded(sceneAssetName))
        {
            Fire(RecyclePool.Acquire<LoadSceneFailureEventArgs>().Fill(sceneAssetName, $"Scene asset '{sceneAssetName}' is already loading or loaded.", userData));
            return;
        }

        var resource = Framework.GetModule<AssetLoader>();
        if (resource == null)
        {
            Fire(RecyclePool.Acquire<LoadSceneFailureEventArgs>().Fill(sceneAssetName, "There is no asset loader.", userData));
            return;
        }

        var loading = new Loading(sceneAssetName, userData, Stopwatch.GetTimestamp());
        m_Loading.Add(loading);
        Fire(RecyclePool.Acquire<LoadSceneUpdateEventArgs>().Fill(sceneAssetName, 0f, userData));
        resource.LoadAsset(sceneAssetName, priority, m_Callbacks, loading);
    }

    /// <summary>Unloads a loaded game scene at once: its nodes are destroyed.</summary>
    public void UnloadScene(string sceneAssetName)
    {
        if (!m_Loaded.Remove(sceneAssetName))
        {
            Log.Warning($"Scene asset '{sceneAssetName}' is not loaded.");
            return;
        }

        var graph = Framework.Engine.Scenes;
        foreach (var scene in graph.Scenes)
        {
            if (!scene.IsStartup && scene.Name == sceneAssetName)
            {
                graph.UnloadScene(scene);
                return;
            }
        }
    }

    protected internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        for (int i = 0; i < m_Loading.Count; i++)
        {
            var l = m_Loading[i];
            if (l.Builder == null)
            {
                continue;
            }

            try
            {
                if (Advance(l))
                {
                    m_Loading.RemoveAt(i--);
                }
            }
            catch (Exception e)
            {
                m_Loading.RemoveAt(i--);
                foreach (var root in l.Roots)
                {
                    Framework.Engine.Scenes.Destroy(root);
                }

                Log.Error($"Scene '{l.AssetName}' failed while building: {e}");
                Fire(RecyclePool.Acquire<LoadSceneFailureEventArgs>().Fill(l.AssetName, e.Message, l.UserData));
            }
        }
    }

    protected internal override void Shutdown() => m_Loading.Clear();

    /// <summary>One frame of building; true when the scene is finished.</summary>
    private bool Advance(Loading l)
    {
        var steps = l.Builder!.Steps;
        int total = steps.Count;
        if (l.NextStep < total)
        {
            var step = steps[l.NextStep++];
            l.Roots.AddRange(step.Build());
            Fire(RecyclePool.Acquire<LoadSceneDependencyAssetEventArgs>().Fill(l.AssetName, step.Name, l.NextStep, total, l.UserData));
            Fire(RecyclePool.Acquire<LoadSceneUpdateEventArgs>().Fill(l.AssetName, (float)l.NextStep / (total + 1), l.UserData));
            return false;
        }

        var scene = Framework.Engine.Scenes.CreateScene(l.AssetName);
        if (total == 0)
        {
            l.Builder.Populate(scene);
        }
        else
        {
            foreach (var root in l.Roots)
            {
                scene.Add(root);
            }
        }

        m_Loaded.Add(l.AssetName);
        float seconds = (float)Stopwatch.GetElapsedTime(l.StartTimestamp).TotalSeconds;
        Fire(RecyclePool.Acquire<LoadSceneUpdateEventArgs>().Fill(l.AssetName, 1f, l.UserData));
        Fire(RecyclePool.Acquire<LoadSceneSuccessEventArgs>().Fill(l.AssetName, seconds, l.UserData));
        return true;
    }

    private void OnAssetLoaded(string assetPath, object asset, float duration, object? userData)
    {
        if (userData is not Loading l || !m_Loading.Contains(l))
        {
            return;
        }

        if (asset is SceneBuilder builder)
        {
            l.Builder = builder;
            return;
        }

        m_Loading.Remove(l);
        Fire(RecyclePool.Acquire<LoadSceneFailureEventArgs>().Fill(l.AssetName, $"Asset '{assetPath}' is not a scene.", l.UserData));
    }

    private void OnAssetFailed(string assetPath, string errorMessage, object? userData)
    {
        if (userData is not Loading l || !m_Loading.Remove(l))
        {
            return;
        }

        Fire(RecyclePool.Acquire<LoadSceneFailureEventArgs>().Fill(l.AssetName, errorMessage, l.UserData));
    }

    private void Fire(GameEventArgs e)
    {
        var hub = Framework.GetModule<EventHub>();
        if (hub != null)
        {
            hub.Fire(this, e);
        }
        else
        {
            RecyclePool.Release(e);
        }
    }

    private sealed class Loading(string assetName, object? userData, long startTimestamp)
    {
        public string AssetName { get; } = assetName;

        public object? UserData { get; } = userData;

        public long StartTimestamp { get; } = startTimestamp;

        public SceneBuilder? Builder { get; set; }

        public int NextStep { get; set; }

        public List<SceneNode> Roots { get; } = new();
    }
}

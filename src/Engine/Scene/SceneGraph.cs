using System.Numerics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Loop;

namespace Wrecktown.Engine.Scene;

/// <summary>
/// Every loaded scene, the behaviours living in them in creation order, finding, instantiation and
/// end-of-frame destruction. Main thread only.
/// </summary>
public sealed partial class SceneGraph
{
    private readonly List<Scene> m_Scenes = new();
    private readonly List<Behaviour> m_Behaviours = new();
    private readonly List<SceneNode> m_PendingDestroy = new();
    private readonly List<(SceneNode Node, float Due)> m_TimedDestroy = new();
    private long m_NextCreationIndex;
    private bool m_BehavioursDirty;

    internal SceneGraph(GameEngine engine)
    {
        Engine = engine;
        StartupScene = new Scene(this, "Startup", true);
        m_Scenes.Add(StartupScene);
    }

    public GameEngine Engine { get; }

    /// <summary>Holds the framework and the entry component; never unloaded.</summary>
    public Scene StartupScene { get; }

    /// <summary>Every loaded scene, the start-up scene first.</summary>
    public IReadOnlyList<Scene> Scenes => m_Scenes;

    /// <summary>The scene new copies go into: the last loaded game scene, else the start-up scene.</summary>
    public Scene ActiveScene => m_Scenes[^1];

    /// <summary>Number of behaviours alive in all scenes.</summary>
    public int BehaviourCount => m_Behaviours.Count;

    /// <summary>Creates an empty game scene beside the others.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(this, name, false);
        m_Scenes.Add(scene);
        return scene;
    }

    /// <summary>Unloads a game scene: its nodes are destroyed at once (their destroy hooks run).</summary>
    public void UnloadScene(Scene scene)
    {
        if (scene.IsStartup)
        {
            throw new InvalidOperationException("The start-up scene is never unloaded.");
        }

        if (!m_Scenes.Remove(scene))
        {
            return;
        }

        foreach (var root in scene.Roots.ToList())
        {
            DestroyNow(root);
        }

        scene.IsLoaded = false;

        // Unloading may happen inside an update pass: compact at the end of the frame, not now.
        m_BehavioursDirty = true;
    }

    /// <summary>The first active node of that name in any loaded scene, breadth by scene then depth first.</summary>
    public SceneNode? Find(string name)
    {
        foreach (var scene in m_Scenes)
        {
            foreach (var root in scene.Roots)
            {
                var hit = FindActive(root, name, byTag: false);
                if (hit != null)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    /// <summary>The first node of that name in any loaded scene, active or not.</summary>
    public SceneNode? FindIncludingInactive(string name)
    {
        foreach (var scene in m_Scenes)
        {
            foreach (var root in scene.Roots)
            {
                var hit = root.IsDestroyed ? null : root.FindDescendant(name);
                if (hit != null && !hit.IsDestroyed)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    /// <summary>The first active node with that tag in any loaded scene.</summary>
    public SceneNode? FindWithTag(string tag)
    {
        foreach (var scene in m_Scenes)
        {
            foreach (var root in scene.Roots)
            {
                var hit = FindActive(root, tag, byTag: true);
                if (hit != null)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    /// <summary>Every active node with that tag in any loaded scene.</summary>
    public void FindAllWithTag(string tag, List<SceneNode> results)
    {
        foreach (var scene in m_Scenes)
        {
            foreach (var root in scene.Roots)
            {
                CollectActive(root, tag, results);
            }
        }
    }

    /// <summary>Marks a node and its subtree for destruction at the end of the frame.</summary>
    public void Destroy(SceneNode node)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        if (node.Scene == null)
        {
            // A template or loose tree: nothing runs on it, so it can go at once.
            MarkDestroyed(node);
            node.Parent?.DetachChildForDestroy(node);
            return;
        }

        MarkDestroyed(node);
        m_PendingDestroy.Add(node);
    }

    /// <summary>Destroys a node after a delay of game time.</summary>
    public void Destroy(SceneNode node, float delay)
    {
        if (delay <= 0)
        {
            Destroy(node);
            return;
        }

        m_TimedDestroy.Add((node, Engine.Clock.Time + delay));
    }

    /// <summary>
    /// Copies a template tree with all its behaviours into the active game scene (or under <paramref name="parent"/>).
    /// References inside the copied tree point to their copies; everything else stays shared.
    /// </summary>
    public SceneNode Instantiate(SceneNode template, Vector3 position, Quaternion rotation, SceneNode? parent = null)
    {
        var copy = TemplateCopier.Copy(template);
        copy.Template = template;
        copy.Name = template.Name;
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        if (parent != null)
        {
            copy.SetParent(parent, true);
            copy.Position = position;
            copy.Rotation = rotation;
        }
        else
        {
            ActiveScene.Add(copy);
        }

        return copy;
    }

    /// <summary>Copies a template at its own position and rotation.</summary>
    public SceneNode Instantiate(SceneNode template) => Instantiate(template, template.LocalPosition, template.LocalRotation);

    internal void Register(Behaviour behaviour)
    {
        if (behaviour.CreationIndex >= 0)
        {
            return;
        }

        behaviour.CreationIndex = m_NextCreationIndex++;
        m_Behaviours.Add(behaviour);
    }

    internal void Unregister(Behaviour behaviour)
    {
        behaviour.CreationIndex = -1;
        m_BehavioursDirty = true;
    }

    /// <summary>Runs start for every behaviour that has not started, then update for every active one.</summary>
    internal void RunStartAndUpdate()
    {
        // Start may create new behaviours; they start in this same pass.
        for (int i = 0; i < m_Behaviours.Count; i++)
        {
            var b = m_Behaviours[i];
            if (!b.Started && b.CreationIndex >= 0 && b.IsActiveAndEnabled)
            {
                b.Started = true;
                b.SafeCall(static x => x.Start(), "Start");
            }
        }

        int count = m_Behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = m_Behaviours[i];
            if (b.Started && b.CreationIndex >= 0 && b.IsActiveAndEnabled)
            {
                try
                {
                    b.Update();
                }
                catch (Exception e)
                {
                    Log.Error($"{b.GetType().Name}.Update on '{b.NodeOrNull?.Name}' failed: {e}");
                }
            }
        }
    }

    /// <summary>Timed destructions that have come due.</summary>
    internal void RunTimedDestroy()
    {
        float now = Engine.Clock.Time;
        for (int i = m_TimedDestroy.Count - 1; i >= 0; i--)
        {
            if (m_TimedDestroy[i].Due <= now)
            {
                var node = m_TimedDestroy[i].Node;
                m_TimedDestroy.RemoveAt(i);
                Destroy(node);
            }
        }
    }

    /// <summary>Destroys every node marked during the frame.</summary>
    internal void FlushDestroyed()
    {
        if (m_PendingDestroy.Count == 0)
        {
            if (m_BehavioursDirty)
            {
                CompactBehaviours();
            }

            return;
        }

        // Destroy hooks may mark more nodes; keep going until none is left.
        while (m_PendingDestroy.Count > 0)
        {
            var node = m_PendingDestroy[^1];
            m_PendingDestroy.RemoveAt(m_PendingDestroy.Count - 1);
            TearDown(node);
        }

        CompactBehaviours();
    }

    private void DestroyNow(SceneNode node)
    {
        MarkDestroyed(node);
        TearDown(node);
    }

    private void TearDown(SceneNode node)
    {
        if (node.Scene == null)
        {
            return;
        }

        bool wasActive = node.Parent == null || node.Parent.ActiveInHierarchy;
        CallDestroyHooks(node, wasActive && node.ActiveSelf);
        if (node.Parent != null)
        {
            node.Parent.DetachChildForDestroy(node);
        }
        else
        {
            node.Scene.RemoveRoot(node);
        }

        node.SetSceneRecursive(null);
    }

    private void CallDestroyHooks(SceneNode node, bool active)
    {
        foreach (var b in node.Behaviours)
        {
            if (active && b.Enabled)
            {
                b.CallDisable();
            }

            if (b.Awoken)
            {
                b.SafeCall(static x => x.OnDestroy(), "OnDestroy");
            }

            b.IsDestroyed = true;
            Engine.DelayedCalls.Cancel(b);
            Engine.Routines.StopAll(b);
        }

        foreach (var c in node.Children)
        {
            CallDestroyHooks(c, active && c.ActiveSelf);
        }
    }

    private static void MarkDestroyed(SceneNode node)
    {
        node.IsDestroyed = true;
        foreach (var c in node.Children)
        {
            MarkDestroyed(c);
        }
    }

    private void CompactBehaviours()
    {
        m_Behaviours.RemoveAll(static b => b.CreationIndex < 0 || b.IsDestroyed);
        m_BehavioursDirty = false;
    }

    private static SceneNode? FindActive(SceneNode node, string key, bool byTag)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return null;
        }

        if ((byTag ? node.Tag : node.Name) == key)
        {
            return node;
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            var hit = FindActive(node.GetChild(i), key, byTag);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    private static void CollectActive(SceneNode node, string tag, List<SceneNode> results)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        if (node.Tag == tag)
        {
            results.Add(node);
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            CollectActive(node.GetChild(i), tag, results);
        }
    }
}

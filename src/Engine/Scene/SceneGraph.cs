using System.Numerics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Loop;

namespace Wrecktown.Engine.Scene;

/// <summary>
/// Every loaded scene, the behaviours living in them, finding, instantiation and end-of-frame destruction. A frame
/// visits only behaviours with work: those waiting for their start, and those whose type has an update, in creation
/// order. Main thread only.
/// </summary>
public sealed partial class SceneGraph
{
    private readonly List<Scene> m_Scenes = new();

    // Behaviours whose type overrides Update, in creation order, each with the creation index it was listed under:
    // an entry whose behaviour was unregistered (or registered again later) no longer matches and is skipped.
    private readonly List<(Behaviour Behaviour, long Index)> m_Updates = new();

    // Behaviours that have become active and enabled without having started yet.
    private readonly List<Behaviour> m_StartQueue = new();
    private readonly List<SceneNode> m_PendingDestroy = new();
    private readonly List<(SceneNode Node, float Due)> m_TimedDestroy = new();
    private long m_NextCreationIndex;
    private int m_BehaviourCount;
    private bool m_UpdatesDirty;
    private bool m_StartQueueSorted = true;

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
    public int BehaviourCount => m_BehaviourCount;

    /// <summary>Behaviours visited by the update pass (their type overrides the update hook).</summary>
    public int UpdateListCount => m_Updates.Count;

    /// <summary>Behaviours waiting for their start at the next start pass.</summary>
    public int StartQueueCount => m_StartQueue.Count;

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
    }

    /// <summary>The first active node of that name in any loaded scene, breadth by scene then depth first.</summary>
    public SceneNode? Find(string name)
    {
        foreach (var scene in m_Scenes)
        {
            // Index loop: the roots are a read-only list, whose enumerator would be boxed on every search.
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var root = roots[i];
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
            // Index loop: the roots are a read-only list, whose enumerator would be boxed on every search.
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var root = roots[i];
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
            // Index loop: the roots are a read-only list, whose enumerator would be boxed on every search.
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var root = roots[i];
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
            // Index loop: the roots are a read-only list, whose enumerator would be boxed on every search.
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var root = roots[i];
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
        var copy = TakeRetired(template) ?? TemplateCopier.Copy(template);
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

    /// <summary>Destroyed copies a recycling template keeps at most.</summary>
    public const int MaxRetiredCopies = 4;

    /// <summary>
    /// Frames and seconds of game time a destroyed copy waits before it is taken again: what drops a destroyed node
    /// lazily (tweens, bound sounds, particles) has seen it gone by then.
    /// </summary>
    public const int RetiredFrames = 3;

    public const float RetiredSeconds = 1f;

    /// <summary>Copies made again from a destroyed one rather than anew, since the engine started.</summary>
    public long RefilledCopies { get; private set; }

    /// <summary>
    /// Makes a spare copy of a recycling template for its next use, unless one waits already (one-time set-up,
    /// while loading: the first use then allocates no tree either). True when it made one.
    /// </summary>
    public bool PrepareCopy(SceneNode template)
    {
        if (!template.RecycleCopies || template.RetiredCopies is { Count: > 0 })
        {
            return false;
        }

        var copy = TemplateCopier.Copy(template);
        copy.Template = template;

        // Filling it in once now makes the copier's helpers for its behaviours here rather than at its first use.
        if (!TemplateCopier.TryRefill(template, copy))
        {
            return false;
        }

        PrepareSpare(copy);
        var retired = template.RetiredCopies ??= new Queue<RetiredCopy>(MaxRetiredCopies);
        retired.Enqueue(new RetiredCopy(copy, this, long.MinValue / 4, float.NegativeInfinity));
        return true;
    }

    private void PrepareSpare(SceneNode node)
    {
        var behaviours = node.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            behaviours[i].OnSpareCopy(Engine);
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            PrepareSpare(children[i]);
        }
    }

    private SceneNode? TakeRetired(SceneNode template)
    {
        var retired = template.RetiredCopies;
        if (!template.RecycleCopies || retired == null)
        {
            return null;
        }

        while (retired.Count > 0)
        {
            var r = retired.Peek();
            if (ReferenceEquals(r.Graph, this)
                && (Engine.Clock.FrameCount - r.Frame < RetiredFrames || Engine.Clock.Time - r.Time < RetiredSeconds - 1e-3f))
            {
                return null;
            }

            retired.Dequeue();
            // A copy whose tree changed in its life (a part destroyed or moved away) is left to the collector.
            if (ReferenceEquals(r.Graph, this) && TemplateCopier.TryRefill(template, r.Copy))
            {
                RefilledCopies++;
                return r.Copy;
            }
        }

        return null;
    }

    private void Retire(SceneNode copy)
    {
        var template = copy.Template;
        if (template is not { RecycleCopies: true })
        {
            return;
        }

        var retired = template.RetiredCopies ??= new Queue<RetiredCopy>(MaxRetiredCopies);
        if (retired.Count < MaxRetiredCopies)
        {
            retired.Enqueue(new RetiredCopy(copy, this, Engine.Clock.FrameCount, Engine.Clock.Time));
        }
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
        m_BehaviourCount++;
        if ((behaviour.Hooks & BehaviourHooks.Update) != 0)
        {
            m_Updates.Add((behaviour, behaviour.CreationIndex));
        }

        if (!behaviour.Started)
        {
            RequestStart(behaviour);
        }
    }

    internal void Unregister(Behaviour behaviour)
    {
        if (behaviour.CreationIndex < 0)
        {
            return;
        }

        behaviour.CreationIndex = -1;
        m_BehaviourCount--;

        // Unregistering may happen inside an update pass: the list is compacted at the end of the frame.
        m_UpdatesDirty |= (behaviour.Hooks & BehaviourHooks.Update) != 0;
    }

    /// <summary>Queues a registered behaviour that has not started for the next start pass.</summary>
    internal void RequestStart(Behaviour behaviour)
    {
        // A type without start or update hooks has nothing to wait for: the city's ten thousand renderers and
        // colliders never enter the queue.
        if (behaviour.InStartQueue || behaviour.Started || behaviour.CreationIndex < 0 || behaviour.Hooks == BehaviourHooks.None)
        {
            return;
        }

        if (m_StartQueue.Count > 0 && m_StartQueue[^1].CreationIndex > behaviour.CreationIndex)
        {
            m_StartQueueSorted = false;
        }

        behaviour.InStartQueue = true;
        m_StartQueue.Add(behaviour);
    }

    /// <summary>
    /// Runs start for every behaviour that has become active without having started, in creation order, then update
    /// for every active one whose type has an update.
    /// </summary>
    internal void RunStartAndUpdate()
    {
        RunStarts();

        // Behaviours created by an update wait for the next frame.
        int count = m_Updates.Count;
        for (int i = 0; i < count; i++)
        {
            var (b, index) = m_Updates[i];
            if (b.CreationIndex == index && b.Started && b.IsActiveAndEnabled)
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

    private void RunStarts()
    {
        if (m_StartQueue.Count == 0)
        {
            return;
        }

        if (!m_StartQueueSorted)
        {
            m_StartQueue.Sort(s_ByCreation);
            m_StartQueueSorted = true;
        }

        // Start may create or enable behaviours; they join the end of the queue and start in this same pass.
        for (int i = 0; i < m_StartQueue.Count; i++)
        {
            var b = m_StartQueue[i];
            b.InStartQueue = false;

            // One switched off again before its turn comes back when it is enabled.
            if (b.Started || b.CreationIndex < 0 || !b.IsActiveAndEnabled)
            {
                continue;
            }

            b.Started = true;
            if ((b.Hooks & BehaviourHooks.Start) != 0)
            {
                b.SafeCall(static x => x.Start(), "Start");
            }
        }

        m_StartQueue.Clear();
        m_StartQueueSorted = true;
    }

    private static readonly Comparison<Behaviour> s_ByCreation = static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex);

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
            if (m_UpdatesDirty)
            {
                CompactUpdates();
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

        if (m_UpdatesDirty)
        {
            CompactUpdates();
        }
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
        Retire(node);
    }

    private void CallDestroyHooks(SceneNode node, bool active)
    {
        // Index loops: a foreach over the read-only views would box an enumerator for every node torn down.
        var behaviours = node.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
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

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            CallDestroyHooks(c, active && c.ActiveSelf);
        }
    }

    private static void MarkDestroyed(SceneNode node) => node.MarkDestroyedRecursive();

    private void CompactUpdates()
    {
        m_Updates.RemoveAll(static e => e.Behaviour.CreationIndex != e.Index);
        m_UpdatesDirty = false;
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

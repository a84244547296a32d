using Wrecktown.Engine.Loop;

namespace Wrecktown.Engine.Scene;

/// <summary>
/// A node of the scene tree: name, tag, active flag, parent and children, a transform and behaviours.
/// A node that belongs to no scene is a template (or not yet placed); its behaviours stay asleep.
/// All members run on the main thread.
/// </summary>
public sealed partial class SceneNode
{
    /// <summary>The tag every node starts with.</summary>
    public const string Untagged = "Untagged";

    private readonly List<SceneNode> m_Children = new();
    private readonly List<Behaviour> m_Behaviours = new();
    private bool m_ActiveSelf = true;

    // This node and every ancestor active by their own flags. Read by every behaviour check of every frame, so it
    // is kept current by SetActive and re-parenting instead of walking the ancestors on each read.
    private bool m_ActiveChain = true;

    public SceneNode(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => m_ActiveSelf;

    /// <summary>Active, every ancestor active, in a live scene, and not destroyed.</summary>
    public bool ActiveInHierarchy => m_ActiveChain && Scene != null && !IsDestroyed;

    public SceneNode? Parent { get; private set; }

    public IReadOnlyList<SceneNode> Children => m_Children;

    public int ChildCount => m_Children.Count;

    public IReadOnlyList<Behaviour> Behaviours => m_Behaviours;

    /// <summary>The scene the node lives in, or null for a template.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The engine of the node's scene, or null for a template.</summary>
    public GameEngine? Engine => Scene?.Graph.Engine;

    /// <summary>Set once destruction has been requested; the node goes at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The template this node was copied from, if any.</summary>
    public SceneNode? Template { get; internal set; }

    /// <summary>
    /// On a template: its destroyed copies are kept and filled in again from the template for later copies, instead
    /// of a new tree each time (a disaster used again and again). Only copies whose tree kept the template's shape
    /// are taken again, and only a while after their end, once every system has seen them gone.
    /// </summary>
    public bool RecycleCopies { get; set; }

    /// <summary>Destroyed copies of this template waiting to be filled in again, oldest first.</summary>
    internal Queue<RetiredCopy>? RetiredCopies { get; set; }

    public SceneNode GetChild(int index) => m_Children[index];

    /// <summary>A direct child by name (inactive ones too); "a/b" walks down a path.</summary>
    public SceneNode? FindChild(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            SceneNode? next = null;
            foreach (var c in node.m_Children)
            {
                if (c.Name == part && !c.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }

    /// <summary>The first descendant (depth first, this node included) with the name, active or not.</summary>
    public SceneNode? FindDescendant(string name)
    {
        if (Name == name)
        {
            return this;
        }

        foreach (var c in m_Children)
        {
            var hit = c.FindDescendant(name);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Creates a child node of this one.</summary>
    public SceneNode CreateChild(string name)
    {
        var child = new SceneNode(name);
        child.SetParent(this, false);
        return child;
    }

    /// <summary>True for this node or any ancestor being <paramref name="other"/>.</summary>
    public bool IsChildOf(SceneNode other)
    {
        for (var n = this; n != null; n = n.Parent)
        {
            if (ReferenceEquals(n, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Sets the own active flag; behaviours below get their enable or disable hooks.</summary>
    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value)
        {
            return;
        }

        bool wasActive = ActiveInHierarchy;
        m_ActiveSelf = value;
        RefreshActiveChain();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            PropagateActive(isActive);
        }
    }

    /// <summary>
    /// Re-parents the node. A template subtree given a parent in a scene comes alive there.
    /// With <paramref name="worldPositionStays"/>, the world transform is kept.
    /// </summary>
    public void SetParent(SceneNode? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Node '{Name}' can not become a child of its own descendant '{parent.Name}'.");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        bool wasActive = ActiveInHierarchy;

        if (Parent != null)
        {
            Parent.m_Children.Remove(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        Parent = parent;
        var newScene = parent?.Scene ?? Scene;
        if (parent != null)
        {
            parent.m_Children.Add(this);
        }
        else
        {
            newScene?.AddRoot(this);
        }

        RefreshActiveChain();
        if (!ReferenceEquals(newScene, Scene))
        {
            SetSceneRecursive(newScene);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        else
        {
            MarkWorldDirty();
        }

        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            PropagateActive(isActive);
        }
    }

    /// <summary>Adds a behaviour of the type; in a live active scene it wakes at once.</summary>
    public T AddBehaviour<T>()
        where T : Behaviour, new()
    {
        var b = new T();
        AttachBehaviour(b);
        return b;
    }

    /// <summary>Adds an existing, unattached behaviour instance.</summary>
    public void AttachBehaviour(Behaviour behaviour)
    {
        if (behaviour.NodeOrNull != null)
        {
            throw new InvalidOperationException("Behaviour is already attached to a node.");
        }

        behaviour.NodeOrNull = this;
        m_Behaviours.Add(behaviour);
        if (Scene != null)
        {
            Scene.Graph.Register(behaviour);
            if (ActiveInHierarchy)
            {
                behaviour.Wake();
                if (behaviour.Enabled && !behaviour.IsDestroyed && ReferenceEquals(behaviour.NodeOrNull, this))
                {
                    behaviour.CallEnable();
                }
            }
        }
    }

    /// <summary>The first behaviour of the type on this node.</summary>
    public T? GetBehaviour<T>()
        where T : class
    {
        foreach (var b in m_Behaviours)
        {
            if (b is T t && !b.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Every behaviour of the type on this node.</summary>
    public void GetBehaviours<T>(List<T> results)
        where T : class
    {
        foreach (var b in m_Behaviours)
        {
            if (b is T t && !b.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first behaviour of the type on this node or below, depth first.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && Scene != null && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetBehaviour<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var c in m_Children)
        {
            var hit = c.GetBehaviourInChildren<T>(includeInactive);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Every behaviour of the type on this node and below, depth first.</summary>
    public void GetBehavioursInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && Scene != null && !ActiveInHierarchy)
        {
            return;
        }

        GetBehaviours(results);
        foreach (var c in m_Children)
        {
            c.GetBehavioursInChildren(results, includeInactive);
        }
    }

    public override string ToString() => Name;

    internal void RemoveBehaviour(Behaviour behaviour) => m_Behaviours.Remove(behaviour);

    internal void DetachChildForDestroy(SceneNode child) => m_Children.Remove(child);

    internal void SetSceneRecursive(Scene? scene)
    {
        var old = Scene;
        Scene = scene;
        foreach (var b in m_Behaviours)
        {
            if (old != null && scene == null)
            {
                old.Graph.Unregister(b);
            }
            else if (scene != null && (old == null || !ReferenceEquals(old.Graph, scene.Graph)))
            {
                scene.Graph.Register(b);
            }
        }

        foreach (var c in m_Children)
        {
            c.SetSceneRecursive(scene);
        }
    }

    /// <summary>Calls enable/disable hooks below after the hierarchy's active state changed.</summary>
    internal void PropagateActive(bool active)
    {
        // Index loops: a hook may add behaviours or children.
        for (int i = 0; i < m_Behaviours.Count; i++)
        {
            var b = m_Behaviours[i];
            if (active)
            {
                b.Wake();
                if (b.Enabled)
                {
                    b.CallEnable();
                }
            }
            else if (b.Enabled)
            {
                b.CallDisable();
            }
        }

        for (int i = 0; i < m_Children.Count; i++)
        {
            // A child switched off by itself neither wakes nor sleeps with its parent.
            if (m_Children[i].m_ActiveSelf)
            {
                m_Children[i].PropagateActive(active);
            }
        }
    }

    /// <summary>A destroyed copy taken again: alive, out of every scene and parent (its old parent already let it go).</summary>
    internal void ReviveForRefill(bool root)
    {
        IsDestroyed = false;
        if (root)
        {
            Parent = null;
        }
    }

    internal void SetActiveSelfSilently(bool value)
    {
        m_ActiveSelf = value;
        RefreshActiveChain();
    }

    /// <summary>Marks this subtree as destroyed.</summary>
    internal void MarkDestroyedRecursive()
    {
        IsDestroyed = true;
        for (int i = 0; i < m_Children.Count; i++)
        {
            m_Children[i].MarkDestroyedRecursive();
        }
    }

    /// <summary>Recomputes the cached chain flag here and below, stopping where it did not change.</summary>
    private void RefreshActiveChain()
    {
        bool value = m_ActiveSelf && (Parent == null || Parent.m_ActiveChain);
        if (value == m_ActiveChain)
        {
            return;
        }

        m_ActiveChain = value;
        for (int i = 0; i < m_Children.Count; i++)
        {
            m_Children[i].RefreshActiveChain();
        }
    }
}

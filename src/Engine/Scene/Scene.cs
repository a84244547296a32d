namespace Wrecktown.Engine.Scene;

/// <summary>A loaded scene: a named list of root nodes. Scenes load additively beside the start-up scene.</summary>
public sealed class Scene
{
    private readonly List<SceneNode> m_Roots = new();

    internal Scene(SceneGraph graph, string name, bool isStartup)
    {
        Graph = graph;
        Name = name;
        IsStartup = isStartup;
    }

    /// <summary>The asset name the scene was loaded under.</summary>
    public string Name { get; }

    /// <summary>The start-up scene is never unloaded.</summary>
    public bool IsStartup { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneNode> Roots => m_Roots;

    internal SceneGraph Graph { get; }

    /// <summary>Creates a root node in this scene.</summary>
    public SceneNode CreateNode(string name)
    {
        var node = new SceneNode(name);
        Add(node);
        return node;
    }

    /// <summary>Moves a parentless node (a built tree, for example) into this scene as a root.</summary>
    public void Add(SceneNode node)
    {
        if (node.Parent != null)
        {
            node.SetParent(null);
        }

        if (ReferenceEquals(node.Scene, this))
        {
            return;
        }

        node.Scene?.RemoveRoot(node);
        m_Roots.Add(node);
        node.SetSceneRecursive(this);
        if (node.ActiveInHierarchy)
        {
            node.PropagateActive(true);
        }
    }

    /// <summary>The first root of that name, active or not.</summary>
    public SceneNode? FindRoot(string name)
    {
        foreach (var r in m_Roots)
        {
            if (r.Name == name && !r.IsDestroyed)
            {
                return r;
            }
        }

        return null;
    }

    internal void AddRoot(SceneNode node) => m_Roots.Add(node);

    internal void RemoveRoot(SceneNode node) => m_Roots.Remove(node);

    public override string ToString() => Name;
}

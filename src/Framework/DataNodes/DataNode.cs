using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Framework.DataNodes;

/// <summary>
/// One node of the <see cref="DataNodeTree"/>: a name, an optional typed value and ordered children.
/// Main thread only.
/// </summary>
public sealed class DataNode
{
    private readonly List<DataNode> m_Children = new();
    private object? m_Value;

    internal DataNode(string name, DataNode? parent)
    {
        Name = name;
        Parent = parent;
    }

    /// <summary>The node's own name (one segment of a path).</summary>
    public string Name { get; }

    /// <summary>The path from the root, segments joined by '.'; empty for the root.</summary>
    public string FullName => Parent == null || Parent.Parent == null ? Name : Parent.FullName + "." + Name;

    /// <summary>The parent, or null for the root (and for a node removed from the tree).</summary>
    public DataNode? Parent { get; private set; }

    public IReadOnlyList<DataNode> Children => m_Children;

    public int ChildCount => m_Children.Count;

    /// <summary>True when a value is set.</summary>
    public bool HasValue => m_Value != null;

    /// <summary>The value as stored, or null.</summary>
    public object? Value => m_Value;

    /// <summary>The value, or <paramref name="defaultValue"/> when none is set or it is of another type (logged).</summary>
    public T Get<T>(T defaultValue = default!)
    {
        if (m_Value is T t)
        {
            return t;
        }

        if (m_Value != null)
        {
            Log.Warning($"Data node '{FullName}' holds {m_Value.GetType().Name}, not {typeof(T).Name}; using the default.");
        }

        return defaultValue;
    }

    /// <summary>The value when it is set and of type <typeparamref name="T"/>.</summary>
    public bool TryGet<T>(out T value)
    {
        if (m_Value is T t)
        {
            value = t;
            return true;
        }

        value = default!;
        return false;
    }

    /// <summary>Sets the value; null clears it.</summary>
    public void Set<T>(T value) => m_Value = value;

    /// <summary>Clears the value; the children stay.</summary>
    public void ClearValue() => m_Value = null;

    public DataNode GetChild(int index) => m_Children[index];

    /// <summary>The direct child of that name, or null.</summary>
    public DataNode? GetChild(string name) => GetChild(name.AsSpan());

    /// <summary>The direct child of that name, or null.</summary>
    public DataNode? GetChild(ReadOnlySpan<char> name)
    {
        foreach (var c in m_Children)
        {
            if (name.SequenceEqual(c.Name))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The direct child of that name, created when missing.</summary>
    public DataNode GetOrAddChild(string name)
    {
        DataNodeTree.CheckSegment(name);
        var child = GetChild(name);
        if (child == null)
        {
            child = new DataNode(name, this);
            m_Children.Add(child);
        }

        return child;
    }

    /// <summary>Removes the direct child of that name with everything below it; false when there is none.</summary>
    public bool RemoveChild(string name)
    {
        for (int i = 0; i < m_Children.Count; i++)
        {
            if (m_Children[i].Name == name)
            {
                m_Children[i].Detach();
                m_Children.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    /// <summary>Clears the value and removes every child.</summary>
    public void Clear()
    {
        m_Value = null;
        foreach (var c in m_Children)
        {
            c.Detach();
        }

        m_Children.Clear();
    }

    public override string ToString() => m_Value == null ? FullName : $"{FullName} = {m_Value}";

    private void Detach()
    {
        Parent = null;
    }
}

using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.DataNodes;

/// <summary>
/// Typed values of the running game by path, not persisted: "DataNode.CityNum" holds an int,
/// "DataNode.CurrentSkill" a string. A path's segments, separated by '.' (or '/'), form a tree.
/// Main thread only.
/// </summary>
public sealed class DataNodeTree : FrameworkModule
{
    private static readonly char[] s_Separators = ['.', '/'];

    /// <summary>The unnamed root; every path starts below it.</summary>
    public DataNode Root { get; } = new(string.Empty, null);

    public override int Priority => ModulePriority.DataNode;

    /// <summary>The node at <paramref name="path"/>, or null when it does not exist. Allocates nothing.</summary>
    public DataNode? GetNode(string path)
    {
        CheckPath(path);
        DataNode? node = Root;
        var rest = path.AsSpan();
        while (node != null)
        {
            int cut = rest.IndexOfAny('.', '/');
            if (cut < 0)
            {
                return node.GetChild(rest);
            }

            node = node.GetChild(rest[..cut]);
            rest = rest[(cut + 1)..];
        }

        return null;
    }

    /// <summary>The node at <paramref name="path"/>, created with every missing ancestor.</summary>
    public DataNode GetOrAddNode(string path)
    {
        CheckPath(path);
        var node = Root;
        foreach (var segment in path.Split(s_Separators))
        {
            node = node.GetOrAddChild(segment);
        }

        return node;
    }

    /// <summary>Removes the node at <paramref name="path"/> and everything below it; false when there is none.</summary>
    public bool RemoveNode(string path)
    {
        var node = GetNode(path);
        if (node?.Parent == null)
        {
            return false;
        }

        return node.Parent.RemoveChild(node.Name);
    }

    /// <summary>True when the node exists and holds a value.</summary>
    public bool HasValue(string path) => GetNode(path)?.HasValue == true;

    /// <summary>The value at the path, or <paramref name="defaultValue"/> when missing or of another type.</summary>
    public T Get<T>(string path, T defaultValue = default!)
    {
        var node = GetNode(path);
        return node == null ? defaultValue : node.Get(defaultValue);
    }

    /// <summary>Sets the value at the path, creating the nodes on the way.</summary>
    public void Set<T>(string path, T value) => GetOrAddNode(path).Set(value);

    /// <summary>Removes every node.</summary>
    public void Clear() => Root.Clear();

    protected internal override void Shutdown() => Clear();

    internal static void CheckSegment(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.IndexOfAny(s_Separators) >= 0)
        {
            throw new ArgumentException($"Data node name '{name}' may not contain '.' or '/'.", nameof(name));
        }
    }

    private static void CheckPath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);

        // Every segment needs at least one character: no separator first, last or next to another.
        bool atSegmentStart = true;
        foreach (char c in path)
        {
            bool separator = c is '.' or '/';
            if (separator && atSegmentStart)
            {
                throw EmptySegment(path);
            }

            atSegmentStart = separator;
        }

        if (atSegmentStart)
        {
            throw EmptySegment(path);
        }
    }

    private static ArgumentException EmptySegment(string path) =>
        new($"Data node path '{path}' has an empty segment.", nameof(path));
}

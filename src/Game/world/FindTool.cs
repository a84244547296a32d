using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World;

/// <summary>Searches a node's subtree by name, active or not. Stateless; main thread only.</summary>
public static class FindTool
{
    /// <summary>
    /// Breadth first over the start node and all its descendants, in child order: every node whose name begins with
    /// <paramref name="prefix"/> (ordinal), the start node included. An empty prefix takes every node.
    /// </summary>
    public static List<SceneNode> FindAllChild(SceneNode start, string prefix)
    {
        var result = new List<SceneNode>();
        var queue = new Queue<SceneNode>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            if (node.Name.StartsWith(prefix, StringComparison.Ordinal))
            {
                result.Add(node);
            }

            EnqueueChildren(queue, node);
        }

        return result;
    }

    /// <summary>Breadth first, the start node included: the first node named exactly <paramref name="name"/>.</summary>
    public static SceneNode? FindChild(SceneNode start, string name)
    {
        var queue = new Queue<SceneNode>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            if (string.Equals(node.Name, name, StringComparison.Ordinal))
            {
                return node;
            }

            EnqueueChildren(queue, node);
        }

        return null;
    }

    /// <summary>Depth first over the descendants only (start node excluded): the first node named exactly <paramref name="name"/>.</summary>
    public static SceneNode? FindChildByRecursion(SceneNode start, string name)
    {
        for (int i = 0; i < start.ChildCount; i++)
        {
            var child = start.GetChild(i);
            if (child.IsDestroyed)
            {
                continue;
            }

            if (string.Equals(child.Name, name, StringComparison.Ordinal))
            {
                return child;
            }

            var hit = FindChildByRecursion(child, name);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>The first behaviour of the type on the node or on its nearest ancestor that has one.</summary>
    public static T? FindComponentFromParent<T>(SceneNode node)
        where T : class
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var b = n.GetBehaviour<T>();
            if (b != null)
            {
                return b;
            }
        }

        return null;
    }

    private static void EnqueueChildren(Queue<SceneNode> queue, SceneNode node)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.IsDestroyed)
            {
                queue.Enqueue(child);
            }
        }
    }
}

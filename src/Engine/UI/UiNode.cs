using System.Numerics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.UI;

/// <summary>Short-hands for building UI trees in code (layouts, templates).</summary>
public static class UiNode
{
    /// <summary>A child with a rectangle anchored at one point of the parent (which is also its pivot).</summary>
    public static SceneNode Create(SceneNode parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = parent.CreateChild(name);
        node.AddBehaviour<RectTransform>().SetAnchored(anchor, position, size);
        return node;
    }

    /// <summary>A child stretched over the parent, inset by the margins.</summary>
    public static SceneNode CreateStretched(SceneNode parent, string name, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var node = parent.CreateChild(name);
        node.AddBehaviour<RectTransform>().SetStretch(left, top, right, bottom);
        return node;
    }

    /// <summary>A root canvas node with a ray-caster, at a sorting order.</summary>
    public static SceneNode CreateCanvas(SceneNode? parent, string name, int sortingOrder)
    {
        var node = parent != null ? parent.CreateChild(name) : new SceneNode(name);
        node.AddBehaviour<RectTransform>().SetStretch();
        var canvas = node.AddBehaviour<Canvas>();
        canvas.SortingOrder = sortingOrder;
        node.AddBehaviour<GraphicRaycaster>();
        return node;
    }
}

using System.Numerics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Input;

/// <summary>Tells where a node shows on screen (a UI element by its rectangle); used by scripted pointers.</summary>
public interface INodeScreenLocator
{
    /// <summary>The centre of the node on screen in window pixels, when this locator knows the node.</summary>
    bool TryGetScreenPoint(SceneNode node, out Vector2 point);
}

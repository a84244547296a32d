using System.Numerics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Physics;

/// <summary>The nearest hit of a ray: where, the surface normal there, how far along the ray, and what was hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The node carrying the collider that was hit.</summary>
    public SceneNode Node => Collider.Node;
}

using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Physics;

/// <summary>Base of every collider shape on a node; a trigger reports overlaps instead of colliding.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports overlaps through <see cref="Behaviour.OnTriggerEnter"/> instead of blocking.</summary>
    public bool IsTrigger { get; set; }
}

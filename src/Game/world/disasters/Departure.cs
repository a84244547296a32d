using System.Numerics;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// The way out of a disaster the play screen takes away (a portal replaced or closed, the magnet let go): it stops
/// acting at once (no tag, no trigger), flashes, throws out its sparks and shrinks to nothing, then is destroyed.
/// Started only by the play screen, never from a destroy hook, so a scene being unloaded spawns nothing. Main
/// thread only.
/// </summary>
public sealed class Departure : Behaviour
{
    /// <summary>Seconds from the start of the departure to the node's end.</summary>
    public float Seconds = 0.4f;

    /// <summary>A hidden child shown as the departure starts, growing as the rest shrinks.</summary>
    public SceneNode? Flash;

    /// <summary>Sparks emitted once as the departure starts.</summary>
    public ParticleSystem? Burst;

    public int BurstCount = 40;

    /// <summary>True once the departure has started.</summary>
    public bool Leaving { get; private set; }

    /// <summary>
    /// Takes <paramref name="node"/> away: with a <see cref="Departure"/> it plays it, otherwise destroys the node
    /// at once. A node already gone or already leaving is left alone.
    /// </summary>
    public static void Begin(SceneGraph scenes, SceneNode? node)
    {
        if (node == null || node.IsDestroyed)
        {
            return;
        }

        var departure = node.GetBehaviour<Departure>();
        if (departure == null || !node.ActiveInHierarchy)
        {
            scenes.Destroy(node);
            return;
        }

        departure.Leave();
    }

    private void Leave()
    {
        if (Leaving)
        {
            return;
        }

        Leaving = true;
        // Found by its tag no more (the next portal of its colour, the partner portal, the clean-up), and it no
        // longer touches anything.
        Node.Tag = SceneNode.Untagged;
        m_Colliders.Clear();
        Node.GetBehavioursInChildren(m_Colliders);
        foreach (var c in m_Colliders)
        {
            c.Enabled = false;
        }

        m_Colliders.Clear();
        if (Flash != null)
        {
            Flash.SetActive(true);
            var size = Flash.LocalScale;
            Flash.LocalScale = size * 0.3f;
            Flash.TweenScale(size * 1.4f, Seconds * 0.5f);
        }

        if (Burst != null)
        {
            // The sparks fly on where the node was, unshrunk, and go once they are out.
            var sparks = Burst.Node;
            sparks.SetParent(Node.Parent, true);
            sparks.SetActive(true);
            Burst.Emit(BurstCount);
            Destroy(sparks, Seconds + Burst.LifetimeMax + 0.1f);
        }

        // Most of the shrink in its last part: a short swell, then gone.
        Node.TweenScale(Node.LocalScale * 1.12f, Seconds * 0.3f)
            .OnComplete(() => Node.TweenScale(Vector3.Zero, Seconds * 0.7f));
        Destroy(Node, Seconds + 0.05f);
    }

    private readonly List<Collider> m_Colliders = new();
}

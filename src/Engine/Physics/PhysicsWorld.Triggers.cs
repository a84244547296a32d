/*
 * Compares this frame's trigger overlaps with the previous detection's and calls enter hooks for
 * the new pairs. Tick runs DetectTriggers after the sub-steps and the write-back to the nodes,
 * also in a frame that took no step. A first pass queries the broad-phase tree around each
 * trigger, narrows the hits and gathers new pairs; the two pair sets then swap, and only after
 * that does a second pass call the hooks. Parting is not reported: the pair just drops out of the
 * set, so touching again counts as a new start.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Physics;

/// <summary>Trigger overlaps, tracked per pair of colliders so that a contact reports its start once.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> m_Triggers = new();
    private readonly List<IDynamicTreeProxy> m_QueryHits = new();
    private readonly List<Collider> m_Candidates = new();
    private readonly List<(Collider Trigger, Collider Other)> m_Entered = new();
    private HashSet<long> m_Touching = new();
    private HashSet<long> m_TouchingNext = new();

    /// <summary>Trigger pairs touching after the last frame's detection.</summary>
    public int TouchingPairCount => m_Touching.Count;

    /// <summary>
    /// The order matters: ids 3 and 7 give 3 * 2^32 + 7, while 7 and 3 give another key.
    /// OnColliderChanged and a new registration hand out a fresh id, so keys stored under the old
    /// one no longer match.
    /// </summary>
    private static long PairKey(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    /// <summary>Finds every trigger overlap; pairs that were not touching before call their enter hooks.</summary>
    private void DetectTriggers()
    {
        m_TouchingNext.Clear();
        m_Entered.Clear();
        for (int t = 0; t < m_Triggers.Count; t++)
        {
            var trigger = m_Triggers[t];
            var shape = trigger.Shape;
            if (shape == null || trigger.Body == null || shape.QueryOnly)
            {
                continue;
            }

            m_QueryHits.Clear();
            var box = shape.WorldBoundingBox;
            m_World.DynamicTree.Query(m_QueryHits, box);
            m_Candidates.Clear();
            for (int i = 0; i < m_QueryHits.Count; i++)
            {
                if (m_QueryHits[i] is not ColliderShape other || other.Passive)
                {
                    continue;
                }

                var oc = other.Owner;
                // Colliders on one node share a body, so a trigger ignores its siblings. The tree
                // compares bounds only; the exact shape test comes last.
                if (oc.Body == null || ReferenceEquals(oc.Body, trigger.Body) || !Overlaps(shape, other))
                {
                    continue;
                }

                m_Candidates.Add(oc);
            }

            // Same order every run, whatever order the tree hands them out.
            m_Candidates.Sort(static (a, b) => a.Id.CompareTo(b.Id));
            foreach (var other in m_Candidates)
            {
                long key = PairKey(trigger, other);
                // Added for known pairs too, or a lasting contact would look new next frame.
                m_TouchingNext.Add(key);
                if (!m_Touching.Contains(key))
                {
                    // Hooks wait until the loops end, because one that switches a collider on or
                    // off changes m_Triggers.
                    m_Entered.Add((trigger, other));
                }
            }
        }

        (m_Touching, m_TouchingNext) = (m_TouchingNext, m_Touching);

        // Hooks may switch nodes off or on; every call re-checks that both sides are still in the world.
        for (int i = 0; i < m_Entered.Count; i++)
        {
            var (trigger, other) = m_Entered[i];
            if (trigger.World != this || other.World != this)
            {
                continue;
            }

            Notify(trigger.Node, other);
            // The first hook may have unregistered either collider, which sets its World to null.
            if (trigger.World == this && other.World == this)
            {
                Notify(other.Node, trigger);
            }
        }
    }

    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private static void Notify(SceneNode node, Collider other)
    {
        var behaviours = node.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            // Either flag is enough: an enabled behaviour is skipped only when it has neither
            // started nor awoken.
            if (!b.IsActiveAndEnabled || !b.Started && !b.Awoken)
            {
                continue;
            }

            // Caught per behaviour, so one failing hook does not keep the rest from being called.
            try
            {
                b.OnTriggerEnter(other);
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name}.OnTriggerEnter on '{node.Name}' failed: {e}");
            }
        }
    }
}

using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Destruction;

/// <summary>
/// One pooled piece of a broken building: a box (or the broken part's own shape) with a collider and a rigid body,
/// carrying as decals the window or band pattern of the face it came from. Hiding it (the game mode
/// does so on every set-up) hands it back to its facility's free list. Main thread only.
/// </summary>
public sealed class Fragment : Behaviour
{
    /// <summary>Window or band patterns a fragment can carry on its faces.</summary>
    public const int DecalSlots = 4;

    internal DestructionService? Owner { get; set; }

    internal int Slot { get; set; } = -1;

    internal bool InFreeList { get; set; }

    /// <summary>In the facility's list of live pieces, between an older and a newer one.</summary>
    internal bool InLiveList { get; set; }

    internal Fragment? OlderLive { get; set; }

    internal Fragment? NewerLive { get; set; }

    /// <summary>The part it came from cast a shadow, so the piece does too.</summary>
    internal bool CastsFromPart { get; set; }

    /// <summary>Game time at which it was last thrown by a break.</summary>
    internal float ThrownAt { get; set; } = float.NegativeInfinity;

    /// <summary>Waiting in its facility's knocks.</summary>
    internal bool KnockPending { get; set; }

    internal MeshRenderer Mesh { get; set; } = null!;

    internal BoxCollider Collider { get; set; } = null!;

    internal Rigidbody Body { get; set; } = null!;

    protected internal override void OnDisable() => Owner?.Release(this);

    protected internal override void OnDestroy() => Owner?.Forget(this);
}

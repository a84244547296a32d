using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Destruction;

/// <summary>
/// The scene's destruction facility: breaks nodes into flying fragments kept under its fragment container and hides
/// what it broke. Requests are queued and carried out in the service's next update, a few per frame; fragments are
/// pooled (the container's inactive children are reused first, the oldest live one when the pool is full).
/// One per scene, reachable as <see cref="Instance"/>. Main thread only.
/// </summary>
public sealed class DestructionService : Behaviour
{
    /// <summary>The tag of every node a disaster may break.</summary>
    public const string DestructibleTag = "Destructible";

    /// <summary>Name of the node whose direct children are the fragments.</summary>
    public const string FragmentContainerName = "Fragments";

    private readonly Queue<(SceneNode Node, bool Crack, Action? Done)> m_Queue = new();
    private readonly List<MeshRenderer> m_Renderers = new();
    private readonly List<SceneNode> m_Live = new();
    private SceneNode? m_Container;
    private int m_NextReuse;
    private int m_NextCheck;
    private XorShift32 m_Random = new(0x6C8E9CF5u);

    /// <summary>The live facility, or null while no scene holds one.</summary>
    public static DestructionService? Instance { get; private set; }

    /// <summary>Breakable means tagged <see cref="DestructibleTag"/>; when off, carrying <see cref="Explodable"/>.</summary>
    public bool UseTags { get; set; } = true;

    /// <summary>Fragments alive at once at most; beyond it the oldest are reused.</summary>
    public int MaxFragments { get; set; } = 1500;

    /// <summary>Edge length a fragment aims for, in world units.</summary>
    public float FragmentSize { get; set; } = 9f;

    /// <summary>Most fragments one broken node makes.</summary>
    public int MaxFragmentsPerNode { get; set; } = 80;

    /// <summary>Outward speed of fragments in units per second.</summary>
    public float Force { get; set; } = 140f;

    /// <summary>Requests handled per frame; the rest wait, so one blast never stalls a frame.</summary>
    public int RequestsPerFrame { get; set; } = 4;

    public int PendingCount => m_Queue.Count;

    /// <summary>Fragments currently flying or lying about.</summary>
    public int ActiveFragmentCount
    {
        get
        {
            int n = 0;
            foreach (var f in m_Live)
            {
                if (f.ActiveSelf && !f.IsDestroyed)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The container of the fragments: the node of that name in the scene, made when first needed.</summary>
    public SceneNode FragmentContainer
    {
        get
        {
            if (m_Container == null || m_Container.IsDestroyed)
            {
                m_Container = Engine.Scenes.FindIncludingInactive(FragmentContainerName) ?? Node.Scene!.CreateNode(FragmentContainerName);
            }

            return m_Container;
        }
    }

    /// <summary>True when the node may be broken under the current selection rule.</summary>
    public bool IsExplodable(SceneNode node) => UseTags ? node.Tag == DestructibleTag : node.GetBehaviour<Explodable>() != null;

    /// <summary>Queues breaking the node (with its children) into fragments that fly apart.</summary>
    public void Explode(SceneNode node, Action? onComplete = null) => m_Queue.Enqueue((node, false, onComplete));

    /// <summary>Queues cracking the node: its fragments drop where they stand instead of flying.</summary>
    public void Crack(SceneNode node, Action? onComplete = null) => m_Queue.Enqueue((node, true, onComplete));

    protected internal override void Awake()
    {
        Instance = this;
        _ = FragmentContainer;
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>A fragment that falls below this height has left the city's ground and is put away.</summary>
    public float LostHeight { get; set; } = -60f;

    protected internal override void Update()
    {
        RetireLost();
        for (int i = 0; i < RequestsPerFrame && m_Queue.Count > 0; i++)
        {
            var (node, crack, done) = m_Queue.Dequeue();
            if (!node.IsDestroyed && node.ActiveInHierarchy)
            {
                Break(node, crack);
            }

            done?.Invoke();
        }
    }

    /// <summary>Looks at a slice of the live fragments each frame for ones flung past the edge of the ground.</summary>
    private void RetireLost()
    {
        int n = Math.Min(m_Live.Count, 128);
        for (int i = 0; i < n; i++)
        {
            m_NextCheck = m_NextCheck + 1 >= m_Live.Count ? 0 : m_NextCheck + 1;
            var f = m_Live[m_NextCheck];
            if (!f.IsDestroyed && f.ActiveSelf && f.Position.Y < LostHeight)
            {
                f.SetActive(false);
            }
        }
    }

    private void Break(SceneNode node, bool crack)
    {
        // A fragment is not split again: it is knocked away, so blasts never cascade into dust.
        if (ReferenceEquals(node.Parent, m_Container) && node.GetBehaviour<Rigidbody>() is { } loose)
        {
            var up = Vector3.Normalize(new Vector3(Jitter(0.6f), 1f, Jitter(0.6f)));
            loose.Velocity += up * Force * (crack ? 0.1f : 0.6f);
            return;
        }

        m_Renderers.Clear();
        node.GetBehavioursInChildren(m_Renderers);
        var centre = node.Position;
        int budget = MaxFragmentsPerNode;

        // Big parts (the walls) get most of the pieces, trim and windows a piece or two each.
        float total = 0;
        foreach (var r in m_Renderers)
        {
            total += Volume(r);
        }

        foreach (var r in m_Renderers)
        {
            if (budget <= 0)
            {
                break;
            }

            int share = Math.Max(1, (int)MathF.Round(MaxFragmentsPerNode * 0.75f * Volume(r) / MathF.Max(total, 1e-3f)));
            budget -= Shatter(r, centre, Math.Min(share, budget), crack);
        }

        node.SetActive(false);
    }

    private static float Volume(MeshRenderer r)
    {
        var s = Vector3.Abs(r.Node.LossyScale);
        return s.X * s.Y * s.Z;
    }

    /// <summary>Splits one mesh's box into a grid of pieces and throws them away from the centre.</summary>
    private int Shatter(MeshRenderer r, Vector3 centre, int max, bool crack)
    {
        var rn = r.Node;
        var size = Vector3.Abs(rn.LossyScale);
        int nx = Math.Clamp((int)MathF.Round(size.X / FragmentSize), 1, 6);
        int ny = Math.Clamp((int)MathF.Round(size.Y / FragmentSize), 1, 12);
        int nz = Math.Clamp((int)MathF.Round(size.Z / FragmentSize), 1, 6);
        while (nx * ny * nz > max)
        {
            if (ny >= nx && ny >= nz && ny > 1)
            {
                ny--;
            }
            else if (nx >= nz && nx > 1)
            {
                nx--;
            }
            else if (nz > 1)
            {
                nz--;
            }
            else
            {
                break;
            }
        }

        var piece = new Vector3(size.X / nx, size.Y / ny, size.Z / nz);
        var rotation = rn.Rotation;
        var world = rn.WorldMatrix;
        int made = 0;
        for (int ix = 0; ix < nx; ix++)
        {
            for (int iy = 0; iy < ny; iy++)
            {
                for (int iz = 0; iz < nz; iz++)
                {
                    var local = new Vector3(((ix + 0.5f) / nx) - 0.5f, ((iy + 0.5f) / ny) - 0.5f, ((iz + 0.5f) / nz) - 0.5f);
                    var pos = Vector3.Transform(local, world);
                    var f = Acquire();
                    f.SetPositionAndRotation(pos, rotation);
                    f.LocalScale = piece * (0.8f + (0.2f * NextFloat()));
                    var mesh = f.GetBehaviour<MeshRenderer>()!;
                    mesh.Color = r.Color;
                    mesh.Emission = new Color(r.Emission.R * 0.5f, r.Emission.G * 0.5f, r.Emission.B * 0.5f);
                    f.SetActive(true);
                    var rb = f.GetBehaviour<Rigidbody>()!;
                    var away = pos - centre;
                    away.Y = MathF.Abs(away.Y) + 1f;
                    away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitY;
                    float speed = crack ? Force * 0.1f : Force * (0.5f + NextFloat());
                    rb.Velocity = (away * speed) + new Vector3(Jitter(20), crack ? 0 : 40, Jitter(20));
                    rb.AngularVelocity = new Vector3(Jitter(6), Jitter(6), Jitter(6));
                    made++;
                }
            }
        }

        return made;
    }

    private SceneNode Acquire()
    {
        var container = FragmentContainer;

        // Reuse a fragment the game mode has hidden before making or recycling one.
        for (int i = 0; i < m_Live.Count; i++)
        {
            var f = m_Live[i];
            if (!f.ActiveSelf && !f.IsDestroyed)
            {
                return f;
            }
        }

        m_Live.RemoveAll(static f => f.IsDestroyed);
        if (m_Live.Count < MaxFragments)
        {
            // Fragments are breakable like what they came from, so disasters can still pull or swallow them.
            var f = container.CreateChild("Fragment");
            f.Tag = DestructibleTag;
            f.SetActive(false);
            f.AddBehaviour<MeshRenderer>().Shape = PrimitiveShape.Box;
            f.AddBehaviour<BoxCollider>();
            var rb = f.AddBehaviour<Rigidbody>();
            rb.Mass = 2f;
            rb.LinearDamping = 0.2f;
            rb.AngularDamping = 0.3f;
            m_Live.Add(f);
            return f;
        }

        m_NextReuse %= m_Live.Count;
        var oldest = m_Live[m_NextReuse++];
        oldest.SetActive(false);
        return oldest;
    }

    private float Jitter(float amount) => ((NextFloat() * 2f) - 1f) * amount;

    private float NextFloat() => m_Random.NextFloat();
}

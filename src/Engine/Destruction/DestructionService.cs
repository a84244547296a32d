using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Particles;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Destruction;

/// <summary>
/// The scene's destruction facility: breaks nodes into flying fragments kept under its fragment container and hides
/// what it broke. Each part's box is cut at jittered planes into slabs and rubble of uneven size that keep the part's
/// colour and emission; flat window and band parts ride on the pieces whose faces they covered. Requests are queued
/// and carried out in the service's next updates, a bounded number of pieces per frame. Fragments come from a pool of
/// <see cref="MaxFragments"/>: hidden ones first (a free list), then new ones, then the oldest live one. Every break
/// throws dust and sparks sized to what broke. One per scene, reachable as <see cref="Instance"/>. Main thread only.
/// </summary>
public sealed class DestructionService : Behaviour
{
    /// <summary>The tag of every node a disaster may break.</summary>
    public const string DestructibleTag = "Destructible";

    /// <summary>Name of the node whose direct children are the fragments.</summary>
    public const string FragmentContainerName = "Fragments";

    /// <summary>Masses of a fragment, from the lightest chip to the heaviest slab.</summary>
    public const float MinFragmentMass = 3f;

    public const float MaxFragmentMass = 20f;

    /// <summary>Most pieces one part is cut into.</summary>
    private const int MaxPiecesPerPart = 48;

    /// <summary>A box part no thicker than this is a surface detail of the part it lies on.</summary>
    private const float FlatThickness = 1.6f;

    /// <summary>Dust and spark emitters used in turn; a new break takes over the oldest.</summary>
    private const int EmitterCount = 6;

    /// <summary>
    /// Break dust alive over all the emitters from which a new break throws fewer puffs, and at which it throws
    /// the fewest: breaks close together in time roll into one cloud, already thick, where more puffs add blended
    /// area (what a software rasteriser pays for) and nothing to see.
    /// </summary>
    internal const int DustCrowdStart = 100;

    internal const int DustCrowdFull = 400;

    private readonly Queue<(SceneNode Node, bool Crack, Action? Done)> m_Queue = new();
    private readonly Queue<Knock> m_Knocks = new();
    private readonly List<MeshRenderer> m_Renderers = new();
    private readonly List<Fragment> m_Pool = new();
    private int m_ReservedFor;
    private readonly Stack<int> m_Free = new();
    private readonly Piece[] m_Pieces = new Piece[MaxPiecesPerPart];
    private readonly ParticleSystem?[] m_Dust = new ParticleSystem?[EmitterCount];
    private readonly ParticleSystem?[] m_Sparks = new ParticleSystem?[EmitterCount];
    private SceneNode? m_Container;
    private int m_NextCheck;
    private int m_NextEmitter;
    private int m_PiecesThisFrame;
    private int m_LiveCount;

    // Live pieces in the order they were thrown, linked through the fragments: the oldest is reused first.
    private Fragment? m_OldestLive;
    private Fragment? m_NewestLive;
    private XorShift32 m_Random = new(0x6C8E9CF5u);

    /// <summary>The live facility, or null while no scene holds one.</summary>
    public static DestructionService? Instance { get; private set; }

    /// <summary>Breakable means tagged <see cref="DestructibleTag"/>; when off, carrying <see cref="Explodable"/>.</summary>
    public bool UseTags { get; set; } = true;

    /// <summary>Fragments alive at once at most; beyond it the oldest are reused.</summary>
    public int MaxFragments { get; set; } = 1500;

    /// <summary>Edge length the middle-sized pieces aim for, in world units.</summary>
    public float FragmentSize { get; set; } = 9f;

    /// <summary>No piece is cut thinner than this, so none is crushed through what it lies on.</summary>
    public float MinThickness { get; set; } = 3f;

    /// <summary>Most fragments one broken node makes.</summary>
    public int MaxFragmentsPerNode { get; set; } = 90;

    /// <summary>
    /// Awake bodies up to which a break makes its full <see cref="MaxFragmentsPerNode"/>; beyond, each break cuts fewer,
    /// bigger pieces, in proportion (half at twice this many, a third at three times), and never fewer than
    /// <see cref="MinFragmentsPerNode"/>. The slowest frames of a long spree are those with the most pieces awake
    /// (about a thousand after a city's worth in ten seconds, or a hammer through a row of towers), and they cost the
    /// solver in proportion; a few hundred of them already read as a city coming apart. 0 turns it off.
    /// </summary>
    public int FullDetailAwake { get; set; } = 300;

    /// <summary>Fewest pieces a broken node makes, however many are awake.</summary>
    public int MinFragmentsPerNode { get; set; } = 16;

    /// <summary>Sideways speed of fragments in units per second; upper pieces mostly fall.</summary>
    public float Force { get; set; } = 90f;

    /// <summary>Requests handled per frame; the rest wait, so one blast never stalls a frame.</summary>
    public int RequestsPerFrame { get; set; } = 4;

    /// <summary>Pieces made per frame at most; a request that would go past it waits for the next frame.</summary>
    public int PiecesPerFrame { get; set; } = 180;

    /// <summary>
    /// Loose fragments knocked per frame. A disaster sweeping over a field of debris asks for hundreds at once; in
    /// the queue of breaks they held the buildings behind them for seconds, four a frame. Knocks wait apart from the
    /// breaks, oldest first. 0 sends them through the queue of breaks as before (to compare).
    /// </summary>
    public int KnocksPerFrame { get; set; } = 12;

    /// <summary>
    /// Knocks carried out this frame while <paramref name="awake"/> bodies move: all of <see cref="KnocksPerFrame"/>
    /// up to <see cref="FullDetailAwake"/> awake, fewer beyond in proportion (as breaks get coarser), at least one.
    /// An earthquake sweeping over the debris of a city kept some nine hundred pieces in the air at twelve a frame.
    /// </summary>
    public int KnocksPerFrameAt(int awake)
    {
        if (KnocksPerFrame <= 0 || FullDetailAwake <= 0 || awake <= FullDetailAwake)
        {
            return KnocksPerFrame;
        }

        return Math.Max(1, (int)MathF.Round(KnocksPerFrame * (float)FullDetailAwake / awake));
    }

    /// <summary>A fragment thrown this recently (seconds) is still flying from its own break and is not knocked again.</summary>
    public float KnockAfterSeconds { get; set; } = 0.5f;

    /// <summary>A knock not carried out within this long (seconds) is dropped: the disaster that asked has moved on.</summary>
    public float KnockWaitSeconds { get; set; } = 0.25f;

    /// <summary>
    /// Whether fragments cast shadows. A settled one is marked resting, so the renderer keeps its shadow with the
    /// still city's, refreshed only when the settled set changes; a flying one is drawn over those each frame (the
    /// renderer leaves out the small ones).
    /// </summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>A fragment that falls below this height has left the city's ground and is put away.</summary>
    public float LostHeight { get; set; } = -60f;

    /// <summary>Break requests waiting (knocks of loose fragments apart).</summary>
    public int PendingCount => m_Queue.Count;

    /// <summary>Knocks of loose fragments waiting.</summary>
    public int PendingKnockCount => m_Knocks.Count;

    /// <summary>Knocks of loose fragments carried out since the facility started.</summary>
    public long KnockCount { get; private set; }

    /// <summary>Fragments currently flying or lying about.</summary>
    public int ActiveFragmentCount => m_LiveCount;

    /// <summary>Fragments made so far (live, hidden or free); never more than <see cref="MaxFragments"/>.</summary>
    public int PooledFragmentCount => m_Pool.Count;

    /// <summary>Pieces thrown in the last update.</summary>
    public int PiecesLastFrame => m_PiecesThisFrame;

    /// <summary>Times the pool was full and a live piece was taken away to be thrown again.</summary>
    public long ReusedLiveCount { get; private set; }

    /// <summary>Nodes broken since the facility started.</summary>
    public int BrokenCount { get; private set; }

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

    /// <summary>
    /// Queues breaking the node (with its children) into fragments that fly apart. A loose fragment of this facility
    /// is knocked away instead, unless it was thrown within <see cref="KnockAfterSeconds"/> or already waits.
    /// </summary>
    public void Explode(SceneNode node, Action? onComplete = null) => Request(node, false, onComplete);

    /// <summary>Queues cracking the node: its fragments drop where they stand instead of flying; a loose fragment hops.</summary>
    public void Crack(SceneNode node, Action? onComplete = null) => Request(node, true, onComplete);

    private void Request(SceneNode node, bool crack, Action? done)
    {
        if (KnocksPerFrame <= 0 || !TryQueueKnock(node, crack, done))
        {
            m_Queue.Enqueue((node, crack, done));
        }
    }

    /// <summary>Queues a knock when the node is a live fragment of this facility; false for anything to break.</summary>
    private bool TryQueueKnock(SceneNode node, bool crack, Action? done)
    {
        if (node.GetBehaviour<Fragment>() is not { } f || !ReferenceEquals(f.Owner, this) || f.InFreeList)
        {
            return false;
        }

        if (f.KnockPending || Fresh(f))
        {
            // Already flying from its break, or about to be knocked: nothing more to do for this request.
            done?.Invoke();
            return true;
        }

        f.KnockPending = true;
        m_Knocks.Enqueue(new Knock(f, crack, done, Engine.Clock.Time));
        return true;
    }

    private bool Fresh(Fragment f) => Engine.Clock.Time - f.ThrownAt < KnockAfterSeconds;

    /// <summary>Fragments the facility makes when it starts (while its scene loads); 0 makes them on demand.</summary>
    public int PrewarmCount { get; set; }

    /// <summary>
    /// Of <see cref="PrewarmCount"/>, the fragments made per frame from the first one on: a whole pool at once made
    /// one frame of the loading screen take tens of ms (the nodes, then the solver taking in every body).
    /// </summary>
    public int PrewarmPerFrame { get; set; } = 250;

    /// <summary>
    /// Makes the pool's fragments and the dust and spark emitters up front (loading time), so that breaking never
    /// creates nodes. Each fragment enters the physics world once and is hidden again, so its solver body is made
    /// now and kept parked for its first use.
    /// </summary>
    public void Prewarm(int count)
    {
        MakeFragments(count);
        ReserveWhenFull(allAtOnce: true);
    }

    private void MakeFragments(int count)
    {
        count = Math.Min(count, MaxFragments);
        if (m_Pool.Count < count)
        {
            // Each fragment's solver body gets its room as it is made, a share a frame.
            Engine.Physics.ReserveAhead(SolverReserve.For(MaxFragments));
        }

        while (m_Pool.Count < count)
        {
            var f = Create();
            f.Node.SetActive(false);
        }

        for (int i = 0; i < EmitterCount; i++)
        {
            m_Dust[i] ??= MakeDust(i);
            m_Sparks[i] ??= MakeSparks(i);
        }
    }

    /// <summary>The whole pool made: the solver's own sets grow now to what breaking all of it reaches, not mid-break.</summary>
    private void ReserveWhenFull(bool allAtOnce)
    {
        if (m_Pool.Count == MaxFragments && m_ReservedFor != m_Pool.Count)
        {
            var reserve = SolverReserve.For(m_Pool.Count);
            if (allAtOnce)
            {
                Engine.Physics.ReserveSolver(reserve);
            }
            else if (!Engine.Physics.ReserveSolverPart(reserve))
            {
                // A part a loading frame: the whole reserve in one frame was a visible hitch.
                return;
            }

            m_ReservedFor = m_Pool.Count;

            // A black hole or a tornado queues a piece a frame for every body it pulls in.
            m_Queue.EnsureCapacity(m_Pool.Count);
            m_Knocks.EnsureCapacity(m_Pool.Count);

            // ... and moves each with a tween of its own.
            Engine.Tweens.Reserve(m_Pool.Count);
            ReserveParts();
        }
    }

    /// <summary>
    /// The list a break gathers a node's parts into, made as long as the largest breakable node of the scene needs
    /// (every city is in the scene while it loads): grown by a break, it allocated in the first wreck of each city.
    /// </summary>
    private void ReserveParts()
    {
        if (Node.Scene is not { } scene)
        {
            return;
        }

        foreach (var root in scene.Roots)
        {
            GatherLargest(root);
        }

        m_Renderers.Clear();
    }

    private void GatherLargest(SceneNode node)
    {
        if (IsExplodable(node))
        {
            // Cleared, the list keeps the room the largest so far took.
            m_Renderers.Clear();
            node.GetBehavioursInChildren(m_Renderers, includeInactive: true);
            return;
        }

        foreach (var child in node.Children)
        {
            GatherLargest(child);
        }
    }

    /// <summary>Parts one break can gather without growing its list (see <see cref="Prewarm"/>).</summary>
    public int PartRoom => m_Renderers.Capacity;

    protected internal override void Awake()
    {
        Instance = this;
        _ = FragmentContainer;
    }

    /// <summary>The next share of the pool being made up front, until it holds <see cref="PrewarmCount"/>.</summary>
    private void PrewarmSome()
    {
        int target = Math.Min(PrewarmCount, MaxFragments);
        if (m_Pool.Count < target)
        {
            MakeFragments(Math.Min(target, m_Pool.Count + Math.Max(1, PrewarmPerFrame)));
        }
        else if (target > 0)
        {
            // Loading frames of its own, after the last share of fragments.
            ReserveWhenFull(allAtOnce: false);
        }
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected internal override void Update()
    {
        PrewarmSome();
        RetireLost();
        MarkResting();
        m_PiecesThisFrame = 0;
        KnockSome();
        for (int i = 0; i < RequestsPerFrame && m_Queue.Count > 0; i++)
        {
            // A big building waits for the next frame rather than stalling this one; the first always goes.
            if (i > 0 && m_PiecesThisFrame + (MaxFragmentsPerNode / 2) > PiecesPerFrame)
            {
                break;
            }

            var (node, crack, done) = m_Queue.Dequeue();
            if (!node.IsDestroyed && node.ActiveInHierarchy)
            {
                Break(node, crack);
            }

            done?.Invoke();
        }
    }

    /// <summary>
    /// Carries out up to <see cref="KnocksPerFrameAt"/> waiting knocks, oldest first; those waiting longer than
    /// <see cref="KnockWaitSeconds"/>, and those whose fragment was hidden or thrown again meanwhile, are dropped.
    /// </summary>
    private void KnockSome()
    {
        if (m_Knocks.Count == 0)
        {
            return;
        }

        float now = Engine.Clock.Time;
        int done = 0;
        int most = KnocksPerFrameAt(Engine.Physics.AwakeBodyCount);
        while (m_Knocks.Count > 0 && done < most)
        {
            var k = m_Knocks.Dequeue();
            var f = k.Fragment;
            f.KnockPending = false;
            if (now - k.At <= KnockWaitSeconds && ReferenceEquals(f.Owner, this) && !f.InFreeList && !f.IsDestroyed
                && f.Node.ActiveInHierarchy && !Fresh(f))
            {
                KnockAway(f, k.Crack);
                done++;
            }

            k.Done?.Invoke();
        }
    }

    /// <summary>A fragment is not split again: it is knocked away, so blasts never cascade into dust.</summary>
    private void KnockAway(Fragment loose, bool crack)
    {
        var up = Vector3.Normalize(new Vector3(Jitter(0.6f), 1f, Jitter(0.6f)));
        loose.Body.Velocity += up * Force * (crack ? 0.15f : 1f);
        loose.Body.AngularVelocity += new Vector3(Jitter(4), Jitter(4), Jitter(4));
        KnockCount++;
    }

    /// <summary>A fragment was hidden (set-up, lost, or by anyone): it goes back on the free list.</summary>
    internal void Release(Fragment f)
    {
        if (f.InFreeList || f.Slot < 0 || f.IsDestroyed)
        {
            return;
        }

        f.InFreeList = true;
        m_LiveCount--;
        m_Free.Push(f.Slot);
        Unlink(f);
    }

    /// <summary>A fragment was destroyed: its slot is never handed out again and a new one may be made.</summary>
    internal void Forget(Fragment f)
    {
        if (f.Slot < 0)
        {
            return;
        }

        if (!f.InFreeList && f.Node.ActiveSelf)
        {
            m_LiveCount--;
        }

        Unlink(f);
        f.Slot = -1;
        f.InFreeList = false;
        f.Owner = null;
    }

    private void Unlink(Fragment f)
    {
        if (!f.InLiveList)
        {
            return;
        }

        if (f.OlderLive != null)
        {
            f.OlderLive.NewerLive = f.NewerLive;
        }
        else
        {
            m_OldestLive = f.NewerLive;
        }

        if (f.NewerLive != null)
        {
            f.NewerLive.OlderLive = f.OlderLive;
        }
        else
        {
            m_NewestLive = f.OlderLive;
        }

        f.OlderLive = null;
        f.NewerLive = null;
        f.InLiveList = false;
    }

    /// <summary>The piece was just thrown: it becomes the newest live one.</summary>
    private void LinkNewest(Fragment f)
    {
        Unlink(f);
        f.OlderLive = m_NewestLive;
        if (m_NewestLive != null)
        {
            m_NewestLive.NewerLive = f;
        }
        else
        {
            m_OldestLive = f;
        }

        m_NewestLive = f;
        f.InLiveList = true;
    }

    /// <summary>Looks at a slice of the pool each frame for fragments flung past the edge of the ground.</summary>
    private void RetireLost()
    {
        int n = Math.Min(m_Pool.Count, 128);
        for (int i = 0; i < n; i++)
        {
            m_NextCheck = m_NextCheck + 1 >= m_Pool.Count ? 0 : m_NextCheck + 1;
            var f = m_Pool[m_NextCheck];
            if (f.Slot >= 0 && !f.InFreeList && f.Node.ActiveSelf && f.Node.Position.Y < LostHeight)
            {
                f.Node.SetActive(false);
            }
        }
    }

    /// <summary>Settled pieces rest; pieces cast shadows where their part did and the facility allows.</summary>
    private void MarkResting()
    {
        foreach (var f in m_Pool)
        {
            if (f.Slot < 0 || f.InFreeList)
            {
                continue;
            }

            bool settled = f.Body.IsSleeping;
            f.Mesh.Resting = settled;
            f.Mesh.CastShadows = f.CastsFromPart && CastShadows;
        }
    }

    private void Break(SceneNode node, bool crack)
    {
        if (node.GetBehaviour<Fragment>() is { Owner: not null } loose)
        {
            KnockAway(loose, crack);
            return;
        }

        m_Renderers.Clear();
        node.GetBehavioursInChildren(m_Renderers);

        // The solid parts share the budget by volume; flat parts (windows, bands) are carried by those.
        float total = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in m_Renderers)
        {
            if (!IsFlat(r))
            {
                total += Volume(r);
                var c = r.Node.Position;
                var half = Vector3.Abs(r.Node.LossyScale) / 2;
                min = Vector3.Min(min, c - half);
                max = Vector3.Max(max, c + half);
            }
        }

        if (total <= 0)
        {
            node.SetActive(false);
            return;
        }

        var centre = (min + max) / 2;
        var size = max - min;
        int perNode = PiecesPerNode(Engine.Physics.AwakeBodyCount);
        int budget = perNode;
        foreach (var r in m_Renderers)
        {
            if (budget <= 0)
            {
                break;
            }

            if (IsFlat(r))
            {
                continue;
            }

            int share = Math.Max(1, (int)MathF.Round(perNode * Volume(r) / total));
            budget -= Shatter(r, centre, size, Math.Min(share, budget), crack);
        }

        Throw(centre, size, crack);
        node.SetActive(false);
        BrokenCount++;
    }

    /// <summary>The most pieces a node breaks into while <paramref name="awake"/> bodies are moving.</summary>
    public int PiecesPerNode(int awake)
    {
        if (FullDetailAwake <= 0 || awake <= FullDetailAwake)
        {
            return MaxFragmentsPerNode;
        }

        int scaled = (int)MathF.Round(MaxFragmentsPerNode * (float)FullDetailAwake / awake);
        return Math.Clamp(scaled, Math.Min(MinFragmentsPerNode, MaxFragmentsPerNode), MaxFragmentsPerNode);
    }

    /// <summary>Windows, doors, bands and rims: drawn on the faces of the pieces instead of breaking on their own.</summary>
    private static bool IsFlat(MeshRenderer r)
    {
        if (r.Shape is PrimitiveShape.Panel or PrimitiveShape.Plane)
        {
            return true;
        }

        var s = Vector3.Abs(r.Node.LossyScale);
        return r.Shape == PrimitiveShape.Box && MathF.Min(s.X, MathF.Min(s.Y, s.Z)) <= FlatThickness;
    }

    private static float Volume(MeshRenderer r)
    {
        var s = Vector3.Abs(r.Node.LossyScale);
        return s.X * s.Y * s.Z;
    }

    /// <summary>
    /// Cuts one part into up to <paramref name="max"/> pieces and throws them. Boxes are cut recursively at
    /// jittered planes across their longest side, so a wall gives a few big slabs and more small chunks; other
    /// shapes (roofs, tanks, domes) split into a few pieces of their own shape.
    /// </summary>
    private int Shatter(MeshRenderer r, Vector3 centre, Vector3 size, int max, bool crack)
    {
        var rn = r.Node;
        var partSize = Vector3.Abs(rn.LossyScale);
        int count = Cut(partSize, Math.Min(max, MaxPiecesPerPart), r.Shape == PrimitiveShape.Box);
        var rotation = rn.Rotation;
        var world = rn.WorldMatrix;
        float height = MathF.Max(size.Y, 1f);
        float bottom = centre.Y - (size.Y / 2);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref m_Pieces[i];
            var pieceCentre = (p.Min + p.Max) / 2;
            var pieceSize = p.Max - p.Min;
            var pos = Vector3.Transform(pieceCentre / partSize, world);
            var f = Acquire();
            var n = f.Node;
            n.SetPositionAndRotation(pos, rotation);

            // A hair smaller than the cut, so neighbours do not start inside each other and burst apart.
            n.LocalScale = pieceSize * 0.96f;
            f.Mesh.Shape = r.Shape;
            f.Mesh.Color = r.Color;
            f.Mesh.Emission = r.Emission;
            f.CastsFromPart = r.CastShadows;
            f.Mesh.CastShadows = r.CastShadows && CastShadows;
            f.Mesh.Resting = false;
            Dress(f, r, p);
            if (f.InFreeList)
            {
                f.InFreeList = false;
                m_LiveCount++;
            }

            if (!n.ActiveSelf)
            {
                n.SetActive(true);
            }

            LinkNewest(f);
            f.ThrownAt = Engine.Clock.Time;
            var rb = f.Body;
            float volume = pieceSize.X * pieceSize.Y * pieceSize.Z;
            // Heavier with size, but within a ratio of about seven: a pile of slabs on chips of a hundredth their
            // mass is what the solver's few iterations can not hold still.
            rb.Mass = Math.Clamp(volume * 0.01f, MinFragmentMass, MaxFragmentMass);

            // The blast throws the lower pieces out; the upper ones mostly drop and land on what is below.
            float up01 = Math.Clamp((pos.Y - bottom) / height, 0f, 1f);
            var away = pos - centre;
            away.Y = 0;
            away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : new Vector3(Jitter(1), 0, Jitter(1));
            float speed = crack ? Force * 0.05f : Force * (0.35f + (0.65f * (1f - up01))) * (0.4f + NextFloat());
            float lift = crack ? 0f : 30f + (60f * (1f - up01) * NextFloat());
            rb.Velocity = (away * speed) + new Vector3(Jitter(12), lift, Jitter(12));
            float spin = crack ? 0.5f : 3f;
            rb.AngularVelocity = new Vector3(Jitter(spin), Jitter(spin), Jitter(spin));
        }

        m_PiecesThisFrame += count;
        return count;
    }

    /// <summary>Fills <see cref="m_Pieces"/> with boxes (in the part's scaled local space) that tile the part.</summary>
    private int Cut(Vector3 partSize, int max, bool box)
    {
        var half = partSize / 2;
        m_Pieces[0] = new Piece(-half, half);
        int count = 1;

        // Aim for pieces around FragmentSize: a small part stays whole, a big wall is cut many times.
        float volume = partSize.X * partSize.Y * partSize.Z;
        int wanted = Math.Clamp((int)MathF.Ceiling(volume / (FragmentSize * FragmentSize * FragmentSize * 1.6f)), 1, max);
        if (!box)
        {
            wanted = Math.Min(wanted, 3);
        }

        int attempts = 0;
        while (count < wanted && attempts++ < wanted * 4)
        {
            // Mostly cut the biggest piece; now and then a random one, so sizes stay uneven.
            int pick = 0;
            if (NextFloat() < 0.75f)
            {
                float best = -1;
                for (int i = 0; i < count; i++)
                {
                    float v = m_Pieces[i].Volume;
                    if (v > best)
                    {
                        best = v;
                        pick = i;
                    }
                }
            }
            else
            {
                pick = (int)(NextFloat() * count) % count;
            }

            ref var p = ref m_Pieces[pick];
            var s = p.Max - p.Min;
            int axis = box ? LongestAxis(s) : 0;
            float length = Component(s, axis);
            if (length < MinThickness * 2)
            {
                continue;
            }

            float t = 0.22f + (0.56f * NextFloat());
            float at = Component(p.Min, axis) + Math.Clamp(length * t, MinThickness, length - MinThickness);
            var upper = p;
            SetComponent(ref p.Max, axis, at);
            SetComponent(ref upper.Min, axis, at);
            m_Pieces[count++] = upper;
        }

        return count;
    }

    /// <summary>
    /// Lays on the fragment the flat parts of its building (windows, doors, bands) that covered the face of the
    /// piece, cut to the piece, so a slab of wall still shows its rows of windows.
    /// </summary>
    private void Dress(Fragment f, MeshRenderer part, in Piece piece)
    {
        f.Mesh.ClearDecals();
        int used = 0;
        var partNode = part.Node;
        var partSize = Vector3.Abs(partNode.LossyScale);
        var partHalf = partSize / 2;
        Matrix4x4.Invert(partNode.WorldMatrix, out var toPart);
        var partRotation = partNode.Rotation;
        var inverseRotation = Quaternion.Conjugate(partRotation);
        var pieceCentre = (piece.Min + piece.Max) / 2;
        var pieceSize = (piece.Max - piece.Min) * 0.96f;
        foreach (var flat in m_Renderers)
        {
            if (used >= Fragment.DecalSlots)
            {
                break;
            }

            if (!IsFlat(flat))
            {
                continue;
            }

            // Where the flat part lies in the part's scaled space; its thinnest side points out of a face.
            var fn = flat.Node;
            var local = Vector3.Transform(fn.Position, toPart) * partSize;
            var rel = Quaternion.Concatenate(fn.Rotation, inverseRotation);
            var flatSize = Vector3.Abs(fn.LossyScale);
            var ex = Vector3.Abs(Vector3.Transform(Vector3.UnitX, rel));
            var ey = Vector3.Abs(Vector3.Transform(Vector3.UnitY, rel));
            var ez = Vector3.Abs(Vector3.Transform(Vector3.UnitZ, rel));
            var span = (ex * flatSize.X) + (ey * flatSize.Y) + (ez * flatSize.Z);
            if (flat.Shape is PrimitiveShape.Panel or PrimitiveShape.Plane)
            {
                span -= ez * flatSize.Z;
            }

            int a = 0;
            float best = float.MaxValue;
            for (int k = 0; k < 3; k++)
            {
                // The face it lies on: the host axis along which it is thinnest and sits at the surface.
                float off = MathF.Abs(Component(local, k)) - Component(partHalf, k);
                if (Component(span, k) < best && off > -1.2f && off < 2.6f)
                {
                    best = Component(span, k);
                    a = k;
                }
            }

            if (best == float.MaxValue)
            {
                continue;
            }

            float sign = MathF.Sign(Component(local, a));
            float face = sign * Component(partHalf, a);
            bool onFace = sign > 0 ? Component(piece.Max, a) >= face - 0.01f : Component(piece.Min, a) <= face + 0.01f;
            if (!onFace)
            {
                continue;
            }

            // The flat part cut to the piece along the face.
            var lo = Vector3.Max(local - (span / 2), piece.Min);
            var hi = Vector3.Min(local + (span / 2), piece.Max);
            int b = (a + 1) % 3;
            int c = (a + 2) % 3;
            if (Component(hi, b) - Component(lo, b) < 0.8f || Component(hi, c) - Component(lo, c) < 0.8f)
            {
                continue;
            }

            var at = (lo + hi) / 2;
            var extent = hi - lo;
            SetComponent(ref at, a, Component(local, a));
            SetComponent(ref extent, a, Component(span, a));
            var offset = (at - pieceCentre) / pieceSize;

            // As far off the piece's shrunk face as it stood off the part's face.
            SetComponent(ref offset, a, sign * (0.5f + ((MathF.Abs(Component(local, a)) - Component(partHalf, a)) / Component(pieceSize, a))));

            // Each of the decal's own sides takes the cut length of the host side it lies along.
            var scale = new Vector3(
                Along(ex, extent, pieceSize),
                Along(ey, extent, pieceSize),
                flat.Shape == PrimitiveShape.Box ? Along(ez, extent, pieceSize) : 1f / Component(pieceSize, LongestAxis(ez)));
            var placed = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rel) * Matrix4x4.CreateTranslation(offset);
            f.Mesh.AddDecal(new MeshDecal(flat.Shape == PrimitiveShape.Box ? PrimitiveShape.Box : PrimitiveShape.Panel, placed, flat.Color, flat.Emission));
            used++;
        }
    }

    /// <summary>Dust rolling out of the whole building and a spray of sparks from its middle.</summary>
    private void Throw(Vector3 centre, Vector3 size, bool crack)
    {
        int slot = m_NextEmitter;
        m_NextEmitter = (m_NextEmitter + 1) % EmitterCount;
        var dust = m_Dust[slot] ??= MakeDust(slot);
        var sparks = m_Sparks[slot] ??= MakeSparks(slot);
        float width = MathF.Max(size.X, size.Z);
        dust.Node.Position = new Vector3(centre.X, centre.Y - (size.Y * 0.3f), centre.Z);
        dust.BoxSize = new Vector3(size.X * 1.1f, size.Y * 0.5f, size.Z * 1.1f);
        dust.SizeMin = width * 0.35f;
        dust.SizeMax = width * 0.7f;
        dust.SpeedMin = 4f;
        dust.SpeedMax = 10f + (size.Y * 0.08f);
        int alive = 0;
        for (int i = 0; i < EmitterCount; i++)
        {
            alive += m_Dust[i]?.ParticleCount ?? 0;
        }

        dust.Emit(DustPuffs(size.X * size.Y * size.Z, alive));
        if (!crack)
        {
            sparks.Node.Position = centre;
            sparks.BoxSize = size * 0.6f;
            sparks.Emit(Math.Clamp((int)(size.Y / 6f), 6, 30));
        }
    }

    /// <summary>
    /// Puffs of dust a break of <paramref name="volume"/> throws while <paramref name="alive"/> puffs of earlier
    /// breaks still hang in the air: as many as the building's size asks while the air is clear, down to a quarter
    /// (never under four) once it is crowded.
    /// </summary>
    internal static int DustPuffs(float volume, int alive)
    {
        // Puffs of neighbouring breaks overlap into one cloud: two thirds as many fill it as thickly.
        int full = Math.Clamp((int)(volume / 6000f), 8, 40);
        float crowd = Math.Clamp((alive - DustCrowdStart) / (float)(DustCrowdFull - DustCrowdStart), 0f, 1f);
        return Math.Max(4, (int)MathF.Round(full * (1f - (0.75f * crowd))));
    }

    private ParticleSystem MakeDust(int slot)
    {
        var p = FragmentContainer.Parent is { } parent ? parent.CreateChild("Dust") : Node.Scene!.CreateNode("Dust");
        var ps = p.AddBehaviour<ParticleSystem>();
        ps.Looping = false;
        ps.PlayOnAwake = false;
        ps.EmissionRate = 0;
        ps.MaxParticles = 120;
        ps.Shape = ParticleShape.Box;
        ps.LifetimeMin = 1.6f;
        ps.LifetimeMax = 2.8f;
        ps.SizeStart = 0.6f;
        ps.SizeEnd = 1.4f;
        ps.StartColorA = new Color(0.62f, 0.58f, 0.52f, 0.75f);
        ps.StartColorB = new Color(0.48f, 0.45f, 0.42f, 0.65f);
        ps.EndColor = new Color(0.55f, 0.53f, 0.5f, 0f);
        ps.Gravity = new Vector3(0, 4f, 0);
        ps.Drag = 1.2f;
        ps.Seed((uint)(0xD057 + slot));
        return ps;
    }

    private ParticleSystem MakeSparks(int slot)
    {
        var p = FragmentContainer.Parent is { } parent ? parent.CreateChild("Sparks") : Node.Scene!.CreateNode("Sparks");
        var ps = p.AddBehaviour<ParticleSystem>();
        ps.Looping = false;
        ps.PlayOnAwake = false;
        ps.EmissionRate = 0;
        ps.MaxParticles = 60;
        ps.Shape = ParticleShape.Box;
        ps.LifetimeMin = 0.4f;
        ps.LifetimeMax = 0.9f;
        ps.SpeedMin = 60f;
        ps.SpeedMax = 160f;
        ps.SizeMin = 1.2f;
        ps.SizeMax = 2.4f;
        ps.SizeStart = 1f;
        ps.SizeEnd = 0.3f;
        ps.StartColorA = new Color(1f, 0.85f, 0.4f);
        ps.StartColorB = new Color(1f, 0.55f, 0.15f);
        ps.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
        ps.Gravity = new Vector3(0, -250f, 0);
        ps.RenderMode = ParticleRenderMode.Stretched;
        ps.Additive = true;
        ps.Seed((uint)(0x5A4C + slot));
        return ps;
    }

    /// <summary>A fragment to reuse: a hidden one from the free list, a new one, or else the oldest live one.</summary>
    private Fragment Acquire()
    {
        while (m_Free.Count > 0)
        {
            var f = m_Pool[m_Free.Pop()];
            if (f.Slot >= 0 && f.InFreeList)
            {
                return f;
            }
        }

        if (m_Pool.Count < MaxFragments)
        {
            return Create();
        }

        // Full: the oldest live piece moves (it stays live, so nothing is made or registered again).
        if (m_OldestLive != null)
        {
            ReusedLiveCount++;
            return m_OldestLive;
        }

        // Every slot was destroyed: take any left.
        foreach (var f in m_Pool)
        {
            if (f.Slot >= 0)
            {
                return f;
            }
        }

        return Create();
    }

    private Fragment Create()
    {
        var container = FragmentContainer;

        // Destroyed slots are replaced in place, so the pool never grows past its bound.
        int slot = m_Pool.FindIndex(static f => f.Slot < 0);
        var n = container.CreateChild("Fragment");

        // Fragments are breakable like what they came from, so disasters can still pull or swallow them.
        n.Tag = DestructibleTag;
        var f = n.AddBehaviour<Fragment>();
        f.Mesh = n.AddBehaviour<MeshRenderer>();
        f.Mesh.Shape = PrimitiveShape.Box;
        f.Mesh.ReserveDecals(Fragment.DecalSlots);
        f.Collider = n.AddBehaviour<BoxCollider>();
        f.Body = n.AddBehaviour<Rigidbody>();
        f.Body.Mass = 2f;
        f.Body.LinearDamping = 0.2f;
        f.Body.AngularDamping = 0.4f;
        f.Owner = this;
        if (slot >= 0)
        {
            m_Pool[slot] = f;
        }
        else
        {
            slot = m_Pool.Count;
            m_Pool.Add(f);
        }

        f.Slot = slot;
        m_LiveCount++;
        return f;
    }

    /// <summary>Local scale of a decal side lying along host axis |dir|: the cut extent over the piece's size.</summary>
    private static float Along(Vector3 dir, Vector3 extent, Vector3 pieceSize)
    {
        int h = LongestAxis(dir);
        return Component(extent, h) / Component(pieceSize, h);
    }

    private static int LongestAxis(Vector3 v) => v.X >= v.Y && v.X >= v.Z ? 0 : v.Y >= v.Z ? 1 : 2;

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void SetComponent(ref Vector3 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else if (axis == 1)
        {
            v.Y = value;
        }
        else
        {
            v.Z = value;
        }
    }

    private float Jitter(float amount) => ((NextFloat() * 2f) - 1f) * amount;

    private float NextFloat() => m_Random.NextFloat();

    /// <summary>A loose fragment to knock, asked for at game time <see cref="At"/>.</summary>
    private readonly record struct Knock(Fragment Fragment, bool Crack, Action? Done, float At);

    /// <summary>An axis-aligned box in a part's scaled local space.</summary>
    private struct Piece(Vector3 min, Vector3 max)
    {
        public Vector3 Min = min;
        public Vector3 Max = max;

        public readonly float Volume => (Max.X - Min.X) * (Max.Y - Min.Y) * (Max.Z - Min.Z);
    }
}

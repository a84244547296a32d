using System.Numerics;
using Wrecktown.Engine.Collections;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Particles;

/// <summary>
/// An emitter of camera-facing particles: shape, continuous rate and bursts, lifetime, speed, gravity, drag, size
/// and colour over life, simulated in world or local space. Storage is allocated once for
/// <see cref="MaxParticles"/>; nothing is allocated while it runs. Simulated by <see cref="ParticleService"/> in the
/// late-update phase; the renderer draws <see cref="Particles"/>. Main thread only.
/// </summary>
public sealed class ParticleSystem : Behaviour, ISlotted
{
    private Particle[] m_Particles = [];
    private int m_Count;
    private float m_CycleTime;
    private float m_RateCarry;
    private int m_NextBurst;
    private XorShift32 m_Random = new(0x2545F491u);
    private Vector3 m_LastEmitterPosition;
    private bool m_HasLastPosition;

    internal int RegistryIndex = -1;

    int ISlotted.SlotIndex
    {
        get => RegistryIndex;
        set => RegistryIndex = value;
    }

    /// <summary>Most particles alive at once; further emission waits for room.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Starts a new cycle when one ends; otherwise emission stops after one cycle.</summary>
    public bool Looping { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Starts as if it had already played one <see cref="Duration"/> (weather that is there at once).</summary>
    public bool Prewarm { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 20f;

    /// <summary>Extra particles per unit the emitter moves (trails).</summary>
    public float EmissionPerDistance { get; set; }

    public List<ParticleBurst> Bursts { get; set; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle in degrees of the cone (and the box's direction spread).</summary>
    public float ConeAngle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    public float LifetimeMin { get; set; } = 1f;

    public float LifetimeMax { get; set; } = 2f;

    public float SpeedMin { get; set; } = 5f;

    public float SpeedMax { get; set; } = 10f;

    public float SizeMin { get; set; } = 1f;

    public float SizeMax { get; set; } = 2f;

    /// <summary>Size factor at birth and at death; lerped over life.</summary>
    public float SizeStart { get; set; } = 1f;

    public float SizeEnd { get; set; } = 1f;

    /// <summary>Two start colours; each particle picks a random mix of them.</summary>
    public Color StartColorA { get; set; } = Color.White;

    public Color StartColorB { get; set; } = Color.White;

    /// <summary>Tint multiplied in at the end of life (alpha fades with it); lerped from white over life.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of velocity lost per second, 0 to 1.</summary>
    public float Drag { get; set; }

    /// <summary>Particles stay where they were born when the emitter moves; otherwise they move with it.</summary>
    public bool WorldSpace { get; set; } = true;

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Streak length per unit of speed, for <see cref="ParticleRenderMode.Stretched"/>.</summary>
    public float StretchFactor { get; set; } = 0.05f;

    /// <summary>Adds light instead of covering (fire, sparks, neon glow).</summary>
    public bool Additive { get; set; }

    /// <summary>Draws without fog, for effects in front of everything (weather).</summary>
    public bool IgnoreFog { get; set; }

    public bool IsPlaying { get; private set; }

    public int ParticleCount => m_Count;

    /// <summary>The live particles, oldest first; positions in world space, or the node's space if not <see cref="WorldSpace"/>.</summary>
    public ReadOnlySpan<Particle> Particles => m_Particles.AsSpan(0, m_Count);

    /// <summary>Seeds the emitter's randomness so runs repeat exactly.</summary>
    public void Seed(uint seed) => m_Random = new(seed, 0x2545F491u);

    /// <summary>Starts (or restarts) emission from the beginning of a cycle.</summary>
    public void Play()
    {
        IsPlaying = true;
        m_CycleTime = 0;
        m_RateCarry = 0;
        m_NextBurst = 0;
        m_HasLastPosition = false;
        if (Prewarm && NodeOrNull?.Scene != null)
        {
            const float step = 1f / 30f;
            for (float t = 0; t < Duration; t += step)
            {
                Simulate(step);
            }
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => m_Count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        var world = Node.WorldMatrix;
        var rotation = Node.Rotation;
        for (int i = 0; i < count && m_Count < m_Particles.Length; i++)
        {
            Spawn(world, rotation);
        }
    }

    /// <summary>The colour of a particle now: its start colour faded toward <see cref="EndColor"/> over its life.</summary>
    public Color ColorOf(in Particle p)
    {
        var start = Color.Lerp(StartColorA, StartColorB, p.Tint);
        float t = p.Lifetime > 0 ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
        return start * Color.Lerp(Color.White, EndColor, t);
    }

    /// <summary>The drawn size of a particle now.</summary>
    public float SizeOf(in Particle p)
    {
        float t = p.Lifetime > 0 ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
        return p.Size * (SizeStart + ((SizeEnd - SizeStart) * t));
    }

    internal override void OnCloned()
    {
        OnRefilled();
        Bursts = new List<ParticleBurst>(Bursts);
    }

    internal override void OnRefilled()
    {
        RegistryIndex = -1;
        m_Particles = [];
        m_Count = 0;
        IsPlaying = false;
    }

    // The storage this emitter rents when it comes alive, made while loading: a rain of hundreds of drops allocated
    // tens of kilobytes in the frame it began.
    internal override void OnSpareCopy(Loop.GameEngine engine) => ParticleService.Of(engine).ReturnStorage(new Particle[Math.Max(1, MaxParticles)]);

    protected internal override void Awake()
    {
        EnsureStorage();
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnEnable()
    {
        ParticleService.Of(Engine).Add(this);
        if (PlayOnAwake && !IsPlaying)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        ParticleService.Of(Engine).Remove(this);

        // A switched-off effect starts afresh when it comes back.
        Clear();
        IsPlaying = false;
    }

    /// <summary>Ages, moves and emits for one frame of <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0)
        {
            return;
        }

        EnsureStorage();
        float drag = Drag > 0 ? MathF.Pow(1f - Math.Clamp(Drag, 0f, 1f), dt) : 1f;
        var g = Gravity * dt;
        if (!WorldSpace)
        {
            // Gravity pulls in world space even for local particles.
            g = RotateToLocal(g);
        }

        int w = 0;
        for (int r = 0; r < m_Count; r++)
        {
            ref var p = ref m_Particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity = (p.Velocity + g) * drag;
            p.Position += p.Velocity * dt;
            if (w != r)
            {
                m_Particles[w] = p;
            }

            w++;
        }

        m_Count = w;
        if (IsPlaying)
        {
            EmitOverTime(dt);
        }
    }

    private void EmitOverTime(float dt)
    {
        var world = Node.WorldMatrix;
        var rotation = Node.Rotation;
        var here = Node.Position;
        float want = EmissionRate * dt;
        if (EmissionPerDistance > 0 && m_HasLastPosition)
        {
            want += Vector3.Distance(here, m_LastEmitterPosition) * EmissionPerDistance;
        }

        m_LastEmitterPosition = here;
        m_HasLastPosition = true;
        m_RateCarry += want;
        while (m_RateCarry >= 1f)
        {
            m_RateCarry -= 1f;
            if (m_Count < m_Particles.Length)
            {
                Spawn(world, rotation);
            }
        }

        float before = m_CycleTime;
        m_CycleTime += dt;
        for (; m_NextBurst < Bursts.Count; m_NextBurst++)
        {
            var burst = Bursts[m_NextBurst];
            if (burst.Time > m_CycleTime)
            {
                break;
            }

            if (burst.Time >= before || before == 0)
            {
                for (int i = 0; i < burst.Count && m_Count < m_Particles.Length; i++)
                {
                    Spawn(world, rotation);
                }
            }
        }

        if (m_CycleTime >= Duration)
        {
            if (Looping)
            {
                m_CycleTime -= Duration;
                m_NextBurst = 0;
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    private void Spawn(in Matrix4x4 world, Quaternion rotation)
    {
        Vector3 local;
        Vector3 dir;
        switch (Shape)
        {
            case ParticleShape.Point:
                local = Vector3.Zero;
                dir = RandomUnit();
                break;
            case ParticleShape.Sphere:
                dir = RandomUnit();
                local = dir * ShapeRadius * MathF.Cbrt(NextFloat());
                break;
            case ParticleShape.Hemisphere:
                dir = RandomUnit();
                dir.Y = MathF.Abs(dir.Y);
                local = dir * ShapeRadius * MathF.Cbrt(NextFloat());
                break;
            case ParticleShape.Box:
                local = new Vector3((NextFloat() - 0.5f) * BoxSize.X, (NextFloat() - 0.5f) * BoxSize.Y, (NextFloat() - 0.5f) * BoxSize.Z);
                dir = ConeDirection();
                break;
            default:
            {
                float a = NextFloat() * MathF.Tau;
                float r = ShapeRadius * MathF.Sqrt(NextFloat());
                local = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
                dir = ConeDirection();
                break;
            }
        }

        float speed = Lerp(SpeedMin, SpeedMax, NextFloat());
        var p = new Particle
        {
            Age = 0,
            Lifetime = MathF.Max(1e-3f, Lerp(LifetimeMin, LifetimeMax, NextFloat())),
            Size = Lerp(SizeMin, SizeMax, NextFloat()),
            Tint = NextFloat(),
        };
        if (WorldSpace)
        {
            p.Position = Vector3.Transform(local, world);
            p.Velocity = Vector3.Transform(dir, rotation) * speed;
        }
        else
        {
            p.Position = local;
            p.Velocity = dir * speed;
        }

        m_Particles[m_Count++] = p;
    }

    private Vector3 ConeDirection()
    {
        float angle = ConeAngle * (MathF.PI / 180f) * MathF.Sqrt(NextFloat());
        float around = NextFloat() * MathF.Tau;
        float s = MathF.Sin(angle);
        return new Vector3(MathF.Cos(around) * s, MathF.Cos(angle), MathF.Sin(around) * s);
    }

    private Vector3 RotateToLocal(Vector3 v) => Vector3.Transform(v, Quaternion.Inverse(Node.Rotation));

    private void EnsureStorage()
    {
        int max = Math.Max(1, MaxParticles);
        if (m_Particles.Length != max)
        {
            var engine = NodeOrNull?.Engine;
            var service = engine != null ? ParticleService.Of(engine) : null;
            var next = service?.RentStorage(max) ?? new Particle[max];
            int keep = Math.Min(m_Count, max);
            Array.Copy(m_Particles, next, keep);
            service?.ReturnStorage(m_Particles);
            m_Particles = next;
            m_Count = keep;
        }
    }

    protected internal override void OnDestroy()
    {
        var engine = NodeOrNull?.Engine;
        if (engine != null)
        {
            ParticleService.Of(engine).ReturnStorage(m_Particles);
        }

        m_Particles = [];
        m_Count = 0;
    }

    private Vector3 RandomUnit() => m_Random.NextUnitVector();

    private float NextFloat() => m_Random.NextFloat();

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}

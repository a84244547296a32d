using Wrecktown.Engine.Collections;
using Wrecktown.Engine.Loop;

namespace Wrecktown.Engine.Particles;

/// <summary>
/// Simulates every particle system on an active node once per frame in game time, in
/// <see cref="FramePhase.LateUpdate"/>, and keeps the list the renderer draws. Main thread only.
/// </summary>
public sealed class ParticleService : IFrameSystem
{
    private readonly SlotList<ParticleSystem> m_Systems = new();
    private readonly Dictionary<int, Stack<Particle[]>> m_Spare = new();

    public FramePhase Phase => FramePhase.LateUpdate;

    /// <summary>Systems on active nodes.</summary>
    public IReadOnlyList<ParticleSystem> Systems => m_Systems;

    /// <summary>Live particles in all systems.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            foreach (var s in m_Systems)
            {
                n += s.ParticleCount;
            }

            return n;
        }
    }

    /// <summary>The engine's particle service, created on first use.</summary>
    public static ParticleService Of(GameEngine engine)
    {
        var service = engine.GetSystem<ParticleService>();
        if (service == null)
        {
            service = new ParticleService();
            engine.AddSystem(service);
        }

        return service;
    }

    public void Tick(GameEngine engine)
    {
        float dt = engine.Clock.DeltaTime;
        for (int i = 0; i < m_Systems.Count; i++)
        {
            var s = m_Systems[i];
            if (s.Enabled)
            {
                s.Simulate(dt);
            }
        }
    }

    /// <summary>
    /// Storage of systems that were destroyed, by length: a disaster's copy made anew each use takes the storage its
    /// last copy left instead of a fresh array. A system reads only the particles it has emitted since.
    /// </summary>
    internal Particle[] RentStorage(int length)
    {
        if (m_Spare.TryGetValue(length, out var spare) && spare.Count > 0)
        {
            return spare.Pop();
        }

        return new Particle[length];
    }

    internal void ReturnStorage(Particle[] storage)
    {
        if (storage.Length == 0)
        {
            return;
        }

        if (!m_Spare.TryGetValue(storage.Length, out var spare))
        {
            spare = new Stack<Particle[]>();
            m_Spare.Add(storage.Length, spare);
        }

        spare.Push(storage);
    }

    internal void Add(ParticleSystem system) => m_Systems.Add(system);

    internal void Remove(ParticleSystem system) => m_Systems.Remove(system);
}

using Wrecktown.Engine.Loop;

namespace Wrecktown.Engine.Particles;

/// <summary>
/// Simulates every particle system on an active node once per frame in game time, in
/// <see cref="FramePhase.LateUpdate"/>, and keeps the list the renderer draws. Main thread only.
/// </summary>
public sealed class ParticleService : IFrameSystem
{
    private readonly List<ParticleSystem> m_Systems = new();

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

    internal void Add(ParticleSystem system)
    {
        if (system.RegistryIndex >= 0)
        {
            return;
        }

        system.RegistryIndex = m_Systems.Count;
        m_Systems.Add(system);
    }

    internal void Remove(ParticleSystem system)
    {
        int i = system.RegistryIndex;
        if (i < 0)
        {
            return;
        }

        int last = m_Systems.Count - 1;
        if (i != last)
        {
            m_Systems[i] = m_Systems[last];
            m_Systems[i].RegistryIndex = i;
        }

        m_Systems.RemoveAt(last);
        system.RegistryIndex = -1;
    }
}

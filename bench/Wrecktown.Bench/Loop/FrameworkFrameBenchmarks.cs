/*
 * Measures a whole engine frame in which every framework module added here has work to do. Setup
 * adds the modules to a framework behaviour in the startup scene, starts the procedure and runs
 * some frames before measuring. From then on each Step leads to PlayProcedure.OnUpdate, which
 * fires a pooled SkillEvent into the hub, and the hub hands it to OnSkill on the same procedure
 * object. Cleanup removes the settings directory that Setup named.
 */
using BenchmarkDotNet.Attributes;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.DataNodes;
using Wrecktown.Framework.Entities;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Pooling;
using Wrecktown.Framework.Procedures;
using Wrecktown.Framework.Settings;

namespace Wrecktown.Bench.Loop;

/// <summary>
/// One headless frame with the framework running: event hub, settings, data nodes, 100 entities and a procedure
/// that reads its data slot and a data node and raises one queued event every frame.
/// </summary>
[MemoryDiagnoser]
public class FrameworkFrameBenchmarks
{
    private GameEngine m_Engine = null!;
    private string m_Directory = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A fresh GUID gives each setup its own settings path, so runs neither share a file nor
        // read an earlier one.
        m_Directory = Path.Combine(Path.GetTempPath(), "wrecktown-bench-" + Guid.NewGuid().ToString("N"));
        m_Engine = new GameEngine();
        var framework = m_Engine.Scenes.StartupScene.CreateNode("Framework").AddBehaviour<FrameworkBase>();
        var hub = framework.AddModule(new EventHub());
        framework.AddModule(new SettingStore(Path.Combine(m_Directory, "settings.json")));
        var nodes = framework.AddModule(new DataNodeTree());
        var entities = framework.AddModule(new EntityRegistry());
        var play = new PlayProcedure(hub, nodes);
        var machine = framework.AddModule(new ProcedureMachine(play));
        machine.StartProcedure<PlayProcedure>();
        // OnUpdate reads this slot and the data node below, so both are filled before the first
        // frame is stepped.
        machine.SetData("GameMode", 0);
        nodes.Set("DataNode.CurrentSkill", "Daodan");
        hub.Subscribe(SkillEvent.EventId, play.OnSkill);

        entities.AddEntityGroup("Actors");
        var template = new SceneNode("Car");
        template.CreateChild("Body");
        for (int i = 0; i < 100; i++)
        {
            entities.ShowEntity(i, template, "Actors");
        }

        // Ten frames keep start-up work and the first event allocations out of the measurement.
        m_Engine.StepFrames(10, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Directory.Delete throws on a missing directory, and nothing in Setup creates this one
        // explicitly.
        if (Directory.Exists(m_Directory))
        {
            Directory.Delete(m_Directory, recursive: true);
        }
    }

    [Benchmark(Description = "GameEngine.Step with the framework")]
    public void Step() => m_Engine.Step(1f / 60f);

    private sealed class PlayProcedure(EventHub hub, DataNodeTree nodes) : FrameworkProcedure
    {
        private int m_Seen;

        public void OnSkill(object? sender, GameEventArgs e) => m_Seen++;

        protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
        {
            base.OnUpdate(elapseSeconds, realElapseSeconds);
            int mode = Machine.GetData("GameMode");
            string skill = nodes.Get("DataNode.CurrentSkill", "");
            var e = RecyclePool.Acquire<SkillEvent>();
            e.Name = skill;
            e.Mode = mode;
            hub.Fire(this, e);
        }
    }

    private sealed class SkillEvent : GameEventArgs
    {
        public static readonly int EventId = EventIdAllocator.Next();

        public string Name { get; set; } = "";

        public int Mode { get; set; }

        public override int Id => EventId;

        /// <summary>
        /// Instances are reused, so this keeps an old skill name or mode from reaching the next
        /// user.
        /// </summary>
        public override void Clear()
        {
            Name = "";
            Mode = 0;
        }
    }
}

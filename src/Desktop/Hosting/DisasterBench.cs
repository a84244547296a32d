using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Wrecktown.Desktop.HostLayer;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Procedures;
using Wrecktown.Framework.Settings;
using Wrecktown.Game.Content;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Play;
using Wrecktown.Game.Screens;
using Wrecktown.Game.World;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// Every disaster in turn on each of the five cities, played through the real play screen: the game runs from its
/// menu to the city with every skill unlocked, then for 60 s of game time the eighteen skills are used one after
/// another, each tapped (or held) on a building of the city, with the cooldown let off between them. Frames step at
/// a fixed 1/60 s. "disasters" runs headless; "disasters-window" draws every frame in a 1280×720 window and also
/// reports frames per second. Figures: frame time percentiles over all cities, allocation per frame, the share of
/// the frame spent in physics, in behaviours and tweens, and in drawing, and each skill's own p99 (the frames while
/// it was the latest one used).
/// </summary>
internal static class DisasterBench
{
    private const float Dt = 1f / 60f;
    private const int MaxBootFrames = 20_000;

    /// <summary>Seconds a hold skill is held, sweeping across its building.</summary>
    private const float HoldSeconds = 2f;

    public static List<(string Name, string Value)> Run(DesktopOptions options, string dataDir, GraphicsSettings? graphics)
    {
        bool window = graphics != null;
        int framesPerCity = options.Frames ?? 3600;
        // Sized up front: lists growing inside the measured frames counted as the game's bytes.
        var all = new List<double>(framesPerCity * 5);
        var phases = new double[4];
        var perSkill = SkillCatalog.Skills.Select(_ => new List<double>(framesPerCity * 5)).ToArray();

        // In a window, per skill: particles drawn and the screens their quads covered, summed over its frames.
        var drawnParticles = new double[SkillCatalog.Skills.Count];
        var particleCover = new double[SkillCatalog.Skills.Count];

        // Per skill, CPU of the whole process (in a window mostly the rasteriser's threads) summed over its frames.
        var processCpu = new double[SkillCatalog.Skills.Count];
        var profiles = Environment.GetEnvironmentVariable("WRECKTOWN_PHYSICS_PROFILE") == "1"
            ? SkillCatalog.Skills.Select(_ => new Wrecktown.Engine.Physics.PhysicsProfile()).ToArray()
            : null;
        var worst = profiles != null ? new WorstFrames(framesPerCity * 5) : null;
        long allocated = 0;
        long solverAllocated = 0;
        int gen0 = 0;
        int peakFragments = 0, peakParticles = 0, peakAwake = 0, peakPairs = 0, peakSlots = 0;

        using var gameWindow = graphics == null ? null
            : GameWindow.TryOpen(1280, 720, "Wrecktown disaster bench", graphics)
                ?? throw new InvalidOperationException("The window could not be opened.");
        if (window)
        {
            // Measured uncapped: what a frame costs, not what the frame-rate cap allows.
            Raylib.SetTargetFPS(0);
        }

        for (int city = 1; city <= 5; city++)
        {
            string data = Path.Combine(dataDir, "bench-disasters-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + city.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(data);
            UnlockEverything(data);
            var engine = new GameEngine(new ScriptedInput(), gameWindow != null ? gameWindow.Renderer : new HeadlessRenderer());
            engine.Input.ScreenSize = new Vector2(1280, 720);
            var framework = StartupScene.Build(engine, new GameOptions
            {
                DataDirectory = data,
                ContentRoot = GameSession.ContentRoot,
                Headless = !window,
            });
            DesktopHostLayer.Install(engine, AdsMode.Reward);
            PhysicsThreading.FromEnvironment(engine.Physics);
            PhysicsThreading.Overlap(engine.Physics, window);
            var probe = new FramePhaseProbe(engine);
            try
            {
                var form = BootToCity(engine, framework.GetModule<ProcedureMachine>()!, city);
                if (Environment.GetEnvironmentVariable("WRECKTOWN_RECYCLE_COPIES") == "0")
                {
                    StopRecycling(form);
                }

                var run = new CityRun(engine, form, city, framesPerCity);
                PhysicsThreading.FromEnvironment(DestructionService.Instance);

                // Let the city settle, warm the solver and the first copies up (JIT), then measure.
                engine.StepFrames(60, Dt);
                engine.Physics.Simulate(2);
                long solverStart = engine.Physics.SolverAllocatedBytes;
                int gcStart = GC.CollectionCount(0);
                // One row per frame over all five cities.
                worst?.Reset(DestructionService.Instance, keepRows: city > 1);
                for (int f = 0; f < framesPerCity; f++)
                {
                    run.BeforeFrame(f);
                    if (profiles != null)
                    {
                        engine.Physics.Profile = profiles[run.Current];
                    }

                    double cpu = worst != null ? FrameSampler.CurrentThreadCpuMs() : 0;
                    double processStart = FrameSampler.ProcessCpuNowMs();
                    // The game's frame alone: the bench's own taps and bookkeeping around it are not the game's bytes.
                    long allocStart = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    probe.Begin(t0);
                    engine.Step(Dt);
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    probe.End(phases);
                    long frameBytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
                    allocated += frameBytes;
                    worst?.Add(ms, FrameSampler.CurrentThreadCpuMs() - cpu, profiles![run.Current], DestructionService.Instance, frameBytes, probe.Last);
                    all.Add(ms);
                    perSkill[run.Current].Add(ms);
                    processCpu[run.Current] += FrameSampler.ProcessCpuNowMs() - processStart;
                    if (gameWindow != null)
                    {
                        drawnParticles[run.Current] += gameWindow.Renderer.LastParticleCount;
                        particleCover[run.Current] += gameWindow.Renderer.LastParticleCoverage;
                    }
                    if ((f & 15) == 0)
                    {
                        peakFragments = Math.Max(peakFragments, DestructionService.Instance?.ActiveFragmentCount ?? 0);
                        peakParticles = Math.Max(peakParticles, engine.Particles.ParticleCount);
                        peakAwake = Math.Max(peakAwake, engine.Physics.AwakeBodyCount);
                        var pairs = engine.Physics.PairTable;
                        peakPairs = Math.Max(peakPairs, pairs.Pairs);
                        peakSlots = Math.Max(peakSlots, pairs.Slots);
                    }
                }

                solverAllocated += engine.Physics.SolverAllocatedBytes - solverStart;
                gen0 += GC.CollectionCount(0) - gcStart;
            }
            finally
            {
                framework.Shutdown();
                try
                {
                    Directory.Delete(data, true);
                }
                catch (IOException)
                {
                }
            }
        }

        var figures = new List<(string, string)>();
        double total = phases.Sum();
        var sorted = all.ToArray();
        Array.Sort(sorted);
        figures.Add(("frames", sorted.Length.ToString(CultureInfo.InvariantCulture)));
        figures.Add(("p50_ms", F(Percentile(sorted, 0.50))));
        figures.Add(("p99_ms", F(Percentile(sorted, 0.99))));
        figures.Add(("max_ms", F(sorted[^1])));
        if (window)
        {
            figures.Add(("fps", (1000.0 / Math.Max(Percentile(sorted, 0.50), 1e-3)).ToString("0.0", CultureInfo.InvariantCulture)));
            figures.Add(("fps_p99_frame", (1000.0 / Math.Max(Percentile(sorted, 0.99), 1e-3)).ToString("0.0", CultureInfo.InvariantCulture)));
        }

        figures.Add(("alloc_bytes_per_frame", (allocated / Math.Max(1, sorted.Length)).ToString(CultureInfo.InvariantCulture)));

        // Of which the solver library's own bookkeeping, inside our calls to it.
        figures.Add(("solver_alloc_bytes_per_frame", (solverAllocated / Math.Max(1, sorted.Length)).ToString(CultureInfo.InvariantCulture)));
        figures.Add(("gen0_collections", gen0.ToString(CultureInfo.InvariantCulture)));
        figures.Add(("physics_share", Share(phases[0], total)));
        figures.Add(("update_share", Share(phases[1], total)));
        figures.Add(("render_share", Share(phases[2], total)));
        figures.Add(("other_share", Share(phases[3], total)));
        figures.Add(("peak_fragments", peakFragments.ToString(CultureInfo.InvariantCulture)));
        figures.Add(("peak_particles", peakParticles.ToString(CultureInfo.InvariantCulture)));
        figures.Add(("peak_awake_bodies", peakAwake.ToString(CultureInfo.InvariantCulture)));

        // The broad phase's pair table: a new array each time it doubles or shrinks back.
        figures.Add(("peak_pairs", peakPairs.ToString(CultureInfo.InvariantCulture)));
        figures.Add(("pair_slots", peakSlots.ToString(CultureInfo.InvariantCulture)));
        int heaviest = 0;
        double heaviestP99 = -1;
        for (int i = 0; i < perSkill.Length; i++)
        {
            var times = perSkill[i].ToArray();
            if (times.Length == 0)
            {
                continue;
            }

            Array.Sort(times);
            double p99 = Percentile(times, 0.99);
            figures.Add(($"{SkillCatalog.Skills[i].Identifier}_p99_ms", F(p99)));
            if (window)
            {
                // The skill's own frame rate (from its median frame): which disasters cost most to draw.
                figures.Add(($"{SkillCatalog.Skills[i].Identifier}_fps", (1000.0 / Math.Max(Percentile(times, 0.50), 1e-3)).ToString("0.0", CultureInfo.InvariantCulture)));

                // What its particles cost the rasteriser: how many, and how many screens of blended quads.
                figures.Add(($"{SkillCatalog.Skills[i].Identifier}_cpu_ms", (processCpu[i] / times.Length).ToString("0.0", CultureInfo.InvariantCulture)));
                figures.Add(($"{SkillCatalog.Skills[i].Identifier}_particles", (drawnParticles[i] / times.Length).ToString("0", CultureInfo.InvariantCulture)));
                figures.Add(($"{SkillCatalog.Skills[i].Identifier}_particle_screens", (particleCover[i] / times.Length).ToString("0.00", CultureInfo.InvariantCulture)));
            }

            if (profiles != null)
            {
                figures.Add(($"{SkillCatalog.Skills[i].Identifier}_physics", "{" + profiles[i].Format() + "}"));
            }

            if (p99 > heaviestP99)
            {
                heaviestP99 = p99;
                heaviest = i;
            }
        }

        figures.Add(("heaviest", SkillCatalog.Skills[heaviest].Identifier));
        if (worst != null)
        {
            figures.Add(("frames_breakdown", worst.Format()));

            // Frame i is city i / frames-per-city + 1, skill (i % frames-per-city) / (frames-per-city / 18).
            if (Environment.GetEnvironmentVariable("WRECKTOWN_FRAMES_CSV") is { Length: > 0 } dump)
            {
                using var csv = new StreamWriter(dump + ".disasters.csv");
                worst.WriteCsv(csv);
            }
        }

        if (window)
        {
            var heavy = perSkill[heaviest].ToArray();
            Array.Sort(heavy);
            figures.Add(("heaviest_fps", (1000.0 / Math.Max(Percentile(heavy, 0.50), 1e-3)).ToString("0.0", CultureInfo.InvariantCulture)));
        }

        return figures;
    }

    /// <summary>Every skill and every city unlocked before the game starts, as after watching all the videos.</summary>
    internal static void UnlockEverything(string data)
    {
        var settings = new SettingStore(Path.Combine(data, SettingStore.FileName));
        foreach (var skill in SkillCatalog.Skills)
        {
            settings.SetBool(skill.Identifier, true);
        }

        foreach (var city in new[] { UnlockKeys.City02, UnlockKeys.City03, UnlockKeys.City04, UnlockKeys.City05 })
        {
            settings.SetBool(city, true);
        }

        settings.Save();
    }

    /// <summary>Runs the flow from launch through the menu and the city selection to the play screen of <paramref name="city"/>.</summary>
    internal static GameForm BootToCity(GameEngine engine, ProcedureMachine machine, int city)
    {
        // The entry publishes the framework's facilities in its first frame.
        StepUntil(engine, () => machine.CurrentProcedure is ProcedureMenu && GameEntry.UI != null);
        var forms = GameEntry.UI!;
        StepUntil(engine, () => forms.GetUIForm(UIFormId.MenuForm) != null);
        ((MenuForm)forms.GetUIForm(UIFormId.MenuForm)!).OnStartButtonClick();
        StepUntil(engine, () => forms.GetUIForm(UIFormId.SelectCityForm) != null);
        var select = (SelectCityForm)forms.GetUIForm(UIFormId.SelectCityForm)!;
        switch (city)
        {
            case 1: select.City01(); break;
            case 2: select.City02(); break;
            case 3: select.City03(); break;
            case 4: select.City04(); break;
            default: select.City05(); break;
        }

        StepUntil(engine, () => machine.CurrentProcedure is ProcedureMain && forms.GetUIForm(UIFormId.GameForm) is GameForm && forms.GetUIForm(UIFormId.LoadForm) == null);
        return (GameForm)forms.GetUIForm(UIFormId.GameForm)!;
    }

    internal static void StepUntil(GameEngine engine, Func<bool> done)
    {
        for (int frames = 0; !done(); frames++)
        {
            if (frames > MaxBootFrames)
            {
                throw new InvalidOperationException("The flow did not reach the play screen.");
            }

            engine.Step(Dt);

            // File reads of the asset loader run on the thread pool; a headless loop must let them in.
            Thread.Yield();
        }
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>Every disaster copied anew at each use, as before copies were kept (to compare on one build).</summary>
    internal static void StopRecycling(GameForm form)
    {
        var spares = form.Node.GetBehaviourInChildren<Wrecktown.Game.World.Disasters.SpareCopies>(includeInactive: true);
        foreach (var template in spares?.Templates ?? [])
        {
            template.RecycleCopies = false;
        }
    }

    private static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    private static string Share(double part, double total) => (total > 0 ? part / total : 0).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// One city's 60 s: the skills in catalogue order, one every <c>frames / 18</c> frames, each on a building of
    /// the city picked by a seeded draw. Taps go through the pointer, as a player's would.
    /// </summary>
    internal sealed class CityRun
    {
        private readonly GameEngine m_Engine;
        private readonly GameForm m_Form;
        private readonly ScriptedInput m_Input;
        private readonly List<SceneNode> m_Buildings;
        private readonly Random m_Random;
        private readonly int m_Every;
        private Vector3 m_Target;

        public CityRun(GameEngine engine, GameForm form, int city, int frames)
        {
            m_Engine = engine;
            m_Form = form;
            m_Input = (ScriptedInput)engine.InputBackend;
            m_Random = new Random(city * 7919);
            m_Every = Math.Max(1, frames / SkillCatalog.Skills.Count);
            var root = engine.Scenes.FindWithTag("City")!;
            m_Buildings = FindTool.FindAllChild(root, $"House{city:00}").Where(h => h.Tag == DestructionService.DestructibleTag && h.Position.Z < 430).ToList();
        }

        /// <summary>Index of the skill used last.</summary>
        public int Current { get; private set; }

        public void BeforeFrame(int frame)
        {
            int slot = frame / m_Every;
            int at = frame % m_Every;
            if (slot >= SkillCatalog.Skills.Count)
            {
                return;
            }

            var skill = SkillCatalog.Skills[slot];
            float heldFrames = HoldSeconds / Dt;
            if (at == 0)
            {
                Current = slot;
                GameEntry.DataNode!.Set(Constant.DataNode.CurrentSkill, skill.Identifier);

                // The cooldown of the skill before is let off: the bench uses every skill, not every 12 s.
                m_Form.IsCanChange();
                m_Target = Pick(skill.Identifier);
                if (skill.Use == SkillUse.Hold)
                {
                    m_Input.Press(Screen(m_Target));
                }
                else
                {
                    m_Input.Click(Screen(m_Target));
                }

                return;
            }

            if (skill.Use == SkillUse.Hold)
            {
                if (at < heldFrames)
                {
                    m_Input.Move(Screen(m_Target + new Vector3(at * 1.5f, 0, 0)));
                }
                else if (at == (int)heldFrames)
                {
                    m_Input.Release();
                }
            }
            else if (skill.Identifier == SkillCatalog.Chuansongmen && at == 60)
            {
                // The second portal, red, beside the first.
                m_Form.IsCanChange();
                m_Input.Click(Screen(Pick(skill.Identifier)));
            }
        }

        private Vector3 Pick(string skill)
        {
            // The UFO has to reach the tapped x within its turn; the rest take any building in the front rows.
            var candidates = skill == SkillCatalog.Feiji ? m_Buildings.Where(b => b.Position.X > 200).ToList() : m_Buildings;
            if (candidates.Count == 0)
            {
                candidates = m_Buildings;
            }

            // A building whose tap point lies under one of the play screen's buttons is passed over: the tap would
            // press the button (in city 1 it opened a panel that took every later tap) and the skill would not come.
            var point = TapPoint(candidates[m_Random.Next(candidates.Count)]);
            var ui = m_Engine.GetSystem<Wrecktown.Engine.UI.UiSystem>();
            for (int tries = 0; ui != null && ui.Raycast(Screen(point)) != null && tries < 32; tries++)
            {
                point = TapPoint(candidates[m_Random.Next(candidates.Count)]);
            }

            return point;
        }

        private static Vector3 TapPoint(SceneNode building)
        {
            var box = building.GetBehaviour<Wrecktown.Engine.Physics.BoxCollider>();
            return building.Position + new Vector3(0, (box?.Size.Y ?? 40f) * 0.5f, 0);
        }

        private Vector2 Screen(Vector3 world)
        {
            var p = m_Engine.Render.MainCamera!.WorldToScreenPoint(world);
            return new Vector2(Math.Clamp(p.X, 1, 1279), Math.Clamp(p.Y, 1, 719));
        }
    }
}

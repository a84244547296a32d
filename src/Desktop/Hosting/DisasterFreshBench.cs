using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Wrecktown.Desktop.HostLayer;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Particles;
using Wrecktown.Framework.Procedures;
using Wrecktown.Game.Content;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Play;
using Wrecktown.Game.Screens;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// Each disaster alone on an untouched city: on city 1, every skill in turn is used once through the play screen on
/// a building, and its first <c>--frames</c> frames (default 300, five seconds: the monster breathes fire at 4 s) are measured; then the city is
/// reset through the game's own reset (its cover hides the world while the disaster ends behind it) and the next
/// skill comes on the restored city. The accumulated run of <see cref="DisasterBench"/> draws each skill over the
/// wreck and the still running disasters before it; this one says what a disaster costs on its own. Per skill: fps
/// from its median frame and from its 90th percentile frame (its heaviest moments), CPU of the process and of the
/// main thread per frame, particles drawn and the screens their quads covered. Frames step at a fixed 1/60 s.
/// </summary>
internal static class DisasterFreshBench
{
    private const float Dt = 1f / 60f;

    /// <summary>Frames of the untouched city measured before the first skill, for comparison.</summary>
    private const int CityFrames = 120;

    /// <summary>Most frames to wait, after the cover closed, for a disaster still running to end.</summary>
    private const int MaxQuietFrames = 900;

    public static List<(string Name, string Value)> Run(DesktopOptions options, string dataDir, GraphicsSettings? graphics)
    {
        bool window = graphics != null;
        int frames = options.Frames ?? 300;
        var skills = SkillCatalog.Skills;
        var samples = skills.Select(_ => new Sample(frames)).ToArray();

        // WRECKTOWN_BENCH_SKILLS=Dizhen,Shachenbao measures only those, for a quick comparison of one look.
        var only = Environment.GetEnvironmentVariable("WRECKTOWN_BENCH_SKILLS")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        bool Wanted(int s) => only == null || only.Length == 0 || only.Contains(skills[s].Identifier, StringComparer.OrdinalIgnoreCase);
        var city = new Sample(CityFrames);

        using var gameWindow = graphics == null ? null
            : GameWindow.TryOpen(1280, 720, "Wrecktown disaster bench", graphics)
                ?? throw new InvalidOperationException("The window could not be opened.");
        if (window)
        {
            Raylib.SetTargetFPS(0);
        }

        string data = Path.Combine(dataDir, "bench-fresh-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        DisasterBench.UnlockEverything(data);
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
        try
        {
            var machine = framework.GetModule<ProcedureMachine>()!;
            var form = DisasterBench.BootToCity(engine, machine, 1);
            var run = new DisasterBench.CityRun(engine, form, 1, frames * skills.Count);
            PhysicsThreading.FromEnvironment(DestructionService.Instance);
            engine.StepFrames(60, Dt);
            engine.Physics.Simulate(2);
            for (int f = 0; f < CityFrames; f++)
            {
                city.Step(engine, gameWindow);
            }

            bool first = true;
            for (int s = 0; s < skills.Count; s++)
            {
                if (!Wanted(s))
                {
                    continue;
                }

                if (!first)
                {
                    Reset(engine, (ProcedureMain)machine.CurrentProcedure!);
                }

                first = false;
                for (int f = 0; f < frames; f++)
                {
                    run.BeforeFrame((s * frames) + f);
                    samples[s].Step(engine, gameWindow);
                }
            }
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

        var figures = new List<(string, string)>
        {
            ("frames_per_skill", frames.ToString(CultureInfo.InvariantCulture)),
        };
        if (window)
        {
            figures.Add(("city_fps", Fps(city.Percentile(0.5))));
        }

        figures.Add(("city_cpu_ms", city.CpuMs.ToString("0.0", CultureInfo.InvariantCulture)));
        figures.Add(("city_main_cpu_ms", city.MainCpuMs.ToString("0.0", CultureInfo.InvariantCulture)));
        if (city.ParticleDrawMs > 0 || city.TranslucentDrawMs > 0)
        {
            figures.Add(("city_pass_draw_ms", city.Passes));
        }
        int heaviest = -1;
        for (int s = 0; s < skills.Count; s++)
        {
            var sample = samples[s];
            if (sample.Count == 0)
            {
                continue;
            }

            string id = skills[s].Identifier;
            figures.Add(($"{id}_p50_ms", FrameSampler.F(sample.Percentile(0.5))));
            figures.Add(($"{id}_p90_ms", FrameSampler.F(sample.Percentile(0.9))));
            if (window)
            {
                figures.Add(($"{id}_fps", Fps(sample.Percentile(0.5))));
                figures.Add(($"{id}_fps_p90", Fps(sample.Percentile(0.9))));
                figures.Add(($"{id}_particle_screens", sample.Cover.ToString("0.00", CultureInfo.InvariantCulture)));
                if (sample.ParticleDrawMs > 0)
                {
                    figures.Add(($"{id}_particle_draw_ms", sample.ParticleDrawMs.ToString("0.00", CultureInfo.InvariantCulture)));
                    figures.Add(($"{id}_translucent_draw_ms", sample.TranslucentDrawMs.ToString("0.00", CultureInfo.InvariantCulture)));
                    figures.Add(($"{id}_pass_draw_ms", sample.Passes));
                }
            }

            figures.Add(($"{id}_particles", sample.Particles.ToString("0", CultureInfo.InvariantCulture)));
            figures.Add(($"{id}_particle_screens_cpu", sample.ComputedCover.ToString("0.00", CultureInfo.InvariantCulture)));
            figures.Add(($"{id}_top_emitters", sample.TopEmitters(3)));
            figures.Add(($"{id}_cpu_ms", sample.CpuMs.ToString("0.0", CultureInfo.InvariantCulture)));
            figures.Add(($"{id}_main_cpu_ms", sample.MainCpuMs.ToString("0.0", CultureInfo.InvariantCulture)));
            if (heaviest < 0 || sample.Percentile(0.5) > samples[heaviest].Percentile(0.5))
            {
                heaviest = s;
            }
        }

        if (heaviest < 0)
        {
            return figures;
        }

        figures.Add(("heaviest", skills[heaviest].Identifier));
        figures.Add(("heaviest_p50_ms", FrameSampler.F(samples[heaviest].Percentile(0.5))));
        if (window)
        {
            figures.Add(("heaviest_fps", Fps(samples[heaviest].Percentile(0.5))));
            figures.Add(("lowest_fps_p90", Fps(samples.Where(x => x.Count > 0).Max(x => x.Percentile(0.9)))));
        }

        return figures;
    }

    /// <summary>The game's reset, as its button's reward starts it; steps until the restored city shows and the disaster before is over.</summary>
    private static void Reset(GameEngine engine, ProcedureMain main)
    {
        var forms = GameEntry.UI!;
        main.ResetGame();
        DisasterBench.StepUntil(engine, () => forms.GetUIForm(UIFormId.FakeLoadForm) != null);
        DisasterBench.StepUntil(engine, () => forms.GetUIForm(UIFormId.FakeLoadForm) == null);
        for (int f = 0; f < MaxQuietFrames && DisasterCensus.Describe(engine) != null; f++)
        {
            engine.Step(Dt);
        }

        // The restored buildings' merged batches come back over a few frames.
        engine.StepFrames(30, Dt);
    }

    private static string Fps(double ms) => (1000.0 / Math.Max(ms, 1e-3)).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>One skill's frames: wall times, and sums of CPU and particles for means.</summary>
    private sealed class Sample(int capacity)
    {
        private readonly List<double> m_Times = new(capacity);
        private double m_Cpu;
        private double m_MainCpu;
        private double m_Particles;
        private double m_Cover;
        private double m_ComputedCover;
        private double m_ParticleDraw;
        private double m_TranslucentDraw;
        private double m_ShadowDraw;
        private double m_OpaqueDraw;
        private double m_BehindDraw;
        private double m_LayersDraw;
        private readonly Dictionary<ParticleSystem, (string Name, double Cover)> m_BySystem = new();

        public int Count => m_Times.Count;

        public double CpuMs => m_Cpu / Math.Max(1, m_Times.Count);

        public double MainCpuMs => m_MainCpu / Math.Max(1, m_Times.Count);

        public double Particles => m_Particles / Math.Max(1, m_Times.Count);

        public double Cover => m_Cover / Math.Max(1, m_Times.Count);

        public double ParticleDrawMs => m_ParticleDraw / Math.Max(1, m_Times.Count);

        public double TranslucentDrawMs => m_TranslucentDraw / Math.Max(1, m_Times.Count);

        /// <summary>The drawing thread's CPU per frame in each timed pass: shadow map, lit opaque world, background, interface.</summary>
        public string Passes
        {
            get
            {
                double n = Math.Max(1, m_Times.Count);
                return string.Create(CultureInfo.InvariantCulture, $"shadow:{m_ShadowDraw / n:0.00};opaque:{m_OpaqueDraw / n:0.00};behind:{m_BehindDraw / n:0.00};layers:{m_LayersDraw / n:0.00}");
            }
        }

        /// <summary>The same cover reckoned from the scene, headless too.</summary>
        public double ComputedCover => m_ComputedCover / Math.Max(1, m_Times.Count);

        /// <summary>The effects that covered most, by node name ("Parent/Name"), with their screens per frame.</summary>
        public string TopEmitters(int count)
        {
            var byName = new Dictionary<string, double>();
            foreach (var (name, cover) in m_BySystem.Values)
            {
                byName[name] = byName.GetValueOrDefault(name) + cover;
            }

            return string.Join(",", byName.OrderByDescending(kv => kv.Value).Take(count)
                .Select(kv => kv.Key + ":" + (kv.Value / Math.Max(1, m_Times.Count)).ToString("0.00", CultureInfo.InvariantCulture)));
        }

        public void Step(GameEngine engine, GameWindow? window)
        {
            double cpu = FrameSampler.ProcessCpuNowMs();
            double main = FrameSampler.CurrentThreadCpuMs();
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(Dt);
            m_Times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            m_Cpu += FrameSampler.ProcessCpuNowMs() - cpu;
            m_MainCpu += FrameSampler.CurrentThreadCpuMs() - main;
            if (window != null)
            {
                m_Particles += window.Renderer.LastParticleCount;
                m_Cover += window.Renderer.LastParticleCoverage;
                m_ParticleDraw += window.Renderer.LastParticleDrawMs;
                m_TranslucentDraw += window.Renderer.LastTranslucentDrawMs;
                m_ShadowDraw += window.Renderer.LastShadowDrawMs;
                m_OpaqueDraw += window.Renderer.LastOpaqueDrawMs;
                m_BehindDraw += window.Renderer.LastBehindDrawMs;
                m_LayersDraw += window.Renderer.LastLayersDrawMs;
            }
            else
            {
                m_Particles += engine.Particles.ParticleCount;
            }

            var camera = engine.Render.MainCamera;
            if (camera != null)
            {
                float focal = 1f / MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
                var systems = engine.Particles.Systems;
                for (int i = 0; i < systems.Count; i++)
                {
                    if (systems[i].ParticleCount == 0)
                    {
                        continue;
                    }

                    float cover = ParticleCoverage.Screens(systems[i], camera.Node.Position, camera.Node.Forward, focal, 1280f / 720f);
                    m_ComputedCover += cover;
                    var node = systems[i].Node;
                    var (name, sum) = m_BySystem.TryGetValue(systems[i], out var had) ? had : ((node.Parent?.Name ?? string.Empty) + "/" + node.Name, 0);
                    m_BySystem[systems[i]] = (name, sum + cover);
                }
            }
        }

        public double Percentile(double p)
        {
            var sorted = m_Times.ToArray();
            Array.Sort(sorted);
            return sorted.Length == 0 ? 0 : FrameSampler.Percentile(sorted, p);
        }
    }
}

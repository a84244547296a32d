/*
 * Times one engine at three stages of the same scene by stepping it frame by frame. Run builds the
 * scene, then calls Measure once per stage; between stages it only adds or hides nodes, so the
 * stages must stay in this order. The renderer's item count after the first stage decides how many
 * elements BuildStress adds for the second. Measure returns raw per-frame samples, which
 * Percentile and the averages reduce once all the stages are done.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Wrecktown.Desktop.Rendering.UI;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Game.Content;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play;
using Wrecktown.Game.Screens;
using Image = Wrecktown.Engine.UI.Image;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// The "ui" benchmark: a real window (Xvfb will do) over the start-up scene, first a showcase of the look
/// (opaque and translucent panels, buttons, radial cooldown sweeps, text at several sizes; saved with
/// --screenshot), then the showcase plus a grid that brings the canvases to 500 drawn elements, then the same
/// frame with the UI switched off. Prints one line of figures: frame times, the UI layers' own time and the
/// allocations per frame. VSync is off so frame times are the work itself.
/// </summary>
internal static class UiBenchmark
{
    /// <summary>
    /// Target for showcase and grid together, not for the grid alone.
    /// </summary>
    public const int Elements = 500;
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Returns 1 when no window opens, before any engine exists, and 0 once the figures are
    /// printed.
    /// </summary>
    public static int Run(DesktopOptions options, string dataDir)
    {
        // Sets the length of the middle stage alone; the other two stages take 120 frames whatever
        // the options say.
        int frames = options.Frames ?? 300;
        using var window = GameWindow.TryOpen(options.Width, options.Height, "Wrecktown UI benchmark", options.Graphics);
        if (window == null)
        {
            return 1;
        }

        // With a target rate raylib would sleep at the end of a frame, and that wait would end up
        // in the frame times.
        Raylib.SetTargetFPS(0);
        var renderer = window.Renderer;
        var ui = window.Ui;
        var engine = new GameEngine(new ScriptedInput(), renderer);
        engine.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var framework = StartupScene.Build(engine, new GameOptions { DataDirectory = dataDir, ContentRoot = GameSession.ContentRoot });
        // From here on a failure still reaches Shutdown, which runs before the window is disposed
        // because the window's scope encloses this block.
        try
        {
            // The start-up scene's standby view would otherwise be drawn along with the showcase;
            // a scene without that node is accepted.
            engine.Scenes.Find("StandbyCanvas")?.SetActive(false);
            var showcase = BuildShowcase(engine.Scenes.StartupScene.CreateNode("UiShowcase"));
            // Half a second of game time (30 / 60) passes untimed, so one-off costs of the first
            // frames stay out of the samples.
            engine.StepFrames(30, Dt);
            if (options.Screenshot != null)
            {
                // The request needs a further step to draw a frame for it, and both come before
                // Measure so that saving the picture is not timed.
                renderer.RequestScreenshot(options.Screenshot);
                engine.Step(Dt);
            }

            var (showcaseFrame, _) = Measure(engine, ui, 120);
            // Read before the grid exists, since it sizes the grid: with 60 items drawn here,
            // BuildStress would be asked for 440.
            int showcaseCount = ui.LastItemCount;

            var stress = engine.Scenes.StartupScene.CreateNode("UiStress");
            BuildStress(stress, Elements - showcaseCount);
            engine.StepFrames(30, Dt);
            // Taken after the warm-up frames. The counter covers every thread of the process and
            // also Measure's two arrays of doubles, which add about 16 bytes per frame to the
            // result.
            long allocBefore = GC.GetTotalAllocatedBytes(precise: true);
            var (frame, layer) = Measure(engine, ui, frames);
            long alloc = (GC.GetTotalAllocatedBytes(precise: true) - allocBefore) / frames;
            // The grid counts the elements it creates, not what they draw, so the printed figure
            // comes from the renderer; it must be read before the nodes are hidden.
            int drawn = ui.LastItemCount;

            showcase.SetActive(false);
            stress.SetActive(false);
            engine.StepFrames(10, Dt);
            var (bare, _) = Measure(engine, ui, 120);

            var line = new StringBuilder("bench=ui");
            // Invariant culture keeps a point as the decimal sign; at most three decimals are
            // written, so 16.66667 becomes 16.667 and 500 stays 500.
            void Add(string name, double value) => line.Append(' ').Append(name).Append('=').Append(value.ToString("0.###", CultureInfo.InvariantCulture));
            Add("window_w", Raylib.GetScreenWidth());
            Add("window_h", Raylib.GetScreenHeight());
            Add("elements", drawn);
            Add("frames", frames);
            Add("frame_ms_mean", frame.Average());
            Add("frame_ms_p50", Percentile(frame, 0.5));
            Add("frame_ms_p95", Percentile(frame, 0.95));
            Add("frame_ms_p99", Percentile(frame, 0.99));
            Add("frame_ms_max", frame.Max());
            Add("ui_layers_ms_p50", Percentile(layer, 0.5));
            Add("ui_layers_ms_p95", Percentile(layer, 0.95));
            Add("showcase_elements", showcaseCount);
            Add("showcase_frame_ms_p50", Percentile(showcaseFrame, 0.5));
            Add("no_ui_frame_ms_p50", Percentile(bare, 0.5));
            Add("alloc_bytes_per_frame", alloc);
            Add("textures", ui.Textures.Count);
            Console.WriteLine(line.ToString());
            return 0;
        }
        finally
        {
            framework.Shutdown();
        }
    }

    /// <summary>
    /// Steps the engine once per sample. The arrays are allocated before the loop, and the layers'
    /// time is read after each step because it describes the draw just made. Ticks become
    /// milliseconds through the clock's frequency: 25,000 ticks at 10,000,000 per second give 2.5.
    /// </summary>
    private static (double[] Frame, double[] Layer) Measure(GameEngine engine, UiRenderer ui, int frames)
    {
        var frame = new double[frames];
        var layer = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(Dt);
            frame[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            layer[i] = ui.LastDrawTicks * 1000.0 / Stopwatch.Frequency;
        }

        return (frame, layer);
    }

    /// <summary>
    /// Nearest-rank percentile, so the result is a measured sample and never an interpolation: for
    /// 120 values and p = 0.5 the index is 60 - 1 = 59. The clamp turns the -1 of p = 0 into 0.
    /// Needs at least one value.
    /// </summary>
    private static double Percentile(double[] values, double p)
    {
        // Sorting a copy leaves the caller's samples in frame order.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The test layout of the look: what every screen is made of.</summary>
    private static SceneNode BuildShowcase(SceneNode root)
    {
        var canvas = UiKit.Canvas(root, "ShowcaseCanvas", 50);
        UiKit.Title(canvas, "Title", "Wrecktown UI", UiKit.Top, new Vector2(0, 24), new Vector2(900, 80));

        // An opaque dialog with its ribbon, body and small text, buttons and a loading bar.
        var dialog = UiKit.Panel(canvas, "Dialog", translucent: false, UiKit.Left, new Vector2(60, 40), new Vector2(520, 470)).Node;
        UiKit.Header(dialog, "SETTINGS");
        UiKit.Label(dialog, "Body", "Body text at 24 wraps inside the cream panel and stays crisp at any window size.", UiStyle.BodySize, UiStyle.TextDark, UiKit.Top, new Vector2(0, 90), new Vector2(420, 90));
        UiKit.Label(dialog, "Small", "Small text at 18, for hints.", UiStyle.SmallSize, UiStyle.TextMuted, UiKit.Top, new Vector2(0, 178), new Vector2(420, 30));
        UiKit.ProgressBar(dialog, "Progress", UiKit.Top, new Vector2(0, 226), new Vector2(420, 40)).Value = 0.65f;
        UiKit.Button(dialog, "Play", "PLAY", ButtonStyle.Primary, UiKit.Bottom, new Vector2(-110, -40), new Vector2(200, 80));
        UiKit.Button(dialog, "Back", "BACK", ButtonStyle.Secondary, UiKit.Bottom, new Vector2(110, -40), new Vector2(200, 80));
        UiKit.RoundButton(dialog, "Sound", "SoundOn", UiKit.TopRight, new Vector2(-26, 30), 72);

        // A see-through skill panel over the world: slots, icons, cooldown sweeps, a lock.
        var panel = UiKit.Panel(canvas, "SkillPanel", translucent: true, UiKit.Right, new Vector2(-60, 40), new Vector2(560, 470)).Node;
        UiKit.Label(panel, "Heading", "Skills", UiStyle.HeadingSize, UiStyle.White, UiKit.Top, new Vector2(0, 28), new Vector2(400, 50));
        // One entry per slot; 0 means that no sweep node is created, so slots 1, 2 and 4 get one.
        float[] sweeps = [0f, 0.35f, 0.7f, 0f, 0.9f, 0f];
        for (int i = 0; i < 6; i++)
        {
            var id = SkillCatalog.Skills[i].Identifier;
            // Three columns 160 apart and two rows 170 apart: slot 4 is column 1, row 1, at (208,
            // 270).
            var slot = UiKit.Picture(panel, id, UiStyle.SkillSlot, UiKit.TopLeft, new Vector2(48 + ((i % 3) * 160), 100 + ((i / 3) * 170)), new Vector2(140, 140)).Node;
            UiKit.Picture(slot, "Icon", UiStyle.Tile(id), UiKit.Center, Vector2.Zero, new Vector2(128, 128));
            if (sweeps[i] > 0)
            {
                var cd = UiNode.Create(slot, "Cooldown", UiKit.Center, Vector2.Zero, new Vector2(128, 128)).AddBehaviour<Image>();
                cd.Sprite = UiStyle.CooldownMask;
                cd.Color = UiStyle.CooldownTint;
                cd.Type = ImageType.Filled;
                cd.FillMethod = FillMethod.Radial360;
                cd.FillAmount = sweeps[i];
            }

            // The locked slot is the last, whose sweep is 0, so lock and sweep never share a slot.
            if (i == 5)
            {
                var lockNode = UiNode.Create(slot, "LockHolder", UiKit.Center, Vector2.Zero, new Vector2(128, 128));
                UiKit.LockCover(lockNode);
            }
        }

        UiKit.Label(panel, "Hint", "Tap a skill, then tap the city.", UiStyle.SmallSize, UiStyle.White.WithAlpha(0.8f), UiKit.Bottom, new Vector2(0, -22), new Vector2(480, 30));
        return root;
    }

    /// <summary>A grid of mixed elements (panels, icons, labels, sweeps) up to the given count.</summary>
    private static void BuildStress(SceneNode root, int count)
    {
        var canvas = UiKit.Canvas(root, "StressCanvas", 10);
        var group = canvas.AddBehaviour<CanvasGroup>();
        group.Alpha = 0.85f;
        int made = 0;
        // Both counters advance together, so a count of zero or less leaves just the empty canvas.
        for (int i = 0; made < count; i++)
        {
            // Cells of 48 at a pitch of 51, 25 to a row; element 27 sits at (110, 59). The grid
            // spans 1280 by 719, and after 14 rows it starts over, so element 350 lies on top of
            // element 0.
            float x = 8 + ((i % 25) * 51);
            float y = 8 + ((i / 25 % 14) * 51);
            var pos = new Vector2(x, y);
            // As 25 is a multiple of 5, each column holds a single kind of element.
            switch (i % 5)
            {
                case 0:
                    // Panels fall on multiples of 5, so the parity alternates: 0 is translucent, 5
                    // opaque, 10 translucent.
                    UiKit.Panel(canvas, "P" + i, translucent: (i & 1) == 0, UiKit.TopLeft, pos, new Vector2(48, 48));
                    break;
                case 1:
                    // The remainder wraps round the catalogue, so the grid may hold more icons
                    // than there are skills.
                    UiKit.Picture(canvas, "I" + i, UiStyle.Tile(SkillCatalog.Skills[i % SkillCatalog.Skills.Count].Identifier), UiKit.TopLeft, pos, new Vector2(48, 48));
                    break;
                case 2:
                    UiKit.Label(canvas, "T" + i, "Boom " + i.ToString(CultureInfo.InvariantCulture), UiStyle.SmallSize, UiStyle.White, UiKit.TopLeft, pos, new Vector2(48, 48));
                    break;
                case 3:
                    var sweep = UiNode.Create(canvas, "S" + i, UiKit.TopLeft, pos, new Vector2(48, 48)).AddBehaviour<Image>();
                    sweep.Sprite = UiStyle.CooldownMask;
                    sweep.Color = UiStyle.CooldownTint;
                    sweep.Type = ImageType.Filled;
                    // Here i ends in 3 or 8, which gives fills of 0.35 and 0.85, never empty or
                    // full.
                    sweep.FillAmount = (i % 10) / 10f + 0.05f;
                    break;
                default:
                    UiKit.Block(canvas, "B" + i, UiStyle.Gold.WithAlpha(0.5f), UiKit.TopLeft, pos, new Vector2(48, 48));
                    break;
            }

            made++;
        }
    }
}

/*
 * Turns the command-line arguments into one DesktopOptions and hands it to DesktopHost.Run, whose
 * result becomes the process exit code. Main takes its timestamp and fixes the culture first, then
 * declares the options, registers the action that uses them and only then parses and invokes.
 * Checks on a single option's fixed words are left to the parser. Ranges and combinations are
 * checked inside the action, which prints one line to standard error and returns 2 before the host
 * is started.
 */
using System.CommandLine;
using System.Globalization;
using Wrecktown.Desktop.Hosting;

namespace Wrecktown.Desktop;

/// <summary>The command line of the game.</summary>
internal static class Program
{
    /// <summary>When Main was entered (a <see cref="System.Diagnostics.Stopwatch"/> timestamp): the start-up bench's first phase ends here.</summary>
    public static long MainEntered { get; private set; }

    private static int Main(string[] args)
    {
        MainEntered = System.Diagnostics.Stopwatch.GetTimestamp();
        // Numbers on the command line, in scripts, files and the log read and print alike on every machine; the
        // interface culture still picks the first language.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        // The default above serves threads without a culture of their own; this sets the current
        // one outright. Both must come before Parse, which converts the values: "0.5" for
        // --fixed-dt has to be read with a point even where the system uses a comma.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var headless = new Option<bool>("--headless") { Description = "Run without a window and without a sound device." };
        var fixedDt = new Option<float?>("--fixed-dt") { Description = "Step every frame by this many seconds instead of real time." };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings.json and log.txt (default $XDG_DATA_HOME/wrecktown)." };
        var script = new Option<string?>("--script") { Description = "Play an automation script (one command a line)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame at exit." };
        var window = new Option<string?>("--window") { Description = "Window size as WxH (default: the size it last had, first 1280x720)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window full screen (borderless, at the desktop's resolution)." };
        var ads = new Option<string>("--ads") { Description = "Advertisement stand-in: interactive, reward or decline.", DefaultValueFactory = _ => "interactive" };
        // Any other word is refused while parsing, so the action does not run. The words must also
        // name AdsMode members, because the action gives them to Enum.Parse, which throws on a
        // name it does not know.
        ads.AcceptOnlyFromAmong("interactive", "reward", "decline");
        var simulated = new Option<bool>("--simulated-rewards") { Description = "Rewarded videos unlock at once." };
        var bench = new Option<string?>("--bench") { Description = "Run a benchmark scenario and print its figures (world, startup, startup-window, ui), or view:N[:OPTION...] to show city N (or menu) and report the window's frame times." };
        var msaa = new Option<string?>("--msaa")
        {
            Description = $"4x multisampling: on or off (--msaa alone: on). Default: ${GraphicsSettings.MsaaVariable} (1 or 0), else on only with a GPU device.",
            Arity = ArgumentArity.ZeroOrOne,
        };
        msaa.AcceptOnlyFromAmong("on", "off");
        var shadows = new Option<string?>("--shadows") { Description = $"The sun's shadows: on or off. Default: ${GraphicsSettings.ShadowsVariable} (0 turns them off), else on." };
        shadows.AcceptOnlyFromAmong("on", "off");
        var record = new Option<string?>("--record") { Description = "Write every input event with its frame, the window size, the time step and the seeds to this file at the end of the run." };
        var replay = new Option<string?>("--replay") { Description = "Play a recording back (into a data directory without settings, given with --data-dir)." };
        var renderCities = new Option<string?>("--render-cities") { Description = "Draw the city selection's pictures of the five cities into this folder and exit." };

        // An option has to be in this list to be recognised. The action reads values back through
        // these same option objects, not by name.
        var root = new RootCommand("Wrecktown: pick a small city and wreck it with disasters.")
        {
            headless, fixedDt, frames, dataDir, script, screenshot, window, fullscreen, ads, simulated, bench, msaa, shadows, record, replay, renderCities,
        };

        root.SetAction(result =>
        {
            // These stay when --window is absent; SizeGiven then tells the host that the size was
            // not asked for.
            int w = 1280, h = 720;
            var size = result.GetValue(window);
            if (size != null && !TryParseSize(size, out w, out h))
            {
                Console.Error.WriteLine($"--window takes WxH, for example 1280x720, not '{size}'.");
                return 2;
            }

            var dt = result.GetValue(fixedDt);
            // An absent option is null and skips the check. 0.016 and 1 pass; 0, -1 and 1.5 are
            // refused.
            if (dt is { } step && !(step > 0 && step <= 1))
            {
                // Written so that NaN fails too: it compares false with everything.
                Console.Error.WriteLine($"--fixed-dt takes seconds above 0 and at most 1, not '{step}'.");
                return 2;
            }

            // Null does not match "< 1", so leaving the option out passes, while 0 and -5 are
            // refused.
            if (result.GetValue(frames) is < 1 and var count)
            {
                Console.Error.WriteLine($"--frames takes a number of frames of at least 1, not '{count}'.");
                return 2;
            }

            // The value alone is null when the option is absent, so the presence of a result is
            // tested first: only a name that was given and is blank is refused.
            if (result.GetResult(dataDir) != null && string.IsNullOrWhiteSpace(result.GetValue(dataDir)))
            {
                Console.Error.WriteLine("--data-dir takes a folder, not an empty name.");
                return 2;
            }

            if (result.GetValue(screenshot) != null && result.GetValue(headless))
            {
                Console.Error.WriteLine("--screenshot needs a window to draw the picture; it does nothing with --headless.");
                return 2;
            }

            if (result.GetValue(replay) != null && (result.GetValue(script) != null || result.GetValue(record) != null))
            {
                Console.Error.WriteLine("--replay plays a recording's own input: it takes neither --script nor --record.");
                return 2;
            }

            string? benchName = result.GetValue(bench);
            // A bench name that parses as a view request goes to View and leaves Bench null, so
            // the host gets at most one of the two.
            var view = ViewRequest.TryParse(benchName);
            // Three states: no --msaa gives null, which leaves the choice to
            // GraphicsSettings.Resolve; --msaa alone has a result with a null value, which is not
            // "off" and so gives true; "off" gives false.
            bool? msaaChoice = result.GetResult(msaa) == null ? null : result.GetValue(msaa) != "off";
            bool? shadowsChoice = result.GetValue(shadows) switch { "on" => true, "off" => false, _ => null };
            var options = new DesktopOptions
            {
                Headless = result.GetValue(headless),
                FixedDt = dt,
                Frames = result.GetValue(frames),
                DataDir = result.GetValue(dataDir),
                Script = result.GetValue(script),
                Screenshot = result.GetValue(screenshot),
                Width = w,
                Height = h,
                SizeGiven = size != null,
                Fullscreen = result.GetValue(fullscreen),
                Ads = Enum.Parse<AdsMode>(result.GetValue(ads) ?? "interactive", true),
                SimulatedRewards = result.GetValue(simulated),
                Bench = view == null ? benchName : null,
                View = view,
                Graphics = GraphicsSettings.Resolve(msaaChoice, shadowsChoice),
                Record = result.GetValue(record),
                Replay = result.GetValue(replay),
                RenderCities = result.GetValue(renderCities),
            };
            return DesktopHost.Run(options);
        });

        // Parse only collects values and errors; Invoke then runs the action, or reports the
        // errors or prints the help instead.
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Reads a size such as 1280x720 or 1280X720, from 320x240 up to 8192x8192, both limits
    /// included. NumberStyles.None takes digits only, so signs and spaces fail, and a number too
    /// large for an int fails rather than throws. Use the two sizes only when it returns true:
    /// 100x100 is refused with both set to 100.
    /// </summary>
    private static bool TryParseSize(string text, out int w, out int h)
    {
        // Needed because the && chain can stop before either out parameter is assigned.
        w = h = 0;
        var parts = text.Split('x', 'X');
        // The count comes first, as it guards parts[1]: "1280" gives one part and "1280x720x2"
        // three.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 320 && h >= 240 && w <= 8192 && h <= 8192;
    }
}

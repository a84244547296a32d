using System.Globalization;
using System.Numerics;
using System.Text;
using Wrecktown.Desktop.Hosting;
using Wrecktown.Engine.Input;

namespace Wrecktown.Desktop.Automation;

/// <summary>
/// A recorded run: how it was started (window size, fixed time step, advertisement mode, the seeds, the settings it
/// started from) and every change of input with the frame it came in, up to the frame the run ended after. Text, one
/// record a line, numbers in the invariant culture, so a bug report can carry it. Main thread only.
/// </summary>
internal sealed class Recording
{
    public const string Magic = "wrecktown-recording 1";

    /// <summary>The seed of the engine's shake randomness, set at the start of every recorded and replayed run.</summary>
    public const uint ShakeSeed = 0x9E3779B9u;

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Fullscreen { get; set; }

    public float? FixedDt { get; set; }

    public AdsMode Ads { get; set; } = AdsMode.Interactive;

    public bool SimulatedRewards { get; set; }

    /// <summary>Multisampling and shadows of a windowed run, so a replay draws the same pixels.</summary>
    public bool Multisample { get; set; }

    public bool Shadows { get; set; } = true;

    /// <summary>Every seed the run's randomness starts from, by name.</summary>
    public Dictionary<string, uint> Seeds { get; } = new(StringComparer.Ordinal) { ["shake"] = ShakeSeed };

    /// <summary>The settings file the run started from; null when there was none.</summary>
    public string? StartSettings { get; set; }

    /// <summary>Frames the run lasted.</summary>
    public long Frames { get; set; }

    /// <summary>The input of each frame that changed anything, by frame (0 is the first).</summary>
    public SortedDictionary<long, FrameInput> Input { get; } = new();

    /// <summary>Reads a recording; a line it does not understand is an error naming the line.</summary>
    public static Recording Parse(string text)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        if (lines.Length == 0 || lines[0].Trim() != Magic)
        {
            throw new FormatException($"replay: not a recording (the first line must be '{Magic}').");
        }

        var r = new Recording();
        r.Seeds.Clear();
        bool ended = false;
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                switch (p[0])
                {
                    case "size":
                        r.Width = Int(p[1]);
                        r.Height = Int(p[2]);
                        break;
                    case "fullscreen":
                        r.Fullscreen = bool.Parse(p[1]);
                        break;
                    case "fixed-dt":
                        r.FixedDt = p[1] == "none" ? null : Float(p[1]);
                        break;
                    case "ads":
                        r.Ads = Enum.Parse<AdsMode>(p[1], true);
                        break;
                    case "simulated-rewards":
                        r.SimulatedRewards = bool.Parse(p[1]);
                        break;
                    case "graphics":
                        r.Multisample = p[1] == "msaa";
                        r.Shadows = p[2] == "shadows";
                        break;
                    case "seed":
                        r.Seeds[p[1]] = uint.Parse(p[2], NumberStyles.None, CultureInfo.InvariantCulture);
                        break;
                    case "settings":
                        r.StartSettings = p[1] == "none" ? null : Encoding.UTF8.GetString(Convert.FromBase64String(p[1]));
                        break;
                    case "f":
                        ParseFrame(r, p);
                        break;
                    case "end":
                        r.Frames = long.Parse(p[1], NumberStyles.None, CultureInfo.InvariantCulture);
                        ended = true;
                        break;
                    default:
                        throw new FormatException($"unknown record '{p[0]}'");
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentException or OverflowException)
            {
                throw new FormatException($"replay: line {i + 1}: {e.Message}", e);
            }
        }

        if (!ended)
        {
            throw new FormatException("replay: the recording has no 'end' line (was the run cut short?).");
        }

        return r;
    }

    public static string Format(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The header lines, before the frames.</summary>
    public string Header()
    {
        var b = new StringBuilder();
        b.Append(Magic).Append('\n');
        b.Append("size ").Append(Width.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Height.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("fullscreen ").Append(Fullscreen ? "true" : "false").Append('\n');
        b.Append("fixed-dt ").Append(FixedDt is { } dt ? Format(dt) : "none").Append('\n');
        b.Append("ads ").Append(Ads.ToString().ToLowerInvariant()).Append('\n');
        b.Append("simulated-rewards ").Append(SimulatedRewards ? "true" : "false").Append('\n');
        b.Append("graphics ").Append(Multisample ? "msaa" : "no-msaa").Append(' ').Append(Shadows ? "shadows" : "no-shadows").Append('\n');
        foreach (var (name, seed) in Seeds)
        {
            b.Append("seed ").Append(name).Append(' ').Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        b.Append("settings ").Append(StartSettings == null ? "none" : Convert.ToBase64String(Encoding.UTF8.GetBytes(StartSettings))).Append('\n');
        return b.ToString();
    }

    private static void ParseFrame(Recording r, string[] p)
    {
        long frame = long.Parse(p[1], NumberStyles.None, CultureInfo.InvariantCulture);
        if (!r.Input.TryGetValue(frame, out var f))
        {
            f = new FrameInput();
            r.Input[frame] = f;
        }

        switch (p[2])
        {
            case "screen":
                f.ScreenSize = new Vector2(Float(p[3]), Float(p[4]));
                break;
            case "p":
                f.Pointer = new PointerState
                {
                    Position = new Vector2(Float(p[3]), Float(p[4])),
                    Pressed = p[5][0] == '1',
                    Held = p[5][1] == '1',
                    Released = p[5][2] == '1',
                    SecondaryPressed = p[5][3] == '1',
                    SecondaryHeld = p[5][4] == '1',
                    SecondaryReleased = p[5][5] == '1',
                };
                break;
            case "k":
                for (int i = 3; i < p.Length; i++)
                {
                    f.Keys.Add(Enum.Parse<Key>(p[i]));
                }

                break;
            case "dt":
                f.Dt = Float(p[3]);
                break;
            default:
                throw new FormatException($"unknown frame record '{p[2]}'");
        }
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);

    private static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>What one frame's input changed.</summary>
    internal sealed class FrameInput
    {
        public Vector2? ScreenSize { get; set; }

        public PointerState? Pointer { get; set; }

        public List<Key> Keys { get; } = new();

        public float? Dt { get; set; }
    }
}

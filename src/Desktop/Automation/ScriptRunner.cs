using System.Globalization;
using System.Numerics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Desktop.Automation;

/// <summary>
/// Plays a script against frames as they pass: called before every frame, it feeds the scripted pointer, waits,
/// takes screenshots and checks expectations. A failed expectation ends the run with exit code 1.
/// </summary>
internal sealed class ScriptRunner : ILogSink
{
    public static readonly Vector2 Reference = new(1280, 720);

    private readonly List<ScriptCommand> m_Commands;
    private readonly GameEngine m_Engine;
    private readonly ScriptedInput m_Input;
    private readonly List<string> m_LogLines = new();
    private int m_Index;
    private float m_WaitUntil = -1;
    private long m_WaitFrame = -1;
    private float m_HoldReleaseAt = -1;

    // A wait-until command in progress: its condition, the time it gives up and what to say then.
    private Func<bool>? m_Until;
    private float m_UntilDeadline;
    private ScriptCommand? m_UntilCommand;
    private string m_UntilWhat = string.Empty;
    private int m_LogScanned;
    private readonly Dictionary<string, int> m_LogFound = new(StringComparer.Ordinal);

    // The command whose frames are passing (a wait, a click, a hold): it has not finished yet.
    private ScriptCommand? m_Current;

    public ScriptRunner(IEnumerable<ScriptCommand> commands, GameEngine engine, ScriptedInput input)
    {
        m_Commands = commands.ToList();
        m_Engine = engine;
        m_Input = input;
        Log.AddSink(this);
    }

    /// <summary>Takes a screenshot of the next frame at the path; null in headless runs.</summary>
    public Action<string>? Screenshot { get; set; }

    /// <summary>Reads a setting's stored value as text, or null when absent.</summary>
    public Func<string, string?>? ReadSetting { get; set; }

    /// <summary>Seconds a wait-until command waits unless it names its own.</summary>
    public const float DefaultUntilSeconds = 30f;

    /// <summary>Every command has run and finished (a wait on the last line has run out).</summary>
    public bool Finished => m_Index >= m_Commands.Count && !m_Input.HasPending && m_HoldReleaseAt < 0
        && m_WaitUntil < 0 && m_WaitFrame < 0 && m_Until == null;

    /// <summary>
    /// The line of the first command that never ran, or of the last one if it had not finished (a wait cut short);
    /// null when every command has finished, or the script quit or failed. A run that stops with a line here has
    /// not played the whole script.
    /// </summary>
    public int? NotReachedLine
    {
        get
        {
            if (QuitRequested || Failure != null || Finished)
            {
                return null;
            }

            // The first command never started; else the one whose frames were still passing (a wait cut short).
            return m_Index < m_Commands.Count ? m_Commands[m_Index].Line : m_Current?.Line;
        }
    }

    public bool QuitRequested { get; private set; }

    /// <summary>Set when an expectation failed: the message to print.</summary>
    public string? Failure { get; private set; }

    public void Write(LogLevel level, string text)
    {
        lock (m_LogLines)
        {
            m_LogLines.Add(Log.Format(level, text));
        }
    }

    /// <summary>Runs commands until one needs frames to pass. Call before each frame.</summary>
    public void BeforeFrame()
    {
        if (Failure != null || QuitRequested)
        {
            return;
        }

        float now = m_Engine.Clock.UnscaledTime;
        if (m_HoldReleaseAt >= 0)
        {
            if (now + 1e-5f < m_HoldReleaseAt)
            {
                return;
            }

            m_Input.Release();
            m_HoldReleaseAt = -1;
        }

        if (m_Input.HasPending)
        {
            return;
        }

        if (m_WaitUntil >= 0 && now + 1e-5f < m_WaitUntil)
        {
            return;
        }

        if (m_WaitFrame >= 0 && m_Engine.Clock.FrameCount < m_WaitFrame)
        {
            return;
        }

        m_WaitUntil = -1;
        m_WaitFrame = -1;
        if (m_Until != null)
        {
            if (!m_Until())
            {
                if (now + 1e-5f >= m_UntilDeadline)
                {
                    Failure = $"script: line {m_UntilCommand!.Line}: {m_UntilWhat}";
                }

                return;
            }

            m_Until = null;
        }

        m_Current = null;
        while (m_Index < m_Commands.Count)
        {
            var c = m_Commands[m_Index++];
            m_Current = c;
            try
            {
                if (Execute(c))
                {
                    return;
                }
            }
            catch (ScriptException e)
            {
                Failure = e.Message;
                return;
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                Failure = $"script: line {c.Line}: {e.Message}";
                return;
            }
        }
    }

    public void Detach() => Log.RemoveSink(this);

    /// <summary>Runs one command; true when it needs frames to pass before the next.</summary>
    private bool Execute(ScriptCommand c)
    {
        float now = m_Engine.Clock.UnscaledTime;
        switch (c.Verb)
        {
            case "wait":
                m_WaitUntil = now + F(c.Args[0]);
                return true;
            case "frames":
                m_WaitFrame = m_Engine.Clock.FrameCount + int.Parse(c.Args[0], CultureInfo.InvariantCulture);
                return true;
            case "click":
                m_Input.Click(ToScreen(F(c.Args[0]), F(c.Args[1])));
                return true;
            case "press":
                m_Input.Press(ToScreen(F(c.Args[0]), F(c.Args[1])));
                return true;
            case "move":
                m_Input.Move(ToScreen(F(c.Args[0]), F(c.Args[1])));
                return true;
            case "release":
                m_Input.Release();
                return true;
            case "click-node":
                m_Input.Click(LocateNode(c, c.Args[0]));
                return true;
            case "hold-node":
                m_Input.Press(LocateNode(c, c.Args[0]));
                m_HoldReleaseAt = now + F(c.Args[1]);
                return true;
            case "tap-world":
                m_Input.Click(ProjectWorld(c, new Vector3(F(c.Args[0]), F(c.Args[1]), F(c.Args[2]))));
                return true;
            case "key":
                if (!Enum.TryParse<Key>(c.Args[0], true, out var key) || key == Key.None)
                {
                    throw new ScriptException(c.Line, $"unknown key '{c.Args[0]}'");
                }

                m_Input.PressKey(key);
                return true;
            case "screenshot":
                if (Screenshot == null)
                {
                    Log.Info($"Script: no window, screenshot '{c.Args[0]}' skipped.");
                    return false;
                }

                Screenshot(c.Args[0]);
                m_WaitFrame = m_Engine.Clock.FrameCount + 1;
                return true;
            case "expect-log":
                ExpectLog(c);
                return false;
            case "expect-no-log":
                ExpectNoLog(c);
                return false;
            case "expect-quiet":
                ExpectQuiet(c);
                return false;
            case "expect-node":
                ExpectNode(c);
                return false;
            case "expect-setting":
                ExpectSetting(c);
                return false;
            case "wait-until-log":
                return WaitUntilLog(c, now);
            case "wait-until-node":
                return WaitUntilNode(c, now);
            case "quit":
                QuitRequested = true;
                return true;
            default:
                throw new ScriptException(c.Line, $"unknown command '{c.Verb}'");
        }
    }

    /// <summary>
    /// Waits until a log line contains the text: any line so far the first time, and for a text waited for before,
    /// a line after the one that wait found, so a script can wait for the next of a repeated line. A last argument
    /// that is a number is the most seconds to wait (script time, as <c>wait</c> counts).
    /// </summary>
    private bool WaitUntilLog(ScriptCommand c, float now)
    {
        string text = c.Rest;
        float seconds = DefaultUntilSeconds;
        if (c.Args.Count > 1 && TryParseSeconds(c.Args[^1], out float given))
        {
            seconds = given;
            text = text[..text.LastIndexOf(c.Args[^1], StringComparison.Ordinal)].TrimEnd();
        }

        m_LogScanned = m_LogFound.TryGetValue(text, out int after) ? after : 0;
        return Until(c, now, seconds, () => HasLogLine(text), $"no log line containing '{text}' within {Seconds(seconds)} s");
    }

    /// <summary>Waits until the node is active, inactive or absent, as <c>expect-node</c> tells them apart.</summary>
    private bool WaitUntilNode(ScriptCommand c, float now)
    {
        string name = c.Args[0];
        string want = c.Args[1];
        if (want is not ("active" or "inactive" or "absent"))
        {
            throw new ScriptException(c.Line, $"wait-until-node takes active, inactive or absent, not '{want}'");
        }

        float seconds = DefaultUntilSeconds;
        if (c.Args.Count > 2 && !TryParseSeconds(c.Args[2], out seconds))
        {
            throw new ScriptException(c.Line, $"wait-until-node takes seconds above 0 as its last argument, not '{c.Args[2]}'");
        }

        return Until(c, now, seconds, () => NodeState(name) == want, $"node '{name}' not {want} within {Seconds(seconds)} s (it is {NodeState(name)})");
    }

    private bool Until(ScriptCommand c, float now, float seconds, Func<bool> condition, string failure)
    {
        if (condition())
        {
            return false;
        }

        m_Until = condition;
        m_UntilDeadline = now + seconds;
        m_UntilCommand = c;
        m_UntilWhat = failure;
        return true;
    }

    private static bool TryParseSeconds(string text, out float seconds) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && float.IsFinite(seconds) && seconds > 0;

    private static string Seconds(float seconds) => seconds.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>True when a line from the scan position on contains the text; lines seen once are not searched again.</summary>
    private bool HasLogLine(string text)
    {
        lock (m_LogLines)
        {
            for (; m_LogScanned < m_LogLines.Count; m_LogScanned++)
            {
                if (m_LogLines[m_LogScanned].Contains(text, StringComparison.Ordinal))
                {
                    m_LogFound[text] = m_LogScanned + 1;
                    return true;
                }
            }
        }

        return false;
    }

    private string NodeState(string path)
    {
        var node = FindForExpect(path);
        return node == null ? "absent" : node.ActiveInHierarchy ? "active" : "inactive";
    }

    private void ExpectLog(ScriptCommand c)
    {
        lock (m_LogLines)
        {
            foreach (var line in m_LogLines)
            {
                if (line.Contains(c.Rest, StringComparison.Ordinal))
                {
                    return;
                }
            }
        }

        throw new ScriptException(c.Line, $"expected a log line containing '{c.Rest}'");
    }

    private void ExpectNoLog(ScriptCommand c)
    {
        lock (m_LogLines)
        {
            foreach (var line in m_LogLines)
            {
                if (line.Contains(c.Rest, StringComparison.Ordinal))
                {
                    throw new ScriptException(c.Line, $"expected no log line containing '{c.Rest}', but got '{line}'");
                }
            }
        }
    }

    /// <summary>Every disaster is over: no copy left, no tween on a destroyed node, no looping sound playing.</summary>
    private void ExpectQuiet(ScriptCommand c)
    {
        var left = Wrecktown.Game.World.Disasters.DisasterCensus.Describe(m_Engine);
        if (left != null)
        {
            throw new ScriptException(c.Line, $"expected the scene quiet, but {left}");
        }
    }

    private void ExpectNode(ScriptCommand c)
    {
        string want = c.Args[1];
        var node = FindForExpect(c.Args[0]);
        string actual = node == null ? "absent" : node.ActiveInHierarchy ? "active" : "inactive";
        if (want is not ("active" or "inactive" or "absent"))
        {
            throw new ScriptException(c.Line, $"expect-node takes active, inactive or absent, not '{want}'");
        }

        if (actual != want)
        {
            throw new ScriptException(c.Line, $"expected node '{c.Args[0]}' {want}, but it is {actual}");
        }
    }

    /// <summary>A node by name, or by "Name/Child/..." for a child of the first node of that name (a button's "Lock").</summary>
    private SceneNode? FindForExpect(string path)
    {
        int cut = path.IndexOf('/', StringComparison.Ordinal);
        if (cut <= 0)
        {
            return m_Engine.Scenes.FindIncludingInactive(path);
        }

        return m_Engine.Scenes.FindIncludingInactive(path[..cut])?.FindChild(path[(cut + 1)..]);
    }

    private void ExpectSetting(ScriptCommand c)
    {
        string key = c.Args[0];
        string want = c.Rest[key.Length..].Trim();
        string? actual = ReadSetting?.Invoke(key);
        if (actual == null)
        {
            throw new ScriptException(c.Line, $"expected setting '{key}' = '{want}', but it is not set");
        }

        if (!SameValue(actual, want))
        {
            throw new ScriptException(c.Line, $"expected setting '{key}' = '{want}', but it is '{actual}'");
        }
    }

    private static bool SameValue(string actual, string want)
    {
        if (string.Equals(actual, want, StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        return float.TryParse(actual, NumberStyles.Float, CultureInfo.InvariantCulture, out var a)
            && float.TryParse(want, NumberStyles.Float, CultureInfo.InvariantCulture, out var b)
            && MathF.Abs(a - b) < 1e-5f;
    }

    private Vector2 LocateNode(ScriptCommand c, string name)
    {
        var node = m_Engine.Scenes.Find(name) ?? throw new ScriptException(c.Line, $"no active node named '{name}'");
        foreach (var locator in m_Engine.ScreenLocators)
        {
            if (locator.TryGetScreenPoint(node, out var p))
            {
                return p;
            }
        }

        return ProjectWorld(c, node.Position);
    }

    private Vector2 ProjectWorld(ScriptCommand c, Vector3 world)
    {
        var cam = m_Engine.Render.MainCamera ?? throw new ScriptException(c.Line, "no camera to project through");
        var p = cam.WorldToScreenPoint(world);
        if (p.Z <= 0)
        {
            throw new ScriptException(c.Line, "the point is behind the camera");
        }

        return new Vector2(p.X, p.Y);
    }

    private Vector2 ToScreen(float x, float y)
    {
        var size = m_Engine.Input.ScreenSize;
        return new Vector2(x * size.X / Reference.X, y * size.Y / Reference.Y);
    }

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}

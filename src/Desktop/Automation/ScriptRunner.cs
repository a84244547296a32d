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

    public bool Finished => m_Index >= m_Commands.Count && !m_Input.HasPending && m_HoldReleaseAt < 0;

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
        while (m_Index < m_Commands.Count)
        {
            var c = m_Commands[m_Index++];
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
            case "expect-node":
                ExpectNode(c);
                return false;
            case "expect-setting":
                ExpectSetting(c);
                return false;
            case "quit":
                QuitRequested = true;
                return true;
            default:
                throw new ScriptException(c.Line, $"unknown command '{c.Verb}'");
        }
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

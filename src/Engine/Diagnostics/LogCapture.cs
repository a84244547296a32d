namespace Wrecktown.Engine.Diagnostics;

/// <summary>
/// Collects the log lines written by the current logical flow (the test's thread and the tasks it starts)
/// until disposed. Used by tests to assert on exact texts.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly LogCapture? m_Previous;
    private readonly List<(LogLevel Level, string Text)> m_Lines = new();

    public LogCapture()
    {
        m_Previous = Log.CurrentCapture;
        Log.CurrentCapture = this;
    }

    /// <summary>All captured lines, formatted like the log file.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (m_Lines)
            {
                return m_Lines.Select(l => Log.Format(l.Level, l.Text)).ToList();
            }
        }
    }

    /// <summary>The captured entries with their levels.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Entries
    {
        get
        {
            lock (m_Lines)
            {
                return m_Lines.ToList();
            }
        }
    }

    /// <summary>True when a line with exactly this text (without prefix) was written.</summary>
    public bool Contains(string text)
    {
        lock (m_Lines)
        {
            return m_Lines.Exists(l => l.Text == text);
        }
    }

    /// <summary>True when a line of this level with exactly this text was written.</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (m_Lines)
        {
            return m_Lines.Exists(l => l.Level == level && l.Text == text);
        }
    }

    internal void Add(LogLevel level, string text)
    {
        lock (m_Lines)
        {
            m_Lines.Add((level, text));
        }

        m_Previous?.Add(level, text);
    }

    public void Dispose()
    {
        if (ReferenceEquals(Log.CurrentCapture, this))
        {
            Log.CurrentCapture = m_Previous;
        }
    }
}

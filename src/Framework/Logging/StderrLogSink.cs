using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Framework.Logging;

/// <summary>
/// Writes every log line to standard error as "[Level] text", flushed at once so a crash loses nothing.
/// Thread-safe: lines from several threads never interleave.
/// </summary>
public sealed class StderrLogSink : ILogSink
{
    private readonly TextWriter m_Writer;
    private readonly object m_Lock = new();

    /// <summary>A sink on the process's standard error.</summary>
    public StderrLogSink()
        : this(Console.Error)
    {
    }

    /// <summary>A sink on another writer (tests, a redirected stream).</summary>
    public StderrLogSink(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        m_Writer = writer;
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string text)
    {
        string prefix = Log.Prefix(level);
        lock (m_Lock)
        {
            m_Writer.Write(prefix);
            m_Writer.WriteLine(text);
            m_Writer.Flush();
        }
    }
}

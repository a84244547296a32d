using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Framework.Logging;

/// <summary>Writes log lines to standard error.</summary>
public sealed class StderrLogSink : ILogSink
{
    private readonly object m_Lock = new();

    public void Write(LogLevel level, string text)
    {
        lock (m_Lock)
        {
            Console.Error.WriteLine(Log.Format(level, text));
        }
    }
}

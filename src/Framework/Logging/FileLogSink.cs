using System.Text;
using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Framework.Logging;

/// <summary>Writes log lines to log.txt in the data directory; the previous run's file is kept as log.prev.txt.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object m_Lock = new();
    private readonly StreamWriter m_Writer;

    public FileLogSink(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        Path = System.IO.Path.Combine(dataDirectory, "log.txt");
        if (File.Exists(Path))
        {
            File.Move(Path, System.IO.Path.Combine(dataDirectory, "log.prev.txt"), true);
        }

        m_Writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string text)
    {
        lock (m_Lock)
        {
            m_Writer.WriteLine(Log.Format(level, text));
        }
    }

    public void Dispose()
    {
        lock (m_Lock)
        {
            m_Writer.Dispose();
        }
    }
}

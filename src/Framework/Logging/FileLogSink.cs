using System.Text;
using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Framework.Logging;

/// <summary>
/// Writes every log line to <c>log.txt</c> in the data directory. Opening it moves the previous run's log to
/// <c>log.prev.txt</c>. Each line is flushed to the operating system as it is written, so a crash of the game
/// never loses the last lines. Thread-safe.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The log of this run.</summary>
    public const string FileName = "log.txt";

    /// <summary>The log of the run before.</summary>
    public const string PreviousFileName = "log.prev.txt";

    private readonly object m_Lock = new();
    private readonly Action<string> m_Report = static line => Console.Error.WriteLine(line);
    private StreamWriter? m_Writer;

    /// <summary>
    /// Opens a fresh <c>log.txt</c> in <paramref name="directory"/> (created if missing), keeping the old one
    /// as <c>log.prev.txt</c>. Throws an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when the file can not be opened.
    /// </summary>
    public FileLogSink(string directory)
    {
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(directory, FileName);
        PreviousFilePath = Path.Combine(directory, PreviousFileName);
        if (File.Exists(FilePath))
        {
            File.Move(FilePath, PreviousFilePath, overwrite: true);
        }

        var stream = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        m_Writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { NewLine = "\n" };
    }

    /// <summary>A sink over a stream already open, reporting its failure to <paramref name="report"/> (tests).</summary>
    internal FileLogSink(Stream stream, string filePath, Action<string> report)
    {
        m_Report = report;
        FilePath = filePath;
        PreviousFilePath = filePath + ".prev";
        m_Writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { NewLine = "\n" };
    }

    /// <summary>Why the file stopped taking lines (a full disk, a lost drive), or null while it takes them.</summary>
    public string? Failure { get; private set; }

    /// <summary>Full path of this run's log.</summary>
    public string FilePath { get; }

    /// <summary>Full path of the previous run's log.</summary>
    public string PreviousFilePath { get; }

    /// <summary>
    /// Opens the sink, or logs a warning (through the sinks already attached) and returns null when the file can
    /// not be opened: the game runs on without a log file.
    /// </summary>
    public static FileLogSink? TryOpen(string directory)
    {
        try
        {
            return new FileLogSink(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Can not open the log file in '{directory}': {e.Message}");
            return null;
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string text)
    {
        string prefix = Log.Prefix(level);
        lock (m_Lock)
        {
            if (m_Writer == null)
            {
                return;
            }

            try
            {
                m_Writer.Write(prefix);
                m_Writer.WriteLine(text);
                m_Writer.Flush();
            }
            catch (IOException e)
            {
                // The log is a help, never a reason to fail the run: it stops here, and says so once.
                Fail(e);
            }
        }
    }

    /// <summary>Closes the file; later lines are dropped. Detach the sink from <see cref="Log"/> first.</summary>
    public void Dispose()
    {
        lock (m_Lock)
        {
            try
            {
                m_Writer?.Dispose();
            }
            catch (IOException e)
            {
                Fail(e);
            }

            m_Writer = null;
        }
    }

    /// <summary>Drops the writer and what it still buffers; one line on standard error tells why the log ends early.</summary>
    private void Fail(IOException e)
    {
        var writer = m_Writer;
        m_Writer = null;
        if (Failure == null)
        {
            Failure = e.Message;
            m_Report($"[Warning] The log file '{FilePath}' could not be written to the end: {e.Message}");
        }

        try
        {
            // Its buffer holds what the disk refused; closing must not try to write it again.
            writer?.BaseStream.Dispose();
        }
        catch (IOException)
        {
        }
    }
}

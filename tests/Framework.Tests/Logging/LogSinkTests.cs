/*
 * Checks the standard error and file log sinks: the line format, writing through at once, keeping
 * the previous run, use from many threads, and failures to open or write. A FileLogSink given a
 * directory writes log.txt there and moves an older one to log.prev.txt. Each test has its own
 * TempDirectory, and files that a sink still holds open are read through ReadShared. Failures must
 * not reach the code that logs, so the tests expect a warning or one report line where an
 * exception might be thought of.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Logging;
using Wrecktown.Framework.Tests.Support;

namespace Wrecktown.Framework.Tests.Logging;

public sealed class LogSinkTests : IDisposable
{
    private readonly TempDirectory m_Dir = new();

    public void Dispose() => m_Dir.Dispose();

    [Fact]
    public void Standard_error_sink_writes_formatted_lines()
    {
        // The line ending is fixed so that the expected text is the same on each platform.
        var writer = new StringWriter { NewLine = "\n" };
        var sink = new StderrLogSink(writer);
        sink.Write(LogLevel.Info, "Init sound settings complete.");
        sink.Write(LogLevel.Warning, "Can not load scene '9' from data table.");
        sink.Write(LogLevel.Error, "Load scene 'x' failure, error message 'y'.");

        Assert.Equal("[Info] Init sound settings complete.\n[Warning] Can not load scene '9' from data table.\n[Error] Load scene 'x' failure, error message 'y'.\n", writer.ToString());
    }

    [Fact]
    public void File_sink_writes_every_line_at_once()
    {
        using var sink = new FileLogSink(m_Dir.Path);
        sink.Write(LogLevel.Info, "first");
        sink.Write(LogLevel.Error, "second");

        // Read while the sink is still open, as after a crash: nothing waits in a buffer.
        Assert.Equal("[Info] first\n[Error] second\n", ReadShared(sink.FilePath));
        Assert.Equal(m_Dir.File("log.txt"), sink.FilePath);
    }

    [Fact]
    public void Opening_keeps_the_previous_run_as_log_prev()
    {
        // The block closes this sink before the next one opens, as separate runs of the program
        // would.
        using (var first = new FileLogSink(m_Dir.Path))
        {
            first.Write(LogLevel.Info, "run 1");
        }

        using (var second = new FileLogSink(m_Dir.Path))
        {
            second.Write(LogLevel.Info, "run 2");
        }

        using var third = new FileLogSink(m_Dir.Path);
        third.Write(LogLevel.Info, "run 3");

        Assert.Equal("[Info] run 3\n", ReadShared(m_Dir.File("log.txt")));
        // Only one earlier run is kept: the third opening moves run 2 here, and run 1 is gone.
        Assert.Equal("[Info] run 2\n", File.ReadAllText(m_Dir.File("log.prev.txt")));
        Assert.Equal(["log.prev.txt", "log.txt"], m_Dir.Entries());
    }

    [Fact]
    public void Lines_after_dispose_are_dropped()
    {
        var sink = new FileLogSink(m_Dir.Path);
        sink.Write(LogLevel.Info, "kept");
        sink.Dispose();
        // Neither throws nor reaches the file, so code that logs late during shutdown needs no
        // check of its own.
        sink.Write(LogLevel.Info, "dropped");
        Assert.Equal("[Info] kept\n", File.ReadAllText(sink.FilePath));
    }

    [Fact]
    public void Lines_from_many_threads_never_interleave()
    {
        using var sink = new FileLogSink(m_Dir.Path);
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 200; i++)
            {
                sink.Write(LogLevel.Info, $"thread {t} line {i}");
            }
        });

        var lines = ReadShared(sink.FilePath).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // 8 threads times 200 lines. The pattern below has to match a whole line, so two messages
        // mixed into one would fail it; the order of the lines is left open.
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\[Info\] thread \d line \d+$", l));
    }

    [Fact]
    public void A_directory_that_can_not_hold_the_log_gives_a_warning_not_a_crash()
    {
        // A file stands where the directory should be, so opening fails whatever rights the user
        // has.
        string blocked = m_Dir.File("blocked");
        File.WriteAllText(blocked, "a file, not a directory");
        using var capture = new LogCapture();

        Assert.Null(FileLogSink.TryOpen(blocked));
        var warning = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"Can not open the log file in '{blocked}': ", warning.Text, StringComparison.Ordinal);
    }

    private static string ReadShared(string path)
    {
        // Sharing has to allow writing because the sink still has the file open for writing; a
        // reader that denies it can be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_full_disk_ends_the_log_with_one_line_and_never_throws(int linesBefore)
    {
        // /dev/full refuses every write as a full disk does.
        using var report = new StringWriter { NewLine = "\n" };
        // This constructor takes a ready stream; the path is the name that appears in the report,
        // and the callback receives the report line.
        var sink = new FileLogSink(new FileStream("/dev/full", FileMode.Open, FileAccess.Write), "/data/log.txt", report.WriteLine);
        for (int i = 0; i < linesBefore; i++)
        {
            sink.Write(LogLevel.Info, "a line the disk has no room for");
        }

        sink.Dispose();
        // A write and a second Dispose after closing must neither throw nor add another report.
        sink.Write(LogLevel.Info, "after closing");
        sink.Dispose();

        if (linesBefore == 0)
        {
            // Nothing was refused: nothing to say.
            Assert.Null(sink.Failure);
            Assert.Empty(report.ToString());
            return;
        }

        // One line is reported whether one or three writes were refused, with the reason taken
        // from Failure.
        Assert.Equal($"[Warning] The log file '/data/log.txt' could not be written to the end: {sink.Failure}\n", report.ToString());
        // The reason comes from the system, so only the word "space" is looked for.
        Assert.Contains("space", sink.Failure!, StringComparison.OrdinalIgnoreCase);
    }
}

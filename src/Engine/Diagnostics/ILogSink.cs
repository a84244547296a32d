namespace Wrecktown.Engine.Diagnostics;

/// <summary>Receives every log line. Called on the thread that logs; implementations must be thread-safe.</summary>
public interface ILogSink
{
    /// <summary>Takes one line; <paramref name="text"/> is the message without the level prefix.</summary>
    void Write(LogLevel level, string text);
}

using System.Globalization;

namespace Wrecktown.Engine.Diagnostics;

/// <summary>
/// The process-wide log. Lines read "[Info] text", "[Warning] text" or "[Error] text".
/// Sinks are global (stderr, the log file); captures are per logical flow so parallel tests see only their own lines.
/// </summary>
public static class Log
{
    private static readonly object s_Lock = new();
    private static readonly object s_WriteLock = new();
    private static ILogSink[] s_Sinks = [];
    private static readonly AsyncLocal<LogCapture?> s_Capture = new();

    /// <summary>Adds a sink that receives every line from now on.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (s_Lock)
        {
            s_Sinks = [.. s_Sinks, sink];
        }
    }

    /// <summary>Removes a sink added earlier.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (s_Lock)
        {
            s_Sinks = s_Sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    internal static LogCapture? CurrentCapture
    {
        get => s_Capture.Value;
        set => s_Capture.Value = value;
    }

    /// <summary>Formats a level and text the way every sink writes them.</summary>
    public static string Format(LogLevel level, string text) => Prefix(level) + text;

    /// <summary>
    /// What a line of the level starts with ("[Info] "): a sink writes it and the text one after the other rather
    /// than a new string per line (a disaster's use logs a line from each of the eighteen buttons).
    /// </summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[Info] ",
        LogLevel.Warning => "[Warning] ",
        _ => "[Error] ",
    };

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, string.Format(CultureInfo.InvariantCulture, format, args));

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, string.Format(CultureInfo.InvariantCulture, format, args));

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>Writes one line to every sink and to the capture of the current flow, if any.</summary>
    public static void Write(LogLevel level, string text)
    {
        s_Capture.Value?.Add(level, text);

        // One line at a time: the sinks are not made for two threads (the game is built off the main thread while
        // the window opens).
        lock (s_WriteLock)
        {
            var sinks = s_Sinks;
            for (int i = 0; i < sinks.Length; i++)
            {
                try
                {
                    sinks[i].Write(level, text);
                }
                catch (IOException)
                {
                    // A full disk or a closed pipe must not take the game down.
                }
            }
        }
    }
}

/*
 * Turns the parsed command line into a single run and returns its result code. Run prepares the
 * data directory first, because the file log and the modes below depend on it, then reads the
 * script, then takes the first mode that matches: city pictures, the interface benchmark, another
 * benchmark, or a game session. A script that can't be read or parsed therefore ends the run with
 * 1 even when a benchmark was asked for. Log sinks are registered here and removed on the way out.
 */
using Wrecktown.Desktop.Automation;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Logging;

namespace Wrecktown.Desktop.Hosting;

/// <summary>Runs the game: in a raylib window, or headless at a fixed time step. Both share one engine loop.</summary>
internal static class DesktopHost
{
    public const float DefaultHeadlessDt = 1f / 60f;

    /// <summary>The script's text; only a regular file is read (a pipe would wait for ever).</summary>
    private static string ReadScript(string path) => FileProbe.KindOf(path) switch
    {
        FileKind.Directory => throw new IOException("it is a directory"),
        FileKind.Other => throw new IOException("it is not a regular file"),
        _ => File.ReadAllText(path),
    };

    public static int Run(DesktopOptions options)
    {
        var stderr = new StderrLogSink();
        // Added before the data directory is prepared, so that a failure there still reaches
        // stderr.
        Log.AddSink(stderr);
        string dataDir;
        try
        {
            dataDir = DataDirectory.Prepare(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Can not use the data directory: {e.Message}");
            // This return comes before the try whose finally removes the sinks, so it has to
            // remove its own.
            Log.RemoveSink(stderr);
            return 1;
        }

        // Null leaves the run going with stderr as the only sink added here.
        var fileLog = FileLogSink.TryOpen(dataDir);
        if (fileLog != null)
        {
            Log.AddSink(fileLog);
        }

        try
        {
            List<ScriptCommand>? commands = null;
            if (options.Script != null)
            {
                try
                {
                    // ReadScript's own IOException for a directory or pipe lands in the second
                    // catch below, giving "script: can not read 'x': it is a directory".
                    commands = ScriptParser.Parse(ReadScript(options.Script));
                }
                catch (ScriptException e)
                {
                    Console.Error.WriteLine(e.Message);
                    return 1;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"script: can not read '{options.Script}': {e.Message}");
                    return 1;
                }
            }

            if (options.RenderCities != null)
            {
                return CityPictures.Run(dataDir, options.RenderCities, options.Graphics);
            }

            // The interface benchmark needs a window; so does the windowed start-up timing, in its scenario.
            if (options.Bench == "ui")
            {
                // Must be tested before the general case: BenchRunner has no "ui" scenario and
                // would return 2.
                return UiBenchmark.Run(options, dataDir);
            }

            if (options.Bench != null)
            {
                return BenchRunner.Run(options, dataDir);
            }

            Recording? recording = null;
            if (options.Replay != null)
            {
                recording = Replays.Prepare(options.Replay, dataDir);
                if (recording == null)
                {
                    return 1;
                }

                // Replaces the options before the session and backend are chosen from them. Replay
                // wins when both replay and record are given.
                options = Replays.OptionsFor(options, recording);
            }
            else if (options.Record != null)
            {
                recording = Replays.Start(options, dataDir);

                // A recording starts from what the command line says, not from the size the window was left at.
                options = options with { SizeGiven = true };
            }

            var session = new GameSession(options, dataDir, commands, recording);
            using IHostBackend backend = options.Headless ? new HeadlessHostBackend() : new WindowHostBackend();
            // The backend is disposed before the finally below runs, so anything it logs while
            // closing still reaches both sinks.
            return session.Run(backend);
        }
        finally
        {
            Log.RemoveSink(stderr);
            if (fileLog != null)
            {
                // Unregistered before it is disposed, so no later log line is sent to a closed
                // sink.
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
        }
    }
}

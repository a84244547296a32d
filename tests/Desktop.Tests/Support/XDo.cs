using System.Diagnostics;

namespace Wrecktown.Desktop.Tests.Support;

/// <summary>Real keys and window moves through xdotool, against the game running as a child process.</summary>
public static class XDo
{
    /// <summary>Runs xdotool and returns what it printed.</summary>
    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool could not be started.");

        // Read while it runs, so the time limit holds even if it never closes its output.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish.");
        }

        p.WaitForExit();
        _ = errors.Result;
        return output.Result;
    }

    /// <summary>The game's window, once it has been mapped; fails if the game ends first or after a minute.</summary>
    public static string WindowOf(Process game)
    {
        var watch = Stopwatch.StartNew();
        string pid = game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        while (watch.Elapsed < TimeSpan.FromMinutes(1))
        {
            if (game.HasExited)
            {
                throw new InvalidOperationException($"The game ended (exit code {game.ExitCode}) before its window was mapped.");
            }

            // Not --sync: that waits for ever when the window never comes.
            string found = Run("search", "--onlyvisible", "--pid", pid);
            var lines = found.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (lines.Length > 0)
            {
                return lines[0].Trim();
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException("The game's window was not mapped within a minute.");
    }

    /// <summary>Gives the window the keyboard and types <paramref name="key"/> (a press and a release in one go).</summary>
    public static void Key(string window, string key)
    {
        Run("windowfocus", "--sync", window);
        Run("key", key);
    }

    /// <summary>The window's size as xdotool sees it.</summary>
    public static (int Width, int Height) Size(string window)
    {
        foreach (var line in Run("getwindowgeometry", window).Split('\n'))
        {
            var t = line.Trim();
            if (t.StartsWith("Geometry:", StringComparison.Ordinal))
            {
                var parts = t["Geometry:".Length..].Trim().Split('x');
                return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        throw new InvalidOperationException("xdotool gave no geometry.");
    }

    /// <summary>Waits until <paramref name="file"/> holds <paramref name="text"/>; false after <paramref name="timeout"/>.</summary>
    public static bool WaitForText(string file, string text, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            try
            {
                if (File.Exists(file) && File.ReadAllText(file).Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            catch (IOException)
            {
                // Being written; look again.
            }

            Thread.Sleep(100);
        }

        return false;
    }
}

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
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish.");
        }

        return output;
    }

    /// <summary>The game's window, once it has been mapped.</summary>
    public static string WindowOf(Process game)
    {
        string found = Run("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return found.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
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

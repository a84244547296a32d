using System.Diagnostics;

namespace Wrecktown.Desktop.Tests.Support;

/// <summary>Runs the built game executable as a child process and collects what it printed.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>True when an X display is reachable (Xvfb in CI).</summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>When the display is required (CI), its absence is a failure instead of a skip.</summary>
    public static bool DisplayRequired => Environment.GetEnvironmentVariable("WRECKTOWN_REQUIRE_DISPLAY") == "1";

    public static Result Run(TimeSpan timeout, params string[] args) => RunIn(AppContext.BaseDirectory, timeout, args);

    /// <summary>As <see cref="Run"/>, in another working directory (where relative screenshot paths land).</summary>
    public static Result RunIn(string workingDirectory, TimeSpan timeout, params string[] args) =>
        Start(workingDirectory, null, timeout, args);

    /// <summary>As <see cref="Run"/>, with environment variables set (a null value removes one).</summary>
    public static Result RunWithEnvironment(IReadOnlyDictionary<string, string?> environment, TimeSpan timeout, params string[] args) =>
        Start(AppContext.BaseDirectory, environment, timeout, args);

    private static Result Start(string workingDirectory, IReadOnlyDictionary<string, string?>? environment, TimeSpan timeout, string[] args)
    {
        DisplayHold.Ensure();
        var dll = Path.Combine(AppContext.BaseDirectory, "wrecktown.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        psi.ArgumentList.Add(dll);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            psi.Environment[name] = value;
        }

        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(true);
            throw new TimeoutException($"wrecktown {string.Join(' ', args)} did not finish in {timeout}.");
        }

        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game and leaves it running; its output is read and dropped. The caller ends it.</summary>
    public static Process Launch(params string[] args)
    {
        DisplayHold.Ensure();
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "wrecktown.dll"));
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wrecktown-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

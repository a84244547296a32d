using System.Runtime.InteropServices;
using Wrecktown.Desktop.Rendering;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// Loads Mesa's software GL driver on a thread of its own just before the window opens. Without a GPU device the
/// window's context comes from that driver, and loading it (its LLVM back end is a hundred megabytes to map and
/// relocate) took 35-50 ms of the window's opening on the main thread; loaded ahead, the window finds it in place
/// while its own start (the X libraries, the input method) runs. Best effort: a machine without the file loses
/// nothing. The library stays loaded for the life of the process, as the window's would.
/// </summary>
internal static class GraphicsDriverPreload
{
    private static readonly string[] Folders = ["/usr/lib/x86_64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri", "/usr/lib/aarch64-linux-gnu/dri"];

    private static int s_Started;

    /// <summary>Starts loading the driver once per process, on Linux without a GPU device only.</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref s_Started, 1) == 1 || GraphicsProbe.HasGpuDevice())
        {
            return;
        }

        string? driver = Find(Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH"));
        if (driver == null)
        {
            return;
        }

        var thread = new Thread(() => NativeLibrary.TryLoad(driver, out _)) { IsBackground = true, Name = "GL driver preload" };
        thread.Start();
    }

    /// <summary>The software driver's file: in the driver path the environment names, else in the usual folders.</summary>
    internal static string? Find(string? driversPath)
    {
        var folders = string.IsNullOrEmpty(driversPath) ? Folders : driversPath.Split(':', StringSplitOptions.RemoveEmptyEntries);
        foreach (var folder in folders)
        {
            string file = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(file))
            {
                return file;
            }
        }

        return null;
    }
}

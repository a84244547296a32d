using System.Runtime.InteropServices;

namespace Wrecktown.Desktop.Tests.Support;

/// <summary>
/// Keeps one connection to the X display open for the rest of the test run. An X server whose last client leaves
/// resets, and a window opening during that reset (the next test's, in this process or a game process) finds no
/// display: between two window tests there is often no client left.
/// </summary>
internal static partial class DisplayHold
{
    private static readonly object s_Lock = new();
    private static bool s_Tried;

    public static void Ensure()
    {
        lock (s_Lock)
        {
            if (s_Tried)
            {
                return;
            }

            s_Tried = true;
            if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                return;
            }

            try
            {
                // Never closed: the process's exit closes it.
                _ = XOpenDisplay(IntPtr.Zero);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No X library: the window tests report that themselves.
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);
}

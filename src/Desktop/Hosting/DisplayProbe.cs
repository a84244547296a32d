using System.Runtime.InteropServices;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// Whether a window can be opened at all: without a display the window library fails to start and then crashes
/// the process inside its first call, with nothing logged. Asked once before a window opens. Main thread.
/// </summary>
internal static partial class DisplayProbe
{
    private static bool s_Answered;
    private static IntPtr s_Held;

    /// <summary>
    /// True when a display answers; otherwise <paramref name="reason"/> says what is missing. Once a display has
    /// answered it is not asked again in this process: the windows that follow prove it. The connection stays open
    /// until <see cref="Release"/>, after the window has connected: an X server with no client left resets, and a
    /// window opening during that reset finds no display.
    /// </summary>
    public static bool IsAvailable(out string reason)
    {
        reason = string.Empty;
        if (s_Answered)
        {
            return true;
        }

        s_Answered = Probe(out reason);
        return s_Answered;
    }

    private static bool Probe(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x))
        {
            try
            {
                IntPtr display = XOpenDisplay(x);
                if (display != IntPtr.Zero)
                {
                    s_Held = display;
                    return true;
                }

                reason = $"the X display '{x}' does not answer";
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                reason = $"the X library can not be loaded ({e.Message})";
            }
        }

        // The window library may speak Wayland itself; its socket is the best sign short of connecting.
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland))
        {
            string socket = Path.IsPathRooted(wayland)
                ? wayland
                : Path.Combine(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? string.Empty, wayland);
            if (File.Exists(socket))
            {
                return true;
            }

            reason = reason.Length > 0 ? reason : $"the Wayland display '{wayland}' does not exist";
            return false;
        }

        if (reason.Length == 0)
        {
            reason = "neither DISPLAY nor WAYLAND_DISPLAY is set";
        }

        return false;
    }

    /// <summary>Closes the probe's connection, once the window holds its own.</summary>
    public static void Release()
    {
        if (s_Held != IntPtr.Zero)
        {
            _ = XCloseDisplay(s_Held);
            s_Held = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

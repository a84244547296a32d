using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Input;

namespace Wrecktown.Desktop.Input;

/// <summary>
/// Sees every mouse button press and release as it happens, however short the click: the window library samples
/// the buttons once a frame and loses a press and release that both fall between two frames. A second X
/// connection selects XInput2's raw button events on the root window; a background thread reads them, notes where
/// the pointer is, and queues them for the main thread. Without X (a Wayland-only session) or XInput2 there is no
/// listener and the caller polls the buttons per frame instead.
/// </summary>
internal sealed partial class RawButtonListener : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int EventSize = 192;
    private const short PollIn = 1;

    private readonly ConcurrentQueue<ButtonTransition> m_Queue = new();
    private readonly IntPtr m_Display;
    private readonly IntPtr m_Root;
    private readonly int m_Opcode;
    private readonly Thread m_Thread;
    private volatile bool m_Stop;

    private RawButtonListener(IntPtr display, IntPtr root, int opcode)
    {
        m_Display = display;
        m_Root = root;
        m_Opcode = opcode;
        m_Thread = new Thread(Run) { IsBackground = true, Name = "Raw mouse buttons" };
        m_Thread.Start();
    }

    /// <summary>Starts listening on the display of <c>$DISPLAY</c>; null when there is no X or no XInput2. Main thread.</summary>
    public static RawButtonListener? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            // Announcing 2.2 matters: to an older client the server sends no raw event while another client holds a
            // grab, and the window's own implicit grab after a press would swallow every release.
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0 || (major == 2 && minor < 1))
            {
                _ = XCloseDisplay(display);
                return null;
            }

            IntPtr root = XDefaultRootWindow(display);
            Span<byte> mask = stackalloc byte[4];
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            unsafe
            {
                fixed (byte* bits = mask)
                {
                    var eventMask = new EventMask { DeviceId = AllMasterDevices, MaskLength = mask.Length, Mask = (IntPtr)bits };
                    _ = XISelectEvents(display, root, ref eventMask, 1);
                }
            }

            _ = XFlush(display);
            return new RawButtonListener(display, root, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (display != IntPtr.Zero)
            {
                _ = XCloseDisplay(display);
            }

            Log.Info($"Mouse buttons are read once a frame: {e.Message}");
            return null;
        }
    }

    /// <summary>The next transition in the order they happened. Main thread.</summary>
    public bool TryDequeue(out ButtonTransition transition) => m_Queue.TryDequeue(out transition);

    public void Dispose()
    {
        if (m_Stop)
        {
            return;
        }

        m_Stop = true;
        m_Thread.Join();
        _ = XCloseDisplay(m_Display);
    }

    private unsafe void Run()
    {
        byte* ev = stackalloc byte[EventSize];
        var poll = new PollFd { Fd = XConnectionNumber(m_Display), Events = PollIn };
        while (!m_Stop)
        {
            // Wakes at least every 100 ms to see whether to stop.
            if (XPending(m_Display) == 0 && Poll(ref poll, 1, 100) <= 0)
            {
                continue;
            }

            while (!m_Stop && XPending(m_Display) > 0)
            {
                _ = XNextEvent(m_Display, (IntPtr)ev);
                Read((IntPtr)ev);
            }
        }
    }

    private void Read(IntPtr ev)
    {
        // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48 (LP64).
        if (Marshal.ReadInt32(ev, 0) != GenericEvent || Marshal.ReadInt32(ev, 32) != m_Opcode || !XGetEventData(m_Display, ev))
        {
            return;
        }

        try
        {
            int type = Marshal.ReadInt32(ev, 36);
            if (type is not (RawButtonPress or RawButtonRelease))
            {
                return;
            }

            // XIRawEvent: detail (the button number) at 56.
            int button = Marshal.ReadInt32(Marshal.ReadIntPtr(ev, 48), 56);
            PointerButton which;
            switch (button)
            {
                case 1:
                    which = PointerButton.Primary;
                    break;
                case 3:
                    which = PointerButton.Secondary;
                    break;
                default:
                    // The middle button and the wheel's steps.
                    return;
            }

            // Raw events carry no position: where the pointer is now, a moment after the event.
            XQueryPointer(m_Display, m_Root, out _, out _, out int x, out int y, out _, out _, out _);
            m_Queue.Enqueue(new ButtonTransition(which, type == RawButtonPress, new Vector2(x, y)));
        }
        finally
        {
            XFreeEventData(m_Display, ev);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);

    [LibraryImport("libc", EntryPoint = "poll")]
    private static partial int Poll(ref PollFd fds, uint count, int timeout);
}

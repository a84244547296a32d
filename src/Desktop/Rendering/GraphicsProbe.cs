using System.Runtime.InteropServices;

namespace Wrecktown.Desktop.Rendering;

/// <summary>What the OpenGL driver of the open window is. Window thread only, after the window is open.</summary>
internal static partial class GraphicsProbe
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>True when the machine has a GPU render device (Linux: /dev/dri/renderD*); without one Mesa draws on the CPU.</summary>
    public static bool HasGpuDevice()
    {
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>The driver's renderer string ("llvmpipe (LLVM 15.0.6, 256 bits)", a GPU's name...), or empty; needs an open window.</summary>
    public static string Renderer()
    {
        try
        {
            var text = glGetString(GlRenderer);
            return text == IntPtr.Zero ? string.Empty : Marshal.PtrToStringAnsi(text) ?? string.Empty;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return string.Empty;
        }
    }

    /// <summary>Samples per pixel of the window's framebuffer (0 or 1 without multisampling); needs an open window.</summary>
    public static int Samples()
    {
        try
        {
            int samples = 0;
            glGetIntegerv(0x80A9, ref samples);
            return samples;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);

    [LibraryImport("libGL.so.1")]
    private static partial void glGetIntegerv(uint name, ref int value);
}

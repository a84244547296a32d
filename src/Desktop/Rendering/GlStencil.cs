using System.Runtime.InteropServices;

namespace Wrecktown.Desktop.Rendering;

/// <summary>The few stencil calls raylib does not wrap, straight from the GL library. Window thread only.</summary>
internal static partial class GlStencil
{
    private const uint StencilTest = 0x0B90;
    private const uint StencilBufferBit = 0x0400;
    private const uint DepthBufferBit = 0x0100;
    private const uint Always = 0x0207;
    private const uint Equal = 0x0202;
    private const uint Keep = 0x1E00;
    private const uint Replace = 0x1E01;

    /// <summary>From now on every pixel drawn (that passes the depth test) is marked <paramref name="mark"/>, after all are set to 0 when <paramref name="clear"/>.</summary>
    public static void Mark(int mark, bool clear = false)
    {
        if (clear)
        {
            glClearStencil(0);
            glStencilMask(0xFF);
            glClear(StencilBufferBit);
        }

        glEnable(StencilTest);
        glStencilMask(0xFF);
        glStencilFunc(Always, mark, 0xFF);
        glStencilOp(Keep, Keep, Replace);
    }

    /// <summary>
    /// Clears the bound framebuffer's depth and marks (to 0) and leaves its colours: one pass over the depth and
    /// stencil buffer, where clearing the marks alone has to keep each pixel's depth.
    /// </summary>
    public static void ClearDepthAndMarks()
    {
        glClearStencil(0);
        glStencilMask(0xFF);
        glClear(DepthBufferBit | StencilBufferBit);
    }

    /// <summary>From now on only pixels marked <paramref name="mark"/> are drawn, and marks stay.</summary>
    public static void Only(int mark)
    {
        glEnable(StencilTest);
        glStencilFunc(Equal, mark, 0xFF);
        glStencilOp(Keep, Keep, Keep);
    }

    public static void Off() => glDisable(StencilTest);

    /// <summary>
    /// The window's framebuffer has stencil bits (without them every pixel would count as marked); a context that
    /// cannot say (a core one) counts as without.
    /// </summary>
    public static bool Available()
    {
        try
        {
            while (glGetError() != 0)
            {
            }

            int bits = 0;
            unsafe
            {
                glGetIntegerv(StencilBits, &bits);
            }

            return glGetError() == 0 && bits > 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    private const uint StencilBits = 0x0D57;

    [LibraryImport("libGL.so.1")]
    private static partial uint glGetError();

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glGetIntegerv(uint name, int* value);

    [LibraryImport("libGL.so.1")]
    private static partial void glEnable(uint cap);

    [LibraryImport("libGL.so.1")]
    private static partial void glDisable(uint cap);

    [LibraryImport("libGL.so.1")]
    private static partial void glStencilFunc(uint func, int reference, uint mask);

    [LibraryImport("libGL.so.1")]
    private static partial void glStencilOp(uint fail, uint depthFail, uint pass);

    [LibraryImport("libGL.so.1")]
    private static partial void glStencilMask(uint mask);

    [LibraryImport("libGL.so.1")]
    private static partial void glClearStencil(int value);

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);
}

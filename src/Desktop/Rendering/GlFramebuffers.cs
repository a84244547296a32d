using System.Runtime.InteropServices;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// The framebuffer calls raylib does not wrap (blits, a depth-stencil attachment, textures of the window's own
/// layout), straight from the GL library. On the software renderer a blit of depth (and stencil) between buffers of
/// one format and orientation is a plain memory copy, and one of colour a screen quad of the simplest shader (the
/// window's colour buffer is sRGB-capable, which keeps it off the memory copy), where our own quads shade every
/// pixel with more. Window thread only.
/// </summary>
internal static partial class GlFramebuffers
{
    public const uint ColorBit = 0x4000;
    public const uint DepthBit = 0x0100;
    public const uint StencilBit = 0x0400;

    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Texture2D = 0x0DE1;
    private const uint DepthStencilAttachment = 0x821A;
    private const uint Rgba8 = 0x8058;
    private const uint Bgra = 0x80E1;
    private const uint UnsignedByte = 0x1401;
    private const uint Depth24Stencil8 = 0x88F0;
    private const uint DepthStencil = 0x84F9;
    private const uint UnsignedInt248 = 0x84FA;
    private const uint MinFilter = 0x2801;
    private const uint MagFilter = 0x2800;
    private const uint Nearest = 0x2600;
    private const uint FlipYMesa = 0x8BBB;
    private const uint Extensions = 0x1F03;
    private const uint NumExtensions = 0x821D;
    private const uint ScissorTest = 0x0C11;
    private const uint DepthBits = 0x0D56;
    private const uint StencilBits = 0x0D57;

    private static bool? s_FlipY;

    /// <summary>
    /// The driver can store a framebuffer upside down as the window's is (GL_MESA_framebuffer_flip_y): a blit
    /// between the two then needs no flip and copies rows as they lie.
    /// </summary>
    public static bool CanFlipY()
    {
        if (s_FlipY is { } known)
        {
            return known;
        }

        bool found = false;
        try
        {
            int count = 0;
            unsafe
            {
                glGetIntegerv(NumExtensions, &count);
            }

            for (int i = 0; i < count && !found; i++)
            {
                var name = glGetStringi(Extensions, (uint)i);
                found = name != IntPtr.Zero && Marshal.PtrToStringAnsi(name) == "GL_MESA_framebuffer_flip_y";
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            found = false;
        }

        s_FlipY = found;
        return found;
    }

    /// <summary>
    /// The window's depth buffer holds 24-bit depth and 8-bit stencil, as <see cref="DepthStencilTexture"/> does (a
    /// blit of depth needs the same format on both sides), and framebuffers can be stored upside down as it is.
    /// </summary>
    public static bool WindowBlittable()
    {
        try
        {
            int depth = 0, stencil = 0;
            while (glGetError() != 0)
            {
            }

            unsafe
            {
                glGetIntegerv(DepthBits, &depth);
                glGetIntegerv(StencilBits, &stencil);
            }

            return glGetError() == 0 && depth == 24 && stencil == 8 && CanFlipY();
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The last GL call went wrong (and the errors are cleared).</summary>
    public static bool Failed()
    {
        bool failed = false;
        while (glGetError() != 0)
        {
            failed = true;
        }

        return failed;
    }

    /// <summary>A colour texture laid out as the window's pixels are (blue, green, red, alpha bytes), nearest filtered.</summary>
    public static unsafe uint WindowColorTexture(int width, int height)
    {
        uint id = 0;
        glGenTextures(1, &id);
        glBindTexture(Texture2D, id);
        glTexImage2D(Texture2D, 0, (int)Rgba8, width, height, 0, Bgra, UnsignedByte, null);

        Filter();
        glBindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>A 24-bit depth and 8-bit stencil texture (the window's depth buffer's format), sampled as depth.</summary>
    public static unsafe uint DepthStencilTexture(int width, int height)
    {
        uint id = 0;
        glGenTextures(1, &id);
        glBindTexture(Texture2D, id);
        glTexImage2D(Texture2D, 0, (int)Depth24Stencil8, width, height, 0, DepthStencil, UnsignedInt248, null);
        Filter();
        glBindTexture(Texture2D, 0);
        return id;
    }

    private static void Filter()
    {
        glTexParameteri(Texture2D, MinFilter, (int)Nearest);
        glTexParameteri(Texture2D, MagFilter, (int)Nearest);
    }

    /// <summary>Attaches <paramref name="texture"/> as the depth and stencil of bound framebuffer <paramref name="fbo"/>, upside down when <paramref name="flipY"/>.</summary>
    public static void AttachDepthStencil(uint fbo, uint texture, bool flipY)
    {
        glBindFramebuffer(Framebuffer, fbo);
        glFramebufferTexture2D(Framebuffer, DepthStencilAttachment, Texture2D, texture, 0);
        if (flipY)
        {
            glFramebufferParameteri(Framebuffer, FlipYMesa, 1);
        }
    }

    /// <summary>
    /// Copies the rectangle (x, y, width, height) of <paramref name="mask"/>'s buffers from framebuffer
    /// <paramref name="from"/> to the same place in <paramref name="to"/> (0: the window), which stays bound.
    /// Outside any scissor (a blit obeys it).
    /// </summary>
    public static void Blit(uint from, uint to, int x, int y, int width, int height, uint mask)
    {
        glDisable(ScissorTest);
        glBindFramebuffer(ReadFramebuffer, from);
        glBindFramebuffer(DrawFramebuffer, to);
        glBlitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, mask, Nearest);

        glBindFramebuffer(Framebuffer, to);
    }

    [LibraryImport("libGL.so.1")]
    private static partial uint glGetError();

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glGetIntegerv(uint name, int* value);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetStringi(uint name, uint index);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glGenTextures(int n, uint* textures);

    [LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* data);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexParameteri(uint target, uint name, int value);

    [LibraryImport("libGL.so.1")]
    private static partial void glBindFramebuffer(uint target, uint framebuffer);

    [LibraryImport("libGL.so.1")]
    private static partial void glFramebufferTexture2D(uint target, uint attachment, uint textureTarget, uint texture, int level);

    [LibraryImport("libGL.so.1")]
    private static partial void glFramebufferParameteri(uint target, uint name, int value);

    [LibraryImport("libGL.so.1")]
    private static partial void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    [LibraryImport("libGL.so.1")]
    private static partial void glDisable(uint cap);
}

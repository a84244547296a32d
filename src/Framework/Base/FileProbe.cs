using System.Runtime.InteropServices;

namespace Wrecktown.Framework.Base;

/// <summary>
/// Tells a regular file (or a link to one) from a pipe, a device or a socket of the same name, which a read would
/// wait on for ever or never finish. .NET reports all of them as plain files, so Linux is asked directly.
/// </summary>
public static partial class FileProbe
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const ushort TypeMask = 0xF000;
    private const ushort TypeRegular = 0x8000;

    /// <summary>What stands at <paramref name="path"/>, following links. Any thread.</summary>
    public static FileKind KindOf(string path)
    {
        if (Directory.Exists(path))
        {
            return FileKind.Directory;
        }

        if (!File.Exists(path))
        {
            return FileKind.Missing;
        }

        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere .NET's own view is the best there is; Windows has no named pipes in the file system.
            return FileKind.Regular;
        }

        try
        {
            Span<byte> buffer = stackalloc byte[256];
            if (Statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0)
            {
                // Gone meanwhile, or not ours to look at: the read that follows reports it.
                return FileKind.Regular;
            }

            // struct statx: stx_mode is the 16-bit field at byte 28 on every architecture.
            ushort mode = MemoryMarshal.Read<ushort>(buffer[28..]);
            return (mode & TypeMask) == TypeRegular ? FileKind.Regular : FileKind.Other;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without statx (older than glibc 2.28).
            return FileKind.Regular;
        }
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, ref byte buffer);
}

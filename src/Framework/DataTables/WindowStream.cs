/*
 * Presents part of a caller's array as a seekable stream whose positions count from the window's
 * start. SetWindow picks the range and rewinds; reads and seeks then stay inside it, so a reader
 * cannot run on into the bytes that follow.
 */
namespace Wrecktown.Framework.DataTables;

/// <summary>A read-only stream over a window of a byte array that can be moved without allocating.</summary>
internal sealed class WindowStream : Stream
{
    private byte[] m_Bytes = [];
    /// <summary>
    /// Start, end and position are indexes into the whole array: offset 10 and length 4 give 10 and
    /// 14, and Position 3 is index 13.
    /// </summary>
    private int m_Start;
    private int m_End;
    private int m_Position;

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => m_End - m_Start;

    public override long Position
    {
        get => m_Position - m_Start;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            // Position may equal Length, which is the end of the window.
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, Length);
            m_Position = m_Start + (int)value;
        }
    }

    public void SetWindow(byte[] bytes, int offset, int length)
    {
        m_Bytes = bytes;
        m_Start = offset;
        m_End = offset + length;
        m_Position = offset;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // With 3 bytes left, a buffer of 8 gets 3 and the next call returns 0.
        int n = Math.Min(buffer.Length, m_End - m_Position);
        if (n <= 0)
        {
            return 0;
        }

        m_Bytes.AsSpan(m_Position, n).CopyTo(buffer);
        m_Position += n;
        return n;
    }

    public override int ReadByte() => m_Position < m_End ? m_Bytes[m_Position++] : -1;

    public override long Seek(long offset, SeekOrigin origin)
    {
        long target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => Position + offset,
            _ => Length + offset,
        };
        // The setter throws for a target outside the window, leaving the position unchanged.
        Position = target;
        return target;
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}

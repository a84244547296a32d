using System.Text;

namespace Wrecktown.Framework.DataTables;

/// <summary>
/// One row of a binary table: a window of the table's bytes and a little-endian reader (characters in UTF-8)
/// that cannot read past the row. Reused for every row of a table.
/// </summary>
public sealed class BinaryDataRowSegment : IDisposable
{
    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly WindowStream m_Stream = new();

    public BinaryDataRowSegment()
    {
        Reader = new BinaryReader(m_Stream, s_Utf8, leaveOpen: true);
    }

    public byte[] Bytes { get; private set; } = [];

    public int Offset { get; private set; }

    public int Length { get; private set; }

    /// <summary>0-based row number in the table.</summary>
    public int RowIndex { get; private set; }

    /// <summary>Reads the row from its first byte; reading past its end throws <see cref="EndOfStreamException"/>.</summary>
    public BinaryReader Reader { get; }

    /// <summary>The row's bytes.</summary>
    public ReadOnlySpan<byte> Span => Bytes.AsSpan(Offset, Length);

    public void Set(byte[] bytes, int offset, int length, int rowIndex)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(offset + length, bytes.Length, nameof(length));
        Bytes = bytes;
        Offset = offset;
        Length = length;
        RowIndex = rowIndex;
        m_Stream.SetWindow(bytes, offset, length);
    }

    /// <summary>Closes the reader and its window; the bytes stay with their owner.</summary>
    public void Dispose()
    {
        Reader.Dispose();
        m_Stream.Dispose();
    }
}

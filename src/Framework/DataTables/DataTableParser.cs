using System.Buffers.Binary;
using System.Text;
using Wrecktown.Framework.Text;

namespace Wrecktown.Framework.DataTables;

/// <summary>
/// Turns table data into rows: text (one row a line, '#' lines and empty lines skipped) or the binary encoding
/// (string-pool offset, rows, string pool, verified). Every failure is an <see cref="InvalidDataException"/> whose
/// message says what is wrong; sizes read from the data are checked against the bytes left before anything is
/// allocated for them.
/// </summary>
public static class DataTableParser
{
    /// <summary>The message when the row area does not end where the string pool starts.</summary>
    public const string VerificationFailureMessage = "Verification failure.";

    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Parses text or bytes; anything else is refused.</summary>
    public static List<T> Parse<T>(object data)
        where T : DataRowBase, new() => data switch
    {
        string text => ParseText<T>(text),
        byte[] bytes => ParseBinary<T>(bytes),
        null => throw new InvalidDataException("Data table asset is missing."),
        _ => throw new InvalidDataException($"Data table asset of type '{data.GetType().FullName}' is not supported."),
    };

    /// <summary>Parses a text table.</summary>
    public static List<T> ParseText<T>(string text)
        where T : DataRowBase, new()
    {
        ArgumentNullException.ThrowIfNull(text);
        var rows = new List<T>();
        var segment = new TextDataRowSegment();
        var lines = new TextLineReader(text);
        while (lines.TryReadDataLine(out int start, out int length))
        {
            int line = lines.LineNumber;
            segment.Set(text, start, length, line);
            var row = new T();
            bool parsed;
            try
            {
                parsed = row.ParseDataRow(segment, null);
            }
            catch (Exception e)
            {
                throw new InvalidDataException($"Row at line {line}: {e.Message}", e);
            }

            if (!parsed)
            {
                throw new InvalidDataException($"Row at line {line} was refused.");
            }

            rows.Add(row);
        }

        return rows;
    }

    /// <summary>Parses a binary table.</summary>
    public static List<T> ParseBinary<T>(byte[] data)
        where T : DataRowBase, new()
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 4)
        {
            throw new InvalidDataException("Data table is shorter than its header.");
        }

        int poolOffset = BinaryPrimitives.ReadInt32LittleEndian(data);
        if (poolOffset < 5 || poolOffset > data.Length)
        {
            throw new InvalidDataException(VerificationFailureMessage);
        }

        // The row area is checked against the pool offset before the pool or any row is read.
        int position = 4;
        int rowCount = ReadCount(data, ref position, poolOffset, "Row count");
        int rowsStart = position;
        for (int i = 0; i < rowCount; i++)
        {
            int length = ReadCount(data, ref position, data.Length, "Row length");
            if (position + length > poolOffset)
            {
                throw new InvalidDataException(VerificationFailureMessage);
            }

            position += length;
        }

        if (position != poolOffset)
        {
            throw new InvalidDataException(VerificationFailureMessage);
        }

        string[] pool = ReadStringPool(data, poolOffset);
        var rows = new List<T>(rowCount);
        using var segment = new BinaryDataRowSegment();
        position = rowsStart;
        for (int i = 0; i < rowCount; i++)
        {
            int length = ReadCount(data, ref position, poolOffset, "Row length");
            segment.Set(data, position, length, i);
            position += length;
            var row = new T();
            bool parsed;
            try
            {
                parsed = row.ParseDataRow(segment, pool);
            }
            catch (Exception e)
            {
                throw new InvalidDataException($"Row {i}: {e.Message}", e);
            }

            if (!parsed)
            {
                throw new InvalidDataException($"Row {i} was refused.");
            }

            rows.Add(row);
        }

        return rows;
    }

    /// <summary>The strings after <paramref name="poolOffset"/>: a 7-bit count, then each as a 7-bit byte length and UTF-8.</summary>
    public static string[] ReadStringPool(byte[] data, int poolOffset)
    {
        int position = poolOffset;
        int count = ReadCount(data, ref position, data.Length, "String count");
        var pool = count == 0 ? [] : new string[count];
        for (int i = 0; i < count; i++)
        {
            int length = ReadCount(data, ref position, data.Length, "String length");
            try
            {
                pool[i] = s_Utf8.GetString(data, position, length);
            }
            catch (DecoderFallbackException)
            {
                throw new InvalidDataException($"String {i} of the string pool is not valid UTF-8.");
            }

            position += length;
        }

        return pool;
    }

    /// <summary>
    /// A 7-bit count or length that must fit in the bytes left before <paramref name="limit"/>: every counted item
    /// takes at least one byte, so a larger value is refused before anything is allocated for it.
    /// </summary>
    private static int ReadCount(byte[] data, ref int position, int limit, string what)
    {
        ReadOnlySpan<byte> span = data.AsSpan(0, limit);
        uint value;
        try
        {
            value = SevenBitEncoding.ReadUInt32(span, ref position);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"{what} runs past the end of the data.");
        }

        if (value > (uint)(limit - position))
        {
            throw new InvalidDataException($"{what} {(int)value} is larger than the data left ({limit - position} bytes).");
        }

        return (int)value;
    }
}

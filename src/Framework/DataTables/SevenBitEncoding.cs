namespace Wrecktown.Framework.DataTables;

/// <summary>
/// The little-endian base-128 integers of the binary tables and configs: seven value bits a byte, lowest group
/// first, a set top bit means another byte follows. 32-bit values take at most 5 bytes, 64-bit at most 10;
/// negative values are their two's-complement bit pattern. A longer run is refused.
/// </summary>
public static class SevenBitEncoding
{
    /// <summary>The message of every over-long value.</summary>
    public const string InvalidMessage = "7 bit encoded int is invalid.";

    /// <summary>Most bytes of a 32-bit value.</summary>
    public const int MaxBytes32 = 5;

    /// <summary>Most bytes of a 64-bit value.</summary>
    public const int MaxBytes64 = 10;

    /// <summary>Reads a 32-bit value at <paramref name="position"/> and moves past it. Throws <see cref="InvalidDataException"/>.</summary>
    public static uint ReadUInt32(ReadOnlySpan<byte> data, ref int position) => (uint)Read(data, ref position, MaxBytes32);

    /// <summary>Reads a 64-bit value at <paramref name="position"/> and moves past it. Throws <see cref="InvalidDataException"/>.</summary>
    public static ulong ReadUInt64(ReadOnlySpan<byte> data, ref int position) => Read(data, ref position, MaxBytes64);

    /// <summary>Reads a 32-bit value from the reader. Throws <see cref="InvalidDataException"/> or <see cref="EndOfStreamException"/>.</summary>
    public static int Read7BitInt32(this BinaryReader reader) => (int)Read(reader, MaxBytes32);

    public static uint Read7BitUInt32(this BinaryReader reader) => (uint)Read(reader, MaxBytes32);

    public static long Read7BitInt64(this BinaryReader reader) => (long)Read(reader, MaxBytes64);

    public static ulong Read7BitUInt64(this BinaryReader reader) => Read(reader, MaxBytes64);

    /// <summary>Writes a 32-bit value.</summary>
    public static void Write7BitInt32(this BinaryWriter writer, int value) => Write(writer, (uint)value);

    public static void Write7BitUInt32(this BinaryWriter writer, uint value) => Write(writer, value);

    public static void Write7BitInt64(this BinaryWriter writer, long value) => Write(writer, (ulong)value);

    public static void Write7BitUInt64(this BinaryWriter writer, ulong value) => Write(writer, value);

    /// <summary>The encoded bytes of a value, for tests and tools.</summary>
    public static byte[] Encode(ulong value)
    {
        var bytes = new List<byte>(MaxBytes64);
        do
        {
            byte b = (byte)(value & 0x7F);
            value >>= 7;
            bytes.Add(value != 0 ? (byte)(b | 0x80) : b);
        }
        while (value != 0);
        return bytes.ToArray();
    }

    private static ulong Read(ReadOnlySpan<byte> data, ref int position, int maxBytes)
    {
        ulong result = 0;
        for (int i = 0; i < maxBytes; i++)
        {
            if ((uint)position >= (uint)data.Length)
            {
                throw new EndOfStreamException("Data ends inside a 7 bit encoded int.");
            }

            byte b = data[position++];
            result |= (ulong)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0)
            {
                return result;
            }
        }

        throw new InvalidDataException(InvalidMessage);
    }

    private static ulong Read(BinaryReader reader, int maxBytes)
    {
        ulong result = 0;
        for (int i = 0; i < maxBytes; i++)
        {
            byte b = reader.ReadByte();
            result |= (ulong)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0)
            {
                return result;
            }
        }

        throw new InvalidDataException(InvalidMessage);
    }

    private static void Write(BinaryWriter writer, ulong value)
    {
        while (value >= 0x80)
        {
            writer.Write((byte)(value | 0x80));
            value >>= 7;
        }

        writer.Write((byte)value);
    }
}

/*
 * Tests the variable-length integer form in which each byte carries seven bits, lowest first, and
 * a set high bit means another byte follows. Values pass through both the SevenBitEncoding
 * functions, which work on byte arrays and move a position, and the stream extensions for
 * BinaryReader and BinaryWriter. Both readers must agree on good data and refuse bad data with the
 * same kind of exception.
 */
using Wrecktown.Framework.DataTables;

namespace Wrecktown.Framework.Tests.DataTables;

public class SevenBitEncodingTests
{
    /// <summary>
    /// The cases sit on the edges: 127 is the last value to fit in one byte. 128 has seven zero low
    /// bits, so it becomes 80 for those plus the continuation bit, then 01.
    /// </summary>
    public static TheoryData<ulong, string> Values32 => new()
    {
        { 0, "00" },
        { 100, "64" },
        { 127, "7F" },
        { 128, "80 01" },
        { 300, "AC 02" },
        { int.MaxValue, "FF FF FF FF 07" },
        { uint.MaxValue, "FF FF FF FF 0F" },
    };

    [Theory]
    [MemberData(nameof(Values32))]
    public void Thirty_two_bit_values_read_and_write_as_the_usual_base_128_form(ulong value, string hex)
    {
        byte[] bytes = Convert.FromHexString(hex.Replace(" ", string.Empty, StringComparison.Ordinal));
        Assert.Equal(bytes, SevenBitEncoding.Encode(value));
        int position = 0;
        Assert.Equal((uint)value, SevenBitEncoding.ReadUInt32(bytes, ref position));
        // Reading moves the position just past the value, so the next field can be read from
        // there.
        Assert.Equal(bytes.Length, position);
        using var reader = new BinaryReader(new MemoryStream(bytes));
        Assert.Equal((uint)value, reader.Read7BitUInt32());
    }

    [Fact]
    public void Negative_ints_take_five_bytes_as_their_bit_pattern()
    {
        using var ms = new MemoryStream();
        // The writer leaves the stream open, because the stream is rewound and read again below.
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, true))
        {
            w.Write7BitInt32(-1);
            w.Write7BitInt32(int.MinValue);
        }

        // -1 has 32 set bits: four full groups of seven give FF four times, and the four bits left
        // give 0F. int.MinValue has only bit 31 set, so its last byte is 08.
        Assert.Equal(Convert.FromHexString("FFFFFFFF0F" + "8080808008"), ms.ToArray());
        ms.Position = 0;
        using var r = new BinaryReader(ms);
        Assert.Equal(-1, r.Read7BitInt32());
        Assert.Equal(int.MinValue, r.Read7BitInt32());
    }

    /// <summary>
    /// long.MaxValue has 63 bits, exactly nine groups of seven. Negative values also use bit 63,
    /// which needs a tenth byte that holds just 01.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue, "FFFFFFFFFFFFFFFF7F")]
    [InlineData(-1L, "FFFFFFFFFFFFFFFFFF01")]
    [InlineData(long.MinValue, "80808080808080808001")]
    public void Sixty_four_bit_values_take_at_most_ten_bytes(long value, string hex)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, true))
        {
            w.Write7BitInt64(value);
        }

        Assert.Equal(Convert.FromHexString(hex), ms.ToArray());
        ms.Position = 0;
        using var r = new BinaryReader(ms);
        Assert.Equal(value, r.Read7BitInt64());
        int position = 0;
        Assert.Equal((ulong)value, SevenBitEncoding.ReadUInt64(Convert.FromHexString(hex), ref position));
    }

    /// <summary>
    /// A 32-bit value may take five bytes and a 64-bit one ten. Here the fifth or tenth byte still
    /// has its high bit set, and the zero byte after it does not make the value valid.
    /// </summary>
    [Theory]
    [InlineData("FFFFFFFF8F00", false)]
    [InlineData("8080808080808080808000", true)]
    public void One_continuation_byte_too_many_is_invalid(string hex, bool sixtyFour)
    {
        byte[] bytes = Convert.FromHexString(hex);
        using var reader = new BinaryReader(new MemoryStream(bytes));
        // The cast to object gives both branches of the conditional one type, as one reads a long
        // and the other an int.
        var e = Assert.Throws<InvalidDataException>(() => sixtyFour ? (object)reader.Read7BitInt64() : reader.Read7BitInt32());
        Assert.Equal("7 bit encoded int is invalid.", e.Message);
        int position = 0;
        var e2 = Assert.Throws<InvalidDataException>(() => sixtyFour ? SevenBitEncoding.ReadUInt64(bytes, ref position) : SevenBitEncoding.ReadUInt32(bytes, ref position));
        Assert.Equal("7 bit encoded int is invalid.", e2.Message);
    }

    [Fact]
    public void Data_that_ends_inside_a_value_is_an_error_not_a_wrong_number()
    {
        int position = 0;
        // Both bytes announce another one and no third follows, so the read must fail instead of
        // returning the zero gathered so far.
        Assert.Throws<EndOfStreamException>(() => SevenBitEncoding.ReadUInt32(Convert.FromHexString("8080"), ref position));
        using var reader = new BinaryReader(new MemoryStream(Convert.FromHexString("FF")));
        Assert.Throws<EndOfStreamException>(() => reader.Read7BitInt32());
    }
}

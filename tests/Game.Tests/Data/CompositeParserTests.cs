/*
 * Covers the parsers for values made of several components, in both encodings. The text parsers
 * take comma-separated numbers, tolerate surplus ones and must raise FormatException for anything
 * short or malformed. The binary side is read through reader extensions over a memory stream,
 * where the order of reads has to match the order of writes.
 */
using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Game.Core;

namespace Wrecktown.Game.Tests.Data;

public class CompositeParserTests
{
    [Fact]
    public void Extra_components_are_ignored()
    {
        // The surplus fourth number is dropped; the same goes for the next three cases, while the
        // last three supply exactly four.
        Assert.Equal(new Vector3(1, 2, 3), DataTableExtension.ParseVector3("1,2,3,4"));
        Assert.Equal(new Vector2(1, 2), DataTableExtension.ParseVector2("1,2,3"));
        Assert.Equal(new Vector4(1, 2, 3, 4), DataTableExtension.ParseVector4("1,2,3,4,5"));
        Assert.Equal(new Color32(1, 2, 3, 4), DataTableExtension.ParseColor32("1,2,3,4,5"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), DataTableExtension.ParseColor("0.1,0.2,0.3,0.4"));
        Assert.Equal(new Quaternion(0, 0, 0, 1), DataTableExtension.ParseQuaternion("0,0,0,1"));
        Assert.Equal(new Rect(-1, 2.5f, 3, 4), DataTableExtension.ParseRect("-1,2.5,3,4"));
    }

    /// <summary>
    /// The cases cover missing numbers, an empty one between commas, an entirely empty text, a
    /// letter, and 256 and -1, which do not fit a byte.
    /// </summary>
    [Theory]
    [InlineData("Vector3", "1,2")]
    [InlineData("Vector2", "1")]
    [InlineData("Vector4", "1,2,3")]
    [InlineData("Color32", "1,2,3")]
    [InlineData("Color32", "1,2,3,256")]
    [InlineData("Color32", "1,2,3,-1")]
    [InlineData("Color", "1,2,x,4")]
    [InlineData("Quaternion", "")]
    [InlineData("Rect", "1,,3,4")]
    public void Too_few_or_malformed_components_raise(string kind, string text)
    {
        Action parse = kind switch
        {
            "Vector3" => () => DataTableExtension.ParseVector3(text),
            "Vector2" => () => DataTableExtension.ParseVector2(text),
            "Vector4" => () => DataTableExtension.ParseVector4(text),
            "Color32" => () => DataTableExtension.ParseColor32(text),
            "Color" => () => DataTableExtension.ParseColor(text),
            "Quaternion" => () => DataTableExtension.ParseQuaternion(text),
            _ => () => DataTableExtension.ParseRect(text),
        };
        // Throws accepts only this exact type, so an OverflowException for 256 would fail the
        // test.
        Assert.Throws<FormatException>(parse);
    }

    /// <summary>
    /// 3155378975999999999 is the tick count of DateTime.MaxValue, so the next number up is the
    /// first invalid one; 0 is the lowest valid count and -1 lies just below it.
    /// </summary>
    [Theory]
    [InlineData(0L, true)]
    [InlineData(3155378975999999999L, true)]
    [InlineData(-1L, false)]
    [InlineData(3155378976000000000L, false)]
    [InlineData(long.MinValue, false)]
    public void Binary_dates_outside_the_calendar_raise(long ticks, bool valid)
    {
        // Ticks are stored as one 64-bit integer, hence the eight bytes.
        using var reader = new BinaryReader(new MemoryStream(BitConverter.GetBytes(ticks)));
        if (valid)
        {
            Assert.Equal(ticks, reader.ReadDateTime().Ticks);
        }
        else
        {
            Assert.Throws<InvalidDataException>(() => reader.ReadDateTime());
        }
    }

    [Fact]
    public void Binary_composites_read_little_endian_floats_in_order()
    {
        using var ms = new MemoryStream();
        // Leaving the stream open lets the writer be disposed, and so flushed, before the same
        // stream is read back.
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, true))
        {
            w.Write((byte)1);
            w.Write((byte)2);
            w.Write((byte)3);
            w.Write((byte)4);
            // Nine floats are exactly enough for the rect (4), the Vector3 (3) and the Vector2 (2)
            // read below.
            foreach (var f in new[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f })
            {
                w.Write(f);
            }
        }

        ms.Position = 0;
        using var r = new BinaryReader(ms);
        // The colour consumes the four single bytes; reading it later would shift every float
        // after it.
        Assert.Equal(new Color32(1, 2, 3, 4), r.ReadColor32());
        Assert.Equal(new Rect(1, 2, 3, 4), r.ReadRect());
        Assert.Equal(new Vector3(5, 6, 7), r.ReadVector3());
        Assert.Equal(new Vector2(8, 9), r.ReadVector2());
    }
}

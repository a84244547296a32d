/*
 * Checks DataTableParser, which turns text or bytes into rows of a given type, here TestRow. Text
 * holds one row a line. Binary data starts with a four-byte offset to the string pool, then the
 * row count and the length-prefixed rows, then the pool, into which rows point by index. Data that
 * can't be read is expected to end in InvalidDataException, with a message that tells what went
 * wrong.
 */
using Wrecktown.Framework.DataTables;
using Wrecktown.Framework.Tests.Support;

namespace Wrecktown.Framework.Tests.DataTables;

public class DataTableParserTests
{
    /// <summary>
    /// All four texts must give the same two rows: without a final line break, with CRLF, with lone
    /// CRs, and with comments and empty lines mixed in.
    /// </summary>
    [Theory]
    [InlineData("\t1\t\tA\t5\n\t2\t\tB\t6")]
    [InlineData("\t1\t\tA\t5\r\n\t2\t\tB\t6\r\n")]
    [InlineData("\t1\t\tA\t5\r\t2\t\tB\t6\r")]
    [InlineData("#\tId\t\tName\tCount\n\n\t1\t\tA\t5\n# comment\n\n\t2\t\tB\t6\n")]
    public void Text_rows_are_lines_without_comments_or_empty_lines(string text)
    {
        var rows = DataTableParser.ParseText<TestRow>(text);
        Assert.Equal([(1, "A", 5), (2, "B", 6)], rows.Select(r => (r.Id, r.Name, r.Count)));
    }

    [Fact]
    public void A_text_row_that_raises_refuses_the_table_naming_the_line()
    {
        var e = Assert.Throws<InvalidDataException>(() => DataTableParser.ParseText<TestRow>("#h\n\t1\t\tA\t5\n\tx\t\tB\t6\n"));
        Assert.StartsWith("Row at line 3:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Binary_rows_take_their_strings_from_the_pool()
    {
        var data = BinaryTable.Build([BinaryTable.Row(300, 1, 7), BinaryTable.Row(2, 0, 8)], ["first", "second"]);
        var rows = DataTableParser.ParseBinary<TestRow>(data);
        // The middle number of each row is its pool index, so 1 picks "second" and 0 picks
        // "first".
        Assert.Equal([(300, "second", 7), (2, "first", 8)], rows.Select(r => (r.Id, r.Name, r.Count)));
        // Four offset bytes, one for the row count and one for the row length put the first id at
        // byte 6. 300 is 2 * 128 + 44, so it is written as 44 with the continuation bit (0xAC),
        // then 2.
        Assert.Equal([0xAC, 0x02], data.AsSpan(6, 2).ToArray());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_pool_offset_one_byte_off_the_end_of_the_rows_fails_verification(int delta)
    {
        // The delta shifts only the stored offset, so the rows end one byte before or after the
        // place it names.
        var data = BinaryTable.Build([BinaryTable.Row(1, 0, 1), BinaryTable.Row(2, 0, 2)], ["a"], delta);
        var e = Assert.Throws<InvalidDataException>(() => DataTableParser.ParseBinary<TestRow>(data));
        Assert.Equal("Verification failure.", e.Message);
    }

    [Fact]
    public void A_row_that_reads_past_its_length_is_refused()
    {
        // The row claims 2 bytes but the row type reads three 7-bit ints.
        var data = BinaryTable.Build([[1, 0]], ["a"]);
        var e = Assert.Throws<InvalidDataException>(() => DataTableParser.ParseBinary<TestRow>(data));
        // Binary rows are numbered from zero, unlike the lines of a text table.
        Assert.StartsWith("Row 0:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Counts_larger_than_the_data_are_refused_before_allocating()
    {
        // Offset 9, then a row count of int.MaxValue, then an empty pool.
        byte[] rowsClaim = [9, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, 0];
        // Offset 5, no rows, then a pool of int.MaxValue strings.
        byte[] poolClaim = [5, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07];
        // One string claiming a huge length.
        byte[] lengthClaim = [5, 0, 0, 0, 0, 1, 0xFF, 0xFF, 0xFF, 0x7F];
        // The last claim decodes to 268,435,455 bytes. Each array is only ten bytes long, so a
        // reader that trusted the count would allocate far more than the limit below before it
        // failed.
        foreach (var data in new[] { rowsClaim, poolClaim, lengthClaim })
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var e = Assert.Throws<InvalidDataException>(() => DataTableParser.ParseBinary<TestRow>(data));
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Contains("larger than the data left", e.Message, StringComparison.Ordinal);
            Assert.True(allocated < 64 * 1024, $"allocated {allocated} bytes");
        }
    }

    [Fact]
    public void Other_data_kinds_are_refused()
    {
        var e = Assert.Throws<InvalidDataException>(() => DataTableParser.Parse<TestRow>(42));
        Assert.Equal("Data table asset of type 'System.Int32' is not supported.", e.Message);
    }
}

/*
 * Checks how lines and bytes become typed rows, and how bad ones are refused. Text tests pass
 * small literal tables to the parser, while binary tests encode such a table and then inspect or
 * alter individual bytes before parsing. The column positions in messages and in the byte offsets
 * used here follow from those literals, so changing a literal means working them out again.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.DataTables;
using Wrecktown.Game.Core.DataRows;
using Wrecktown.TableBinary;

namespace Wrecktown.Game.Tests.Data;

public class DataRowTests
{
    [Fact]
    public void A_scene_row_reads_id_asset_and_music_and_skips_the_remark()
    {
        // The leading tab makes column 0 empty, so the id is column 1, the remark 2, the asset
        // name 3 and the music id 4.
        var row = Assert.Single(DataTableParser.ParseText<DRScene>("\t3\tremark\tMenu\t1"));
        Assert.Equal((3, "Menu", 1), (row.Id, row.AssetName, row.BackgroundMusicId));
    }

    [Fact]
    public void Comment_lines_empty_lines_and_crlf_produce_no_rows()
    {
        var rows = DataTableParser.ParseText<DRMusic>("#\tId\t\tAssetName\r\n\r\n\t1\t\tCityTheme\r\n#\tlater comment\r\n\t2\t\tRainTheme\r\n");
        Assert.Equal([(1, "CityTheme"), (2, "RainTheme")], rows.Select(r => (r.Id, r.AssetName)));
    }

    /// <summary>
    /// Only quotes at the ends are removed, however many there are; an inner quote stays, and so do
    /// spaces inside or outside the quotes.
    /// </summary>
    [Theory]
    [InlineData("\"Menu\"", "Menu")]
    [InlineData(" Menu", " Menu")]
    [InlineData("\" Menu \"", " Menu ")]
    [InlineData("\"\"Menu\"\"", "Menu")]
    [InlineData("Me\"nu", "Me\"nu")]
    public void Quotes_are_trimmed_from_both_ends_and_spaces_stay(string column, string expected)
    {
        var row = Assert.Single(DataTableParser.ParseText<DRScene>($"\t\"1\"\t\t{column}\t\"2\""));
        Assert.Equal(expected, row.AssetName);
        Assert.Equal((1, 2), (row.Id, row.BackgroundMusicId));
    }

    [Fact]
    public void Form_flags_read_in_any_letter_case()
    {
        // The flags are columns 5 and 6; the surplus column 7 does not cause a refusal.
        var row = Assert.Single(DataTableParser.ParseText<DRUIForm>("\t100\t\tMenuForm\tDefault\tTRUE\tfalse\textra column"));
        Assert.True(row.AllowMultiInstance);
        Assert.False(row.PauseCoveredUIForm);
        Assert.Equal("Default", row.UIGroupName);
    }

    /// <summary>
    /// Column numbers count from 0 with the empty text before the first tab as column 0. The first
    /// line therefore ends at column 7, and column 8 is the missing one.
    /// </summary>
    [Theory]
    [InlineData("\t1\t\tAlarm\t10\tfalse\t0.9\t0", "Column 8 is missing.")]
    [InlineData("\t1\t\tAlarm\tten\tfalse\t0.9\t0\t500", "Column 4 is not a valid int.")]
    [InlineData("\t1\t\tAlarm\t10\tyes\t0.9\t0\t500", "Column 5 is not a valid bool.")]
    [InlineData("\tx\t\tAlarm\t10\tfalse\t0.9\t0\t500", "Column 1 is not a valid int.")]
    public void A_malformed_value_refuses_the_table_with_the_column_named(string line, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => DataTableParser.ParseText<DRSound>(line));
        // Unlike columns, lines are numbered from 1.
        Assert.Equal("Row at line 1: " + message, e.Message);
    }

    [Fact]
    public void In_binary_the_id_300_is_AC_02_and_string_index_0_is_the_first_pool_string()
    {
        byte[] table = TableBinaryEncoder.EncodeDataTable("#\tint\t\tstring\n\t300\t\tCityTheme\n");
        // 300 is 2 × 128 + 44, so the low seven bits with the continuation bit give 0xAC and the
        // rest gives 0x02. The 0x00 that follows is the string index.
        Assert.Equal([0xAC, 0x02, 0x00], table.AsSpan(6, 3).ToArray());
        var row = Assert.Single(DataTableParser.ParseBinary<DRMusic>(table));
        Assert.Equal((300, "CityTheme"), (row.Id, row.AssetName));
    }

    [Fact]
    public void A_string_index_outside_the_pool_refuses_the_table()
    {
        byte[] table = TableBinaryEncoder.EncodeDataTable("#\tint\t\tstring\n\t1\t\tA\n");
        // The id 1 takes a single byte at offset 6, so the string index sits at 7, one place
        // earlier than for the id 300.
        table[7] = 5;
        var e = Assert.Throws<InvalidDataException>(() => DataTableParser.ParseBinary<DRMusic>(table));
        Assert.Equal("Row 0: String index 5 is outside the string pool of 1.", e.Message);
    }

    [Fact]
    public void A_pool_offset_one_byte_off_is_a_verification_failure()
    {
        byte[] table = TableBinaryEncoder.EncodeDataTable("#\tint\t\tstring\tint\n\t1\t\tMenu\t1\n\t2\t\tMain\t1\n");
        // The first step puts the offset one too high; subtracting two afterwards leaves it one
        // too low, so both neighbours of the right value are tried.
        table[0]++;
        Assert.Equal("Verification failure.", Assert.Throws<InvalidDataException>(() => DataTableParser.ParseBinary<DRScene>(table)).Message);
        table[0] -= 2;
        Assert.Equal("Verification failure.", Assert.Throws<InvalidDataException>(() => DataTableParser.ParseBinary<DRScene>(table)).Message);
    }

    [Fact]
    public void Row_data_that_is_neither_text_nor_bytes_is_refused_with_a_warning()
    {
        using var log = new LogCapture();
        // A boxed int matches neither segment type; the row answers with false and a warning
        // instead of an exception.
        Assert.False(new DRSound().ParseDataRow(12, null));
        Assert.Equal(["[Warning] Can not parse data row which type 'Int32' is invalid."], log.Lines);
    }
}

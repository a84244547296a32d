/*
 * Holds the text and binary encodings to the same result by parsing a text directly, encoding it,
 * parsing the bytes and comparing the rows. That alone would miss a mistake shared by both paths,
 * so another test pins the text values against literals. The handmade table covers the column
 * types at their limits, while the shipped tables and config are read from the output directory.
 * The fuzz tests use the handmade table too, so changing it also changes their input.
 */
using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Framework.DataTables;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.DataRows;
using Wrecktown.Game.Tests.Support;
using Wrecktown.TableBinary;

namespace Wrecktown.Game.Tests.Data;

public class EncodingRoundTripTests
{
    /// <summary>
    /// The types must line up with the columns of the rows below. The two empty cells after the
    /// first type stand over the remark and the unused column, which hold no typed value.
    /// </summary>
    private const string TypeLine =
        "#\tint\t\tbool\tbyte\tchar\tColor32\tColor\t\tDateTime\tdecimal\tdouble\tfloat\tint\tlong\tQuaternion\tRect\tsbyte\tshort\tstring\tuint\tulong\tushort\tVector2\tVector3\tVector4";

    /// <summary>Every column type at its limits, quoted columns, spaces, multi-byte characters and scaled decimals.</summary>
    public static readonly string TestTable = string.Join("\r\n",
        "#\tTest",
        "#\tId\t\tBoolValue\tByteValue\tCharValue\tColor32Value\tColorValue\t\tDateTimeValue\tDecimalValue\tDoubleValue\tFloatValue\tIntValue\tLongValue\tQuaternionValue\tRectValue\tSByteValue\tShortValue\tStringValue\tUIntValue\tULongValue\tUShortValue\tVector2Value\tVector3Value\tVector4Value",
        TypeLine,
        "\t-2147483648\tlowest\tfalse\t0\ta\t0,0,0,0\t0,0,0,0\tunused\t0001-01-01T00:00:00\t-79228162514264337593543950335\t-1.7976931348623157E+308\t-3.4028235E+38\t-2147483648\t-9223372036854775808\t0,0,0,1\t-1.5,2,3,4\t-128\t-32768\t\t0\t0\t0\t0,0\t0,0,0\t0,0,0,0",
        "\t2147483647\thighest\tTRUE\t255\t中\t255,255,255,255\t1,0.5,0.25,1,9\tunused\t9999-12-31T23:59:59.9999999\t79228162514264337593543950335\t1.7976931348623157E+308\t3.4028235E+38\t2147483647\t9223372036854775807\t0.5,-0.5,0.5,-0.5\t1e3,2.25,-3,4\t127\t32767\t 中文 and spaces \t4294967295\t18446744073709551615\t65535\t1.5,-2\t1,2,3,4\t-1,-2,-3,-4",
        "\t\"300\"\t\"quoted\"\t\"True\"\t\"7\"\t\"x\"\t\"1,2,3,4\"\t\"0.1,0.2,0.3,0.4\"\t\t\"2024-06-01 12:30:45\"\t\"-12.3450\"\t\"0.1\"\t\"0.1\"\t\"-1\"\t\"-1\"\t\"0,0,0,1\"\t\"0,0,1,1\"\t\"-1\"\t\"-1\"\t\"\"\"inner\"\" quotes\"\t\"128\"\t\"128\"\t\"128\"\t\"0,1\"\t\"0,1,2\"\t\"0,1,2,3\"");

    [Fact]
    public void Every_test_column_type_gives_the_same_row_in_both_encodings()
    {
        var text = DataTableParser.ParseText<DRTest>(TestTable);
        var binary = DataTableParser.ParseBinary<DRTest>(TableBinaryEncoder.EncodeDataTable(TestTable));
        // Fixes the number of rows first, so that two equally incomplete lists cannot pass the
        // comparison.
        Assert.Equal(3, text.Count);
        RowAssert.Same(text, binary);
    }

    [Fact]
    public void The_text_encoding_reads_every_type_at_its_limits()
    {
        var rows = DataTableParser.ParseText<DRTest>(TestTable);
        // Rows come back in the order of the text: the minimum values, the maximum values, then
        // the quoted columns.
        var low = rows[0];
        var high = rows[1];
        var quoted = rows[2];

        // The limits are compared with the constants of the types, so a parser that narrows or
        // clamps a value shows up here.
        Assert.Equal((int.MinValue, false, (byte)0, 'a'), (low.Id, low.BoolValue, low.ByteValue, low.CharValue));
        Assert.Equal(DateTime.MinValue, low.DateTimeValue);
        Assert.Equal(decimal.MinValue, low.DecimalValue);
        Assert.Equal((double.MinValue, float.MinValue, long.MinValue), (low.DoubleValue, low.FloatValue, low.LongValue));
        // An empty string column gives an empty string, not null.
        Assert.Equal((sbyte.MinValue, short.MinValue, string.Empty), (low.SByteValue, low.ShortValue, low.StringValue));
        Assert.Equal(new Rect(-1.5f, 2, 3, 4), low.RectValue);

        Assert.Equal((int.MaxValue, true, (byte)255, '中'), (high.Id, high.BoolValue, high.ByteValue, high.CharValue));
        Assert.Equal(new Color32(255, 255, 255, 255), high.Color32Value);
        // The text has a fifth component, 9, which is dropped, so alpha remains 1.
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), high.ColorValue);
        Assert.Equal(DateTime.MaxValue, high.DateTimeValue);
        Assert.Equal(decimal.MaxValue, high.DecimalValue);
        Assert.Equal((uint.MaxValue, ulong.MaxValue, ushort.MaxValue), (high.UIntValue, high.ULongValue, high.UShortValue));
        // The surrounding spaces are part of the value and must survive parsing.
        Assert.Equal(" 中文 and spaces ", high.StringValue);
        Assert.Equal(new Quaternion(0.5f, -0.5f, 0.5f, -0.5f), high.QuaternionValue);
        // The first component is written as 1e3, so exponents have to be accepted.
        Assert.Equal(new Rect(1000, 2.25f, -3, 4), high.RectValue);
        Assert.Equal(new Vector2(1.5f, -2), high.Vector2Value);
        Assert.Equal(new Vector3(1, 2, 3), high.Vector3Value);
        Assert.Equal(new Vector4(-1, -2, -3, -4), high.Vector4Value);

        Assert.Equal(300, quoted.Id);
        Assert.Equal('x', quoted.CharValue);
        // The quotes at both ends are stripped, but the doubled quotes inside are not collapsed
        // into one as CSV rules would do.
        Assert.Equal("inner\"\" quotes", quoted.StringValue);
        // This date is written with a space between date and time, while the limit rows use the T
        // form.
        Assert.Equal(new DateTime(2024, 6, 1, 12, 30, 45), quoted.DateTimeValue);
        // The text -12.3450 keeps its trailing zero as a scale of 4. Comparing values would not
        // notice the loss, because decimal treats -12.345 and -12.3450 as equal.
        Assert.Equal(4, quoted.DecimalValue.Scale);
        Assert.Equal(-1, quoted.IntValue);
        Assert.Equal(-1L, quoted.LongValue);
    }

    /// <summary>
    /// Names without prefix or extension: each one selects both the text file and the row class, so
    /// a new shipped table is tested only once it is listed here.
    /// </summary>
    public static TheoryData<string> ShippedTables => new() { "Scene", "Music", "Sound", "UIForm", "UISound" };

    [Theory]
    [MemberData(nameof(ShippedTables))]
    public void Every_shipped_table_gives_the_same_rows_in_both_encodings(string table)
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "GameMain", "DataTables", table + ".txt"));
        byte[] binary = TableBinaryEncoder.EncodeDataTable(text);
        // The row type is known only at run time from the table name, so the generic comparison
        // has to be closed over it by reflection.
        var rowType = DataTableExtension.GetDataRowType(DataTableExtension.DataRowClassPrefixName + table)!;
        // The flags are needed because Compare is private and static; a lookup without them finds
        // only public methods.
        var method = typeof(EncodingRoundTripTests).GetMethod(nameof(Compare), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        // An assertion that fails inside Compare arrives wrapped in a TargetInvocationException,
        // so the real message is in the inner exception.
        method.MakeGenericMethod(rowType).Invoke(null, [text, binary]);
    }

    [Fact]
    public void The_shipped_config_gives_the_same_values_in_both_encodings()
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "GameMain", "Configs", "DefaultConfig.txt"));
        var fromText = new Framework.Configs.ConfigTable();
        var fromBytes = new Framework.Configs.ConfigTable();
        // Both parses must report success before their values are compared.
        Assert.True(fromText.ParseConfig("DefaultConfig", text));
        Assert.True(fromBytes.ParseConfig("DefaultConfig", TableBinaryEncoder.EncodeConfig(text)));
        foreach (var name in new[] { "Scene.Menu", "Scene.Main" })
        {
            Assert.Equal(fromText.GetConfig(name), fromBytes.GetConfig(name));
        }

        // Only two entries are compared by value; the count catches others that one encoding drops
        // or adds.
        Assert.Equal(fromText.Count, fromBytes.Count);
    }

    /// <summary>
    /// The constraint mirrors what the parser needs to create rows. Rename it through nameof, as
    /// the reflection lookup above depends on it.
    /// </summary>
    private static void Compare<T>(string text, byte[] binary)
        where T : DataRowBase, new()
    {
        var a = DataTableParser.ParseText<T>(text);
        var b = DataTableParser.ParseBinary<T>(binary);
        // Two empty lists would compare as equal, so a table that yields no rows has to fail here.
        Assert.NotEmpty(a);
        RowAssert.Same(a, b);
    }
}

/*
 * Pins down how ConfigTable takes in text and binary configs, converts their values and reports
 * trouble. A text line has four tab-separated columns: an empty one, the name, a remark and the
 * value. Binary data is a run of length-prefixed names and values. Most tests call ParseConfig on
 * a bare table and read warnings through a LogCapture; the load test instead puts an event hub, an
 * asset loader and the table in a FrameworkHarness and steps it until the results arrive as
 * events.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Configs;
using Wrecktown.Framework.DataTables;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Resources;
using Wrecktown.Framework.Tests.Support;

namespace Wrecktown.Framework.Tests.Configs;

public class ConfigTableTests
{
    /// <summary>
    /// Each form is parsed from the text on its own and falls back to false or zero when that
    /// fails. So "2.5" gives the int 0 rather than a truncated 2, "1" is a number but not a bool,
    /// and an empty value is still accepted as text.
    /// </summary>
    [Theory]
    [InlineData("1", false, 1, 1f)]
    [InlineData("true", true, 0, 0f)]
    [InlineData("TRUE", true, 0, 0f)]
    [InlineData("2.5", false, 0, 2.5f)]
    [InlineData("-7", false, -7, -7f)]
    [InlineData("hello", false, 0, 0f)]
    [InlineData("", false, 0, 0f)]
    public void Values_are_kept_as_text_and_in_every_form_they_parse_as(string text, bool asBool, int asInt, float asFloat)
    {
        var table = new ConfigTable();
        Assert.True(table.ParseConfig("C", $"\tKey\tremark\t{text}\n"));
        Assert.Equal(text, table.GetString("Key"));
        Assert.Equal(asBool, table.GetBool("Key"));
        Assert.Equal(asInt, table.GetInt("Key"));
        Assert.Equal(asFloat, table.GetFloat("Key"));
    }

    [Fact]
    public void Comments_empty_lines_and_every_line_ending_are_accepted()
    {
        var table = new ConfigTable();
        // One text mixes the endings: CRLF after the header and A, a lone CR after B, a lone LF
        // after C. The doubled tabs leave the remark column empty, which still counts as a column.
        Assert.True(table.ParseConfig("C", "# header\r\n\r\n\tA\t\t1\r\n\tB\t\t2\r\tC\t\t3\n"));
        Assert.Equal((1, 2, 3), (table.GetInt("A"), table.GetInt("B"), table.GetInt("C")));
        Assert.Equal(3, table.Count);
    }

    /// <summary>
    /// The second line has three columns in one case and five in the other. The first line is good
    /// in both, so a count of zero proves that nothing from a refused config stays behind.
    /// </summary>
    [Theory]
    [InlineData("\tA\t\t1\n\tB\t2\n")]
    [InlineData("\tA\t\t1\n\tB\t\t2\textra\n")]
    public void A_line_without_four_columns_refuses_the_whole_config(string text)
    {
        var table = new ConfigTable();
        using var log = new LogCapture();
        Assert.False(table.ParseConfig("DefaultConfig", text));
        Assert.Equal(["[Warning] Can not parse config 'DefaultConfig'."], log.Lines);
        Assert.Equal(0, table.Count);
    }

    /// <summary>
    /// In the first case the clash is inside the text itself: A parses once before its second line
    /// is refused, yet only Present remains afterwards. In the second case the text clashes with an
    /// entry added earlier, which keeps its value 1 instead of taking 2.
    /// </summary>
    [Theory]
    [InlineData("\tA\t\t1\n\tA\t\t2\n")]
    [InlineData("\tPresent\t\t2\n")]
    public void A_name_already_held_refuses_the_config(string text)
    {
        var table = new ConfigTable();
        table.AddConfig("Present", "1");
        using var log = new LogCapture();
        Assert.False(table.ParseConfig("C", text));
        string name = text.Contains("Present", StringComparison.Ordinal) ? "Present" : "A";
        Assert.Equal([$"[Warning] Can not add raw string with config name '{name}' which may be invalid or duplicate."], log.Lines);
        Assert.Equal(1, table.Count);
        Assert.Equal(1, table.GetInt("Present"));
    }

    [Fact]
    public void Binary_configs_are_name_and_value_pairs_up_to_the_end()
    {
        var table = new ConfigTable();
        Assert.True(table.ParseConfig("C", Pairs(("Scene.Menu", "1"), ("Flag", "true"))));
        Assert.Equal(1, table.GetInt("Scene.Menu"));
        Assert.True(table.GetBool("Flag"));
    }

    /// <summary>
    /// In order: a name length of 3 with two bytes left; a name with no value after it; a value
    /// length of int.MaxValue; a length whose continuation bit promises a byte that isn't there;
    /// and a name byte of 0xFF, which can't occur in UTF-8.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 3, (byte)'a', (byte)'b' })]
    [InlineData(new byte[] { 1, (byte)'a' })]
    [InlineData(new byte[] { 1, (byte)'a', 0xFF, 0xFF, 0xFF, 0xFF, 0x07 })]
    [InlineData(new byte[] { 1, (byte)'a', 0x80 })]
    [InlineData(new byte[] { 1, 0xFF, 1, (byte)'x' })]
    public void Truncated_or_oversized_binary_configs_are_refused(byte[] data)
    {
        var table = new ConfigTable();
        using var log = new LogCapture();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(table.ParseConfig("C", data));
        // A buffer sized from the claimed length of int.MaxValue would go far past 64 KiB, so
        // lengths have to be checked before memory is taken. The counter is per thread, so parsing
        // must stay on this one.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024);
        Assert.Equal(["[Warning] Can not parse config 'C'."], log.Lines);
        Assert.Equal(0, table.Count);
    }

    [Fact]
    public void A_missing_name_logs_an_error_unless_a_default_is_given()
    {
        var table = new ConfigTable();
        using var log = new LogCapture();
        Assert.Equal(4, table.GetInt("Nope", 4));
        // This has to be checked before the next call, which does log, because the capture keeps
        // gathering lines.
        Assert.Empty(log.Lines);
        Assert.Equal(0, table.GetInt("Nope"));
        Assert.Equal(["[Error] Config 'Nope' does not exist."], log.Lines);
    }

    [Fact]
    public void Loads_end_in_events_carrying_the_requesters_user_data()
    {
        using var content = new ContentFolder();
        content.Write("Assets/GameMain/Configs/Good.txt", "\tX\t\t3\n");
        // Splitting this line on tabs gives an empty text, Y and 3, hence the "3 columns" in the
        // expected error.
        content.Write("Assets/GameMain/Configs/Bad.txt", "\tY\t3\n");
        var hub = new EventHub();
        var table = new ConfigTable();
        using var h = new FrameworkHarness(hub, new AssetLoader(content.Root), table);
        var me = new object();
        var results = new List<string>();
        // Both handlers are in place before the loads start, so no result can be missed. They
        // compare user data by reference, and the second load passes a different object, so its
        // line ends in False.
        hub.Subscribe(LoadConfigSuccessEventArgs.EventId, (_, e) =>
        {
            var a = (LoadConfigSuccessEventArgs)e;
            results.Add($"ok {a.ConfigName} {a.ConfigAssetName} {ReferenceEquals(a.UserData, me)}");
        });
        hub.Subscribe(LoadConfigFailureEventArgs.EventId, (_, e) =>
        {
            var a = (LoadConfigFailureEventArgs)e;
            results.Add($"fail {a.ConfigName} {a.ErrorMessage} {ReferenceEquals(a.UserData, me)}");
        });

        table.LoadConfig("Good", "Assets/GameMain/Configs/Good.txt", 100, me);
        table.LoadConfig("Bad", "Assets/GameMain/Configs/Bad.txt", 100, "other");

        // Steps until both results are in, then looks them up with Contains, so either load may
        // finish first.
        Assert.True(h.StepUntil(() => results.Count == 2));
        Assert.Contains("ok Good Assets/GameMain/Configs/Good.txt True", results);
        Assert.Contains("fail Bad Config line 1 has 3 columns instead of 4. False", results);
        Assert.Equal(3, table.GetInt("X"));
    }

    /// <summary>
    /// Builds a binary config with no count in front; the end of the data ends the list. Lengths
    /// are in UTF-8 bytes, not characters, so text is encoded before its length is written.
    /// </summary>
    private static byte[] Pairs(params (string Name, string Value)[] entries)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        foreach (var (n, v) in entries)
        {
            var nb = System.Text.Encoding.UTF8.GetBytes(n);
            var vb = System.Text.Encoding.UTF8.GetBytes(v);
            w.Write7BitInt32(nb.Length);
            w.Write(nb);
            w.Write7BitInt32(vb.Length);
            w.Write(vb);
        }

        w.Flush();
        return ms.ToArray();
    }
}

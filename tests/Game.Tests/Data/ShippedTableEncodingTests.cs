/*
 * Parses each listed table twice, from its text file and from what TableBinaryEncoder makes of
 * that text, then compares the rows as strings. The delegates in Tables hide the row type, so one
 * theory serves them all.
 */
using Wrecktown.Framework.DataTables;
using Wrecktown.Game.Core.DataRows;
using Wrecktown.TableBinary;

namespace Wrecktown.Game.Tests.Data;

/// <summary>Every shipped table reads the same rows from its text and from its binary encoding.</summary>
public class ShippedTableEncodingTests
{
    /// <summary>
    /// The key is also the file name without its extension, so it must match the shipped text file.
    /// </summary>
    public static TheoryData<string, Func<object, IReadOnlyList<DataRowBase>>> Tables => new()
    {
        { "Scene", d => DataTableParser.Parse<DRScene>(d) },
        { "Music", d => DataTableParser.Parse<DRMusic>(d) },
        { "Sound", d => DataTableParser.Parse<DRSound>(d) },
        { "UIForm", d => DataTableParser.Parse<DRUIForm>(d) },
        { "UISound", d => DataTableParser.Parse<DRUISound>(d) },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Text_and_binary_give_the_same_rows(string table, Func<object, IReadOnlyList<DataRowBase>> parse)
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "GameMain", "DataTables", table + ".txt"));
        var fromText = parse(text);
        var fromBinary = parse(TableBinaryEncoder.EncodeDataTable(text));

        // Two empty results would compare as equal, so an empty parse has to be ruled out first.
        Assert.NotEmpty(fromText);
        Assert.Equal(Describe(fromText), Describe(fromBinary));
    }

    /// <summary>
    /// Reads the public properties by reflection, sorted by name, so a new property of a row class
    /// is compared without a change here. The invariant culture keeps numbers independent of the
    /// machine's settings.
    /// </summary>
    private static List<string> Describe(IReadOnlyList<DataRowBase> rows) =>
        rows.Select(r => string.Join(" ", r.GetType().GetProperties().OrderBy(p => p.Name, StringComparer.Ordinal)
            .Select(p => $"{p.Name}={Convert.ToString(p.GetValue(r), System.Globalization.CultureInfo.InvariantCulture)}"))).ToList();
}

using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Wrecktown.Framework.DataTables;
using Wrecktown.Game.Core.DataRows;
using Wrecktown.TableBinary;

namespace Wrecktown.Bench.DataTables;

/// <summary>
/// A 10,000-row sound table (string, ints, bool, floats) parsed from its text and from its binary form. Figures
/// are per row: the mean is the time of one row (rows per second = 1 s / mean), allocated is the bytes of one row.
/// </summary>
[MemoryDiagnoser]
public class DataTableParseBenchmarks
{
    private const int Rows = 10_000;

    private string m_Text = string.Empty;
    private byte[] m_Binary = [];

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder();
        sb.Append("#\tSounds\n#\tId\t\tAssetName\tPriority\tLoop\tVolume\tSpatialBlend\tMaxDistance\n");
        sb.Append("#\tint\t\tstring\tint\tbool\tfloat\tfloat\tfloat\n");
        for (int i = 1; i <= Rows; i++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"\t{i}\tremark {i % 17}\tSound{i % 250}\t{i % 128}\t{(i % 3 == 0 ? "true" : "false")}\t{(i % 10) / 10f}\t{(i % 5) / 5f}\t{100 + (i % 900)}\n");
        }

        m_Text = sb.ToString();
        m_Binary = TableBinaryEncoder.EncodeDataTable(m_Text);
        if (DataTableParser.ParseText<DRSound>(m_Text).Count != Rows || DataTableParser.ParseBinary<DRSound>(m_Binary).Count != Rows)
        {
            throw new InvalidOperationException("The generated table does not hold every row.");
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Rows)]
    public int Text() => DataTableParser.ParseText<DRSound>(m_Text).Count;

    [Benchmark(OperationsPerInvoke = Rows)]
    public int Binary() => DataTableParser.ParseBinary<DRSound>(m_Binary).Count;
}

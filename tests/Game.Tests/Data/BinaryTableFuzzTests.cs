/*
 * Feeds damaged input to the binary table and config parsers and checks that it ends in a result
 * or an orderly refusal. Tables go through a shared local function that parses the bytes as two
 * row types, counts the outcomes and measures the allocation. The input comes from truncated
 * encodings, from random edits made by the mutation helper, and from plain random bytes. Configs
 * get the same treatment in a loop of their own, where the returned result is not examined.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Configs;
using Wrecktown.Framework.DataTables;
using Wrecktown.Game.Core.DataRows;
using Wrecktown.TableBinary;

namespace Wrecktown.Game.Tests.Data;

/// <summary>Random, truncated and mutated binary tables: each is parsed or cleanly refused, within a bounded allocation.</summary>
public class BinaryTableFuzzTests
{
    /// <summary>
    /// A fixed seed repeats the same inputs on a given runtime, so the case number in a failure
    /// message can be found again.
    /// </summary>
    private const int Seed = 20240611;

    [Fact]
    public void Random_truncated_and_mutated_tables_end_in_a_table_or_a_clean_refusal()
    {
        var random = new Random(Seed);
        byte[] testTable = TableBinaryEncoder.EncodeDataTable(EncodingRoundTripTests.TestTable);
        byte[] soundTable = TableBinaryEncoder.EncodeDataTable(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "GameMain", "DataTables", "Sound.txt")));
        int parsed = 0;
        int refused = 0;
        int cases = 0;

        // Parses the data twice, once per row type, so one case adds two to the outcomes. Only
        // InvalidDataException counts as a refusal; any other exception escapes and fails the
        // test.
        void Feed(byte[] data)
        {
            cases++;
            // The counter covers the current thread only, so work on other threads does not
            // disturb the measurement.
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var parse in new Func<byte[], int>[] { d => DataTableParser.ParseBinary<DRTest>(d).Count, d => DataTableParser.ParseBinary<DRSound>(d).Count })
            {
                try
                {
                    parse(data);
                    parsed++;
                }
                catch (InvalidDataException e)
                {
                    Assert.False(string.IsNullOrEmpty(e.Message));
                    refused++;
                }
            }

            // Nothing is allocated beyond a small multiple of the data itself.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The limit covers both parses together: empty data may cost just under 65,536 bytes,
            // and 100 bytes of data just under 85,536.
            Assert.True(allocated < (200L * data.Length) + (64 * 1024), $"case {cases}: {allocated} bytes for {data.Length} bytes of data");
        }

        foreach (var table in new[] { testTable, soundTable })
        {
            // The upper bound is inclusive, so the last prefix is the intact table.
            for (int length = 0; length <= table.Length; length++)
            {
                Feed(table[..length]);
            }

            for (int i = 0; i < 1500; i++)
            {
                Feed(Mutate(table, random));
            }
        }

        for (int i = 0; i < 1500; i++)
        {
            var data = new byte[random.Next(0, 96)];
            random.NextBytes(data);
            if (data.Length >= 4 && random.Next(2) == 0)
            {
                // A plausible pool offset makes the reader get further than the header.
                BitConverter.TryWriteBytes(data, random.Next(4, data.Length + 2));
            }

            Feed(data);
        }

        // The totals guard against a run that proves nothing: both outcomes have to occur at least
        // once.
        Assert.True(cases > 3000);
        Assert.True(parsed > 0);
        Assert.True(refused > 0);
    }

    [Fact]
    public void Random_binary_configs_are_parsed_or_refused_without_throwing()
    {
        var random = new Random(Seed);
        byte[] config = TableBinaryEncoder.EncodeConfig(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "GameMain", "Configs", "DefaultConfig.txt")));
        using var log = new LogCapture();
        for (int i = 0; i < 2000; i++)
        {
            byte[] data;
            // The first rounds use every proper prefix of the config, from empty to one byte
            // short; later rounds alternate between mutated and random data.
            if (i < config.Length)
            {
                data = config[..i];
            }
            else if (i % 2 == 0)
            {
                data = Mutate(config, random);
            }
            else
            {
                data = new byte[random.Next(0, 40)];
                random.NextBytes(data);
            }

            var table = new ConfigTable();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The result is ignored because either answer is acceptable; an exception would fail
            // the test.
            table.ParseConfig("Fuzz", data);
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < (200L * data.Length) + (64 * 1024));
        }
    }

    /// <summary>
    /// Works on a clone, so the source can be reused for the next case.
    /// </summary>
    private static byte[] Mutate(byte[] source, Random random)
    {
        var data = (byte[])source.Clone();
        int edits = random.Next(1, 5);
        // Deleting can empty the array, and an edit then has no valid index, so the loop stops
        // early.
        for (int e = 0; e < edits && data.Length > 0; e++)
        {
            int at = random.Next(data.Length);
            switch (random.Next(5))
            {
                case 0:
                    data[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    // 0xFF and 0x80 have the top bit set, which in a 7-bit encoded integer
                    // announces another byte; 0x7F has it clear.
                    data[at] = (byte)(random.Next(3) switch { 0 => 0xFF, 1 => 0x80, _ => 0x7F });
                    break;
                case 2:
                    data[at] = (byte)random.Next(256);
                    break;
                case 3:
                    // Removing a byte here, or inserting one below, shifts everything after it, so
                    // later fields are read from the wrong positions.
                    data = [.. data[..at], .. data[(at + 1)..]];
                    break;
                default:
                    data = [.. data[..at], (byte)random.Next(256), .. data[at..]];
                    break;
            }
        }

        return data;
    }
}

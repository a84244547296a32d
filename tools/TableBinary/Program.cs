/*
 * Command-line front end that turns text tables and configs into binary files through
 * TableBinaryEncoder. Each mode ends in Convert, which reads, encodes and writes one file. The
 * exit code is 0 on success, 2 for bad arguments and 1 for an I/O, access or data error.
 */
using Wrecktown.TableBinary;

// Writes the binary encoding of text tables and configs:
//   TableBinary table INPUT.txt [OUTPUT.bytes]
//   TableBinary config INPUT.txt [OUTPUT.bytes]
//   TableBinary all ASSETS_GAMEMAIN_DIR      (every DataTables/*.txt and Configs/*.txt, written beside them)
if (args.Length < 2 || args[0] is not ("table" or "config" or "all"))
{
    Console.Error.WriteLine("usage: TableBinary table|config INPUT.txt [OUTPUT.bytes] | TableBinary all ASSETS_GAMEMAIN_DIR");
    return 2;
}

try
{
    if (args[0] == "all")
    {
        int count = 0;
        // The first file that fails ends the whole run; outputs already written stay on disk.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(args[1], "DataTables"), "*.txt"))
        {
            Convert(file, Path.ChangeExtension(file, ".bytes"), TableBinaryEncoder.EncodeDataTable);
            count++;
        }

        foreach (var file in Directory.EnumerateFiles(Path.Combine(args[1], "Configs"), "*.txt"))
        {
            Convert(file, Path.ChangeExtension(file, ".bytes"), TableBinaryEncoder.EncodeConfig);
            count++;
        }

        Console.WriteLine($"{count} files written");
        return 0;
    }

    // Without a third argument, Items.txt becomes Items.bytes in the same directory.
    string output = args.Length > 2 ? args[2] : Path.ChangeExtension(args[1], ".bytes");
    Convert(args[1], output, args[0] == "table" ? TableBinaryEncoder.EncodeDataTable : TableBinaryEncoder.EncodeConfig);
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

static void Convert(string input, string output, Func<string, byte[]> encode)
{
    byte[] bytes;
    try
    {
        bytes = encode(File.ReadAllText(input));
    }
    catch (InvalidDataException e)
    {
        // The encoder knows only line and column, so the path is added here. Keeping the exception
        // type lets the outer filter still turn it into exit code 1.
        throw new InvalidDataException($"{input}: {e.Message}", e);
    }

    // Encoding has finished by now, so bad input leaves an existing output file untouched.
    File.WriteAllBytes(output, bytes);
    Console.WriteLine($"{input} -> {output} ({bytes.Length} bytes)");
}

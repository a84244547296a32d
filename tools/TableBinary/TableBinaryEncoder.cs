/*
 * Encodes tab-style text tables and configs into compact binary. EncodeDataTable walks the lines,
 * takes column types from a header, and has WriteValue parse and write each typed cell, while
 * strings collect in a pool shared by all rows. The result is a four-byte pool offset, the row
 * count, length-prefixed rows, then the pool. EncodeConfig is simpler: it writes name and value
 * strings in a row with no count or pool. A reader must consume the fields in exactly the order
 * and widths used here.
 */
using System.Buffers.Binary;
using System.Text;
using Wrecktown.Framework.DataTables;
using Wrecktown.Game.Core;

namespace Wrecktown.TableBinary;

/// <summary>
/// Writes the binary encoding of a text table or config. A table names its column types in a '#' header line
/// whose column 1 is "int" (the id); a column with no type there (the remarks) is not written. Values are read
/// with the same parsers the rows use, so both encodings give the same rows.
/// </summary>
public static class TableBinaryEncoder
{
    /// <summary>
    /// Strict, so text with an unpaired surrogate throws instead of being stored with a replacement
    /// character.
    /// </summary>
    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The column types a table may name.</summary>
    public static readonly IReadOnlyList<string> ColumnTypes =
    [
        "bool", "byte", "sbyte", "char", "short", "ushort", "int", "uint", "long", "ulong", "float", "double", "decimal",
        "DateTime", "string", "Color32", "Color", "Quaternion", "Rect", "Vector2", "Vector3", "Vector4",
    ];

    /// <summary>The binary table of a text table. Throws <see cref="InvalidDataException"/> naming the line and column of a bad value.</summary>
    public static byte[] EncodeDataTable(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string[]? types = null;
        var rows = new List<byte[]>();
        // Holds each distinct string once, in order of first use; poolIndex maps a string back to
        // its position here. Both must grow together. Ordinal comparison keeps "Fire" and "fire"
        // apart.
        var pool = new List<string>();
        var poolIndex = new Dictionary<string, int>(StringComparer.Ordinal);

        foreach (var (lineNumber, line) in Lines(text))
        {
            var columns = Columns(line);
            if (line[0] == '#')
            {
                // Only the first matching line sets the types; later '#' lines are plain comments,
                // even with "int" in column 1.
                if (types == null && columns.Length > 1 && columns[1] == "int")
                {
                    types = columns;
                    // Checking here reports a bad type at the header line even when the table has
                    // no rows. Column 2 is checked too, although it is not written.
                    foreach (var t in types.Skip(1).Where(t => t.Length > 0))
                    {
                        if (!ColumnTypes.Contains(t))
                        {
                            throw new InvalidDataException($"Line {lineNumber}: unknown column type '{t}'.");
                        }
                    }
                }

                continue;
            }

            if (types == null)
            {
                throw new InvalidDataException($"Line {lineNumber}: a row comes before the '#' line of column types (with int in column 1).");
            }

            using var row = new MemoryStream();
            using (var writer = new BinaryWriter(row, s_Utf8, leaveOpen: true))
            {
                for (int c = 1; c < types.Length; c++)
                {
                    // Column 2 is left out whatever its type. With the header cells #, int,
                    // string, an empty one and float, a row stores columns 1 and 4.
                    if (c == 2 || types[c].Length == 0)
                    {
                        continue;
                    }

                    // Only a missing typed column is an error. Cells beyond the header's width are
                    // ignored.
                    if (c >= columns.Length)
                    {
                        throw new InvalidDataException($"Line {lineNumber}: column {c} is missing.");
                    }

                    try
                    {
                        WriteValue(writer, types[c], columns[c], pool, poolIndex);
                    }
                    catch (FormatException e)
                    {
                        throw new InvalidDataException($"Line {lineNumber}, column {c}: {e.Message}", e);
                    }
                }
            }

            rows.Add(row.ToArray());
        }

        using var output = new MemoryStream();
        using (var writer = new BinaryWriter(output, s_Utf8, leaveOpen: true))
        {
            // Reserves four bytes for the pool offset, which is unknown until all rows are
            // written.
            writer.Write(0);
            writer.Write7BitInt32(rows.Count);
            foreach (var r in rows)
            {
                // The byte length lets a reader step over a row without decoding its columns.
                writer.Write7BitInt32(r.Length);
                writer.Write(r);
            }

            // Counted from the start of the output, so it includes the four reserved bytes.
            int poolOffset = (int)output.Position;
            writer.Write7BitInt32(pool.Count);
            foreach (var s in pool)
            {
                var bytes = s_Utf8.GetBytes(s);
                writer.Write7BitInt32(bytes.Length);
                writer.Write(bytes);
            }

            writer.Flush();
            var result = output.ToArray();
            // Overwrites the reserved bytes in the finished array, in the little-endian order
            // BinaryWriter uses for an int.
            BinaryPrimitives.WriteInt32LittleEndian(result, poolOffset);
            return result;
        }
    }

    /// <summary>The binary config of a text config: each entry's name and value as a 7-bit byte length and UTF-8.</summary>
    public static byte[] EncodeConfig(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var output = new MemoryStream();
        using (var writer = new BinaryWriter(output, s_Utf8, leaveOpen: true))
        {
            foreach (var (lineNumber, line) in Lines(text))
            {
                if (line[0] == '#')
                {
                    continue;
                }

                // Cells are not trimmed here, unlike in a table, so spaces around a value survive.
                // Columns 0 and 2 are required but dropped.
                var columns = line.Split('\t');
                if (columns.Length != 4)
                {
                    throw new InvalidDataException($"Line {lineNumber}: a config line has four columns, this one {columns.Length}.");
                }

                WriteString(writer, columns[1]);
                WriteString(writer, columns[3]);
            }
        }

        return output.ToArray();
    }

    private static void WriteString(BinaryWriter writer, string s)
    {
        // The prefix counts bytes, not characters: "é" has length 2.
        var bytes = s_Utf8.GetBytes(s);
        writer.Write7BitInt32(bytes.Length);
        writer.Write(bytes);
    }

    /// <summary>
    /// Parses one cell and appends its binary form, adding to the pool when a string is new. A
    /// FormatException thrown here gets its line and column from EncodeDataTable.
    /// </summary>
    private static void WriteValue(BinaryWriter w, string type, string text, List<string> pool, Dictionary<string, int> poolIndex)
    {
        var r = new DataRowTextReader(text);
        switch (type)
        {
            case "bool": w.Write(r.ReadBool()); break;
            case "byte": w.Write(r.ReadByte()); break;
            case "sbyte": w.Write(r.ReadSByte()); break;
            // The writer encodes a char as UTF-8, so its width varies: 'A' takes one byte, '€'
            // three.
            case "char": w.Write(r.ReadChar()); break;
            case "short": w.Write(r.ReadShort()); break;
            case "ushort": w.Write(r.ReadUShort()); break;
            case "int": w.Write7BitInt32(r.ReadInt()); break;
            case "uint": w.Write7BitUInt32(r.ReadUInt()); break;
            case "long": w.Write7BitInt64(r.ReadLong()); break;
            case "ulong": w.Write7BitUInt64(r.ReadULong()); break;
            case "float": w.Write(r.ReadFloat()); break;
            case "double": w.Write(r.ReadDouble()); break;
            case "decimal": w.Write(r.ReadDecimal()); break;
            // Stores eight bytes of ticks; the DateTime's Kind is not kept.
            case "DateTime": w.Write(r.ReadDateTime().Ticks); break;
            case "string":
                string s = r.ReadString();
                // The row stores an index instead of the text: "Fire", "Ice", "Fire" gives 0, 1, 0
                // and a pool of two.
                if (!poolIndex.TryGetValue(s, out int index))
                {
                    index = pool.Count;
                    pool.Add(s);
                    poolIndex.Add(s, index);
                }

                w.Write7BitInt32(index);
                break;
            case "Color32":
                var c32 = r.ReadColor32();
                w.Write(c32.R);
                w.Write(c32.G);
                w.Write(c32.B);
                w.Write(c32.A);
                break;
            case "Color":
                var c = r.ReadColor();
                WriteFloats(w, c.R, c.G, c.B, c.A);
                break;
            case "Quaternion":
                var q = r.ReadQuaternion();
                WriteFloats(w, q.X, q.Y, q.Z, q.W);
                break;
            case "Rect":
                var rect = r.ReadRect();
                WriteFloats(w, rect.X, rect.Y, rect.Width, rect.Height);
                break;
            case "Vector2":
                var v2 = r.ReadVector2();
                WriteFloats(w, v2.X, v2.Y);
                break;
            case "Vector3":
                var v3 = r.ReadVector3();
                WriteFloats(w, v3.X, v3.Y, v3.Z);
                break;
            case "Vector4":
                var v4 = r.ReadVector4();
                WriteFloats(w, v4.X, v4.Y, v4.Z, v4.W);
                break;
            default:
                // Types come from ColumnTypes, so a type added to that list needs a case here as
                // well.
                throw new FormatException($"Unknown column type '{type}'.");
        }
    }

    /// <summary>
    /// Writes four bytes per value with no count, so a Vector3 takes 12 bytes and the reader must
    /// know the type.
    /// </summary>
    private static void WriteFloats(BinaryWriter w, params ReadOnlySpan<float> values)
    {
        foreach (var v in values)
        {
            w.Write(v);
        }
    }

    /// <summary>Non-empty lines with their 1-based numbers; CR, LF and CR LF end a line.</summary>
    private static IEnumerable<(int Number, string Line)> Lines(string text)
    {
        int position = 0;
        int number = 0;
        while (position < text.Length)
        {
            number++;
            int start = position;
            int end = text.IndexOfAny(['\r', '\n'], start);
            end = end < 0 ? text.Length : end;
            position = end;
            if (position < text.Length)
            {
                // Steps over CR LF as one ending, so numbers match an editor's. "a\r\n\nb" yields
                // (1, "a") and (3, "b"): the blank line is counted but not returned, which lets
                // callers read line[0] unchecked.
                position += text[position] == '\r' && position + 1 < text.Length && text[position + 1] == '\n' ? 2 : 1;
            }

            if (end > start)
            {
                yield return (number, text[start..end]);
            }
        }
    }

    /// <summary>
    /// Empty cells are kept, so an array index is also the column number in header and rows.
    /// </summary>
    private static string[] Columns(string line) =>
        line.Split(DataTableExtension.DataSplitSeparators).Select(c => c.Trim(DataTableExtension.DataTrimSeparators)).ToArray();
}

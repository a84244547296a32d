/*
 * Lays out a table as a four-byte offset to the string pool, the row count, each row after its
 * length, then the pool's count and its UTF-8 strings after their lengths. Build takes rows as
 * finished bytes, and Row makes one whose name is an index into the pool.
 */
using System.Buffers.Binary;
using Wrecktown.Framework.DataTables;

namespace Wrecktown.Framework.Tests.Support;

/// <summary>Builds binary tables by hand: rows of raw bytes and a string pool.</summary>
internal static class BinaryTable
{
    public static byte[] Build(IReadOnlyList<byte[]> rows, IReadOnlyList<string> pool, int poolOffsetDelta = 0)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // Holds the place of the pool offset, which is known only after the rows are written.
        w.Write(0);
        w.Write7BitInt32(rows.Count);
        foreach (var r in rows)
        {
            w.Write7BitInt32(r.Length);
            w.Write(r);
        }

        int offset = (int)ms.Position;
        w.Write7BitInt32(pool.Count);
        foreach (var s in pool)
        {
            var b = System.Text.Encoding.UTF8.GetBytes(s);
            w.Write7BitInt32(b.Length);
            w.Write(b);
        }

        w.Flush();
        var bytes = ms.ToArray();
        // With no rows the pool starts at 4 + 1 = 5. A nonzero delta stores a wrong offset on
        // purpose: a delta of 2 stores 7, while the pool stays at 5.
        BinaryPrimitives.WriteInt32LittleEndian(bytes, offset + poolOffsetDelta);
        return bytes;
    }

    /// <summary>A <see cref="TestRow"/> in binary.</summary>
    public static byte[] Row(int id, int nameIndex, int count)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write7BitInt32(id);
        w.Write7BitInt32(nameIndex);
        w.Write7BitInt32(count);
        w.Flush();
        return ms.ToArray();
    }
}

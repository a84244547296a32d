/*
 * Fills the same three properties from either encoding, choosing the branch by the runtime type of
 * the segment. A segment of another type returns false and leaves the row as it was.
 */
using Wrecktown.Framework.DataTables;

namespace Wrecktown.Framework.Tests.Support;

/// <summary>A small row: text columns (unused, id, unused, name, count); binary 7-bit id, pool index, 7-bit count.</summary>
internal sealed class TestRow : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    public string Name { get; private set; } = string.Empty;

    public int Count { get; private set; }

    public override bool ParseDataRow(object dataRowSegment, object? dataTableUserData)
    {
        switch (dataRowSegment)
        {
            case TextDataRowSegment text:
                var columns = text.ToString().Split('\t');
                // Splitting on tabs puts the id at index 1 and the count at index 4; a line with
                // fewer columns throws here.
                m_Id = int.Parse(columns[1].Trim('"'), System.Globalization.CultureInfo.InvariantCulture);
                Name = columns[3].Trim('"');
                Count = int.Parse(columns[4].Trim('"'), System.Globalization.CultureInfo.InvariantCulture);
                return true;
            case BinaryDataRowSegment binary:
                m_Id = binary.Reader.Read7BitInt32();
                // The user data must be the string pool itself, because the row stores only an
                // index into it.
                Name = ((string[])dataTableUserData!)[binary.Reader.Read7BitInt32()];
                Count = binary.Reader.Read7BitInt32();
                return true;
            default:
                return false;
        }
    }
}

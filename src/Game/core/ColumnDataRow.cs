using Wrecktown.Framework.DataTables;

namespace Wrecktown.Game.Core;

/// <summary>
/// A table row read column by column from either encoding: the id first, then <see cref="ReadColumns"/> in the
/// order of the table's columns.
/// </summary>
public abstract class ColumnDataRow : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    public sealed override bool ParseDataRow(object dataRowSegment, object? dataTableUserData)
    {
        DataRowColumns columns;
        switch (dataRowSegment)
        {
            case TextDataRowSegment text:
                columns = DataRowColumns.FromText(text.Span);
                break;
            case BinaryDataRowSegment binary:
                columns = DataRowColumns.FromBinary(binary.Reader, dataTableUserData);
                break;
            default:
                return DataTableExtension.RefuseSegment(dataRowSegment);
        }

        m_Id = columns.ReadId();
        ReadColumns(ref columns);
        return true;
    }

    /// <summary>Reads the columns after the id, in order.</summary>
    protected abstract void ReadColumns(ref DataRowColumns columns);
}

namespace Wrecktown.Framework.DataTables;

/// <summary>
/// Base of every data-table row. The store creates rows and fills each from one row of table data; readers get
/// them by id and never change them.
/// </summary>
public abstract class DataRowBase
{
    /// <summary>The row's key in its table.</summary>
    public abstract int Id { get; }

    /// <summary>
    /// Fills the row from <paramref name="dataRowSegment"/>: a <see cref="TextDataRowSegment"/> (one line of a text
    /// table) or a <see cref="BinaryDataRowSegment"/> (one row of a binary table, whose string pool comes as
    /// <paramref name="dataTableUserData"/>). The segment is reused for the next row, so keep nothing of it. A
    /// malformed value raises an error, which makes the store refuse the table.
    /// </summary>
    public abstract bool ParseDataRow(object dataRowSegment, object? dataTableUserData);
}

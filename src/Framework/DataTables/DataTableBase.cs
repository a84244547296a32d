namespace Wrecktown.Framework.DataTables;

/// <summary>A loaded table, seen without its row type.</summary>
public abstract class DataTableBase
{
    protected DataTableBase(string name, string fullName)
    {
        Name = name;
        FullName = fullName;
    }

    /// <summary>The name inside the row type; empty for the type's main table.</summary>
    public string Name { get; }

    /// <summary>The name the table was loaded under (for example "Sound" or "Sound_Extra").</summary>
    public string FullName { get; }

    public abstract Type RowType { get; }

    public abstract int Count { get; }

    public abstract bool HasDataRow(int id);

    public override string ToString() => FullName;
}

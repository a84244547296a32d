namespace Wrecktown.Framework.DataTables;

/// <summary>The rows of one table, by id and in file order. Immutable once created.</summary>
public sealed class DataTable<T> : DataTableBase
    where T : DataRowBase
{
    private readonly Dictionary<int, T> m_ById;
    private readonly T[] m_Rows;

    /// <summary>Builds the table; throws <see cref="InvalidDataException"/> when two rows share an id.</summary>
    public DataTable(string name, string fullName, IReadOnlyList<T> rows)
        : base(name, fullName)
    {
        ArgumentNullException.ThrowIfNull(rows);
        m_Rows = rows.ToArray();
        m_ById = new Dictionary<int, T>(m_Rows.Length);
        foreach (var row in m_Rows)
        {
            if (!m_ById.TryAdd(row.Id, row))
            {
                throw new InvalidDataException($"Data row id '{row.Id}' is duplicated.");
            }
        }
    }

    public override Type RowType => typeof(T);

    public override int Count => m_Rows.Length;

    /// <summary>The row with that id, or null.</summary>
    public T? this[int id] => GetDataRow(id);

    /// <summary>The row with that id, or null.</summary>
    public T? GetDataRow(int id) => m_ById.TryGetValue(id, out var row) ? row : null;

    public override bool HasDataRow(int id) => m_ById.ContainsKey(id);

    /// <summary>Every row, in the order of the table data.</summary>
    public IReadOnlyList<T> GetAllDataRows() => m_Rows;
}

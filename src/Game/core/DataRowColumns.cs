using Wrecktown.Framework.DataTables;

namespace Wrecktown.Game.Core;

/// <summary>
/// The columns of one table row, read the same way from a text row (the leading empty column and the remark
/// column after the id are passed over) and from a binary row (ints 7-bit encoded, strings from the pool).
/// </summary>
public ref struct DataRowColumns
{
    private DataRowTextReader m_Text;
    private readonly BinaryReader? m_Binary;
    private readonly object? m_StringPool;

    private DataRowColumns(DataRowTextReader text)
    {
        m_Text = text;
        m_Binary = null;
        m_StringPool = null;
    }

    private DataRowColumns(BinaryReader binary, object? stringPool)
    {
        m_Text = default;
        m_Binary = binary;
        m_StringPool = stringPool;
    }

    public static DataRowColumns FromText(ReadOnlySpan<char> row) => new(new DataRowTextReader(row));

    public static DataRowColumns FromBinary(BinaryReader reader, object? stringPool)
    {
        ArgumentNullException.ThrowIfNull(reader);
        return new(reader, stringPool);
    }

    /// <summary>The row's id, with the columns around it that only a text row has.</summary>
    public int ReadId()
    {
        if (m_Binary != null)
        {
            return m_Binary.Read7BitInt32();
        }

        m_Text.Skip();
        int id = m_Text.ReadInt();
        m_Text.Skip();
        return id;
    }

    public string ReadString() => m_Binary != null ? m_Binary.ReadPoolString(m_StringPool) : m_Text.ReadString();

    public int ReadInt() => m_Binary != null ? m_Binary.Read7BitInt32() : m_Text.ReadInt();

    public bool ReadBool() => m_Binary != null ? m_Binary.ReadBoolean() : m_Text.ReadBool();

    public float ReadFloat() => m_Binary != null ? m_Binary.ReadSingle() : m_Text.ReadFloat();
}

/*
 * Cuts one text row into columns on demand and converts each to a typed value. Every Read method
 * takes its column through Next, which moves the position on by one; there is no way back, so
 * callers read in table order. Simple values are parsed in place and fail through Bad, while
 * colours, vectors and other composite values go through Composite. Because this is a struct, a
 * copy advances separately, so a helper meant to move its caller's reader must take it by ref.
 */
using System.Globalization;
using Wrecktown.Engine.Mathematics;

namespace Wrecktown.Game.Core;

/// <summary>
/// Walks the TAB-separated columns of one text row from column 0 on, each with its double quotes trimmed from
/// both ends (spaces stay). Reading past the last column raises an error, as does a value that does not parse;
/// the messages name the column. Allocates nothing but the strings it returns.
/// </summary>
public ref struct DataRowTextReader
{
    private ReadOnlySpan<char> m_Rest;
    /// <summary>
    /// Tells an empty last column from no column at all, which an empty m_Rest alone cannot do. An
    /// empty row therefore still yields one empty column before reads fail.
    /// </summary>
    private bool m_HasMore;
    private int m_Column;

    public DataRowTextReader(ReadOnlySpan<char> row)
    {
        m_Rest = row;
        m_HasMore = true;
        m_Column = 0;
    }

    /// <summary>The number of the column the next read takes.</summary>
    public readonly int Column => m_Column;

    /// <summary>The next column's text, trimmed of double quotes.</summary>
    public ReadOnlySpan<char> Next()
    {
        if (!m_HasMore)
        {
            throw new FormatException($"Column {m_Column} is missing.");
        }

        ReadOnlySpan<char> column;
        int tab = m_Rest.IndexOfAny(DataTableExtension.DataSplitSeparators);
        if (tab < 0)
        {
            column = m_Rest;
            m_Rest = default;
            m_HasMore = false;
        }
        else
        {
            column = m_Rest[..tab];
            // Only one separator is dropped, so two in a row enclose an empty column. After a
            // trailing separator m_Rest is empty but m_HasMore stays true: "a", TAB gives "a",
            // then an empty column, then the error.
            m_Rest = m_Rest[(tab + 1)..];
        }

        m_Column++;
        return column.Trim(DataTableExtension.DataTrimSeparators);
    }

    /// <summary>Passes over a column that is not read (the remarks).</summary>
    public void Skip() => Next();

    public string ReadString() => new(Next());

    /// <summary>
    /// Accepts "true" and "false" in any letter case; "1" and "0" are refused.
    /// </summary>
    public bool ReadBool() => bool.TryParse(Next(), out bool v) ? v : throw Bad("bool");

    /// <summary>
    /// NumberStyles.Integer allows a leading sign and surrounding spaces but no decimal point or
    /// thousands separator. A value out of range fails like malformed text: "256" raises the error
    /// here.
    /// </summary>
    public byte ReadByte() => byte.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out byte v) ? v : throw Bad("byte");

    public sbyte ReadSByte() => sbyte.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out sbyte v) ? v : throw Bad("sbyte");

    public char ReadChar()
    {
        var s = Next();
        return s.Length == 1 ? s[0] : throw Bad("char");
    }

    public short ReadShort() => short.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out short v) ? v : throw Bad("short");

    public ushort ReadUShort() => ushort.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out ushort v) ? v : throw Bad("ushort");

    public int ReadInt() => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw Bad("int");

    public uint ReadUInt() => uint.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out uint v) ? v : throw Bad("uint");

    public long ReadLong() => long.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : throw Bad("long");

    public ulong ReadULong() => ulong.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong v) ? v : throw Bad("ulong");

    /// <summary>
    /// The invariant culture takes a comma as a thousands separator, so "1,5" reads as 15, not 1.5.
    /// </summary>
    public float ReadFloat() => float.TryParse(Next(), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out float v) ? v : throw Bad("float");

    public double ReadDouble() => double.TryParse(Next(), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out double v) ? v : throw Bad("double");

    /// <summary>
    /// Unlike float and double, NumberStyles.Number takes no exponent, so "1e3" is refused here.
    /// </summary>
    public decimal ReadDecimal() => decimal.TryParse(Next(), NumberStyles.Number, CultureInfo.InvariantCulture, out decimal v) ? v : throw Bad("decimal");

    public DateTime ReadDateTime() => DateTime.TryParse(Next(), CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime v) ? v : throw Bad("DateTime");

    public Color32 ReadColor32() => Composite(DataTableExtension.ParseColor32);

    public Color ReadColor() => Composite(DataTableExtension.ParseColor);

    public System.Numerics.Quaternion ReadQuaternion() => Composite(DataTableExtension.ParseQuaternion);

    public Rect ReadRect() => Composite(DataTableExtension.ParseRect);

    public System.Numerics.Vector2 ReadVector2() => Composite(DataTableExtension.ParseVector2);

    public System.Numerics.Vector3 ReadVector3() => Composite(DataTableExtension.ParseVector3);

    public System.Numerics.Vector4 ReadVector4() => Composite(DataTableExtension.ParseVector4);

    private T Composite<T>(DataTableExtension.SpanParser<T> parse)
    {
        // Kept before Next moves m_Column on, so that the message names the column being parsed.
        // Only a FormatException is wrapped; other exceptions from the parser pass through
        // unchanged.
        int column = m_Column;
        var text = Next();
        try
        {
            return parse(text);
        }
        catch (FormatException e)
        {
            throw new FormatException($"Column {column} '{text}' is not a valid {typeof(T).Name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Builds the exception for the caller to throw. Next has already counted the failed column,
    /// hence the minus one: a bad value in column 3 leaves m_Column at 4.
    /// </summary>
    private readonly FormatException Bad(string type) => new($"Column {m_Column - 1} is not a valid {type}.");
}

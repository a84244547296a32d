using System.Globalization;
using System.Numerics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Framework.DataTables;
using Wrecktown.Game.Core.DataRows;

namespace Wrecktown.Game.Core;

/// <summary>Starting table loads by table name, the parsers of composite columns, and the table constants.</summary>
public static class DataTableExtension
{
    /// <summary>The full class name of a row type before the table's type part: "DR" in the rows' namespace.</summary>
    public const string DataRowClassPrefixName = "Wrecktown.Game.Core.DataRows.DR";

    /// <summary>Columns are separated by TAB.</summary>
    public static readonly char[] DataSplitSeparators = ['\t'];

    /// <summary>Trimmed from both ends of every column.</summary>
    public static readonly char[] DataTrimSeparators = ['"'];

    private static readonly Dictionary<string, Type> s_RowTypes = typeof(DRScene).Assembly.GetTypes()
        .Where(t => t.Namespace == typeof(DRScene).Namespace && typeof(DataRowBase).IsAssignableFrom(t) && !t.IsAbstract)
        .ToDictionary(t => t.FullName!, StringComparer.Ordinal);

    /// <summary>Parses one composite value from its text.</summary>
    public delegate T SpanParser<T>(ReadOnlySpan<char> value);

    /// <summary>
    /// Starts loading the table <paramref name="dataTableName"/> ("Type" or "Type_Name") from its text or bytes asset
    /// with the data-table priority; the result arrives later as a load event carrying the name and user data.
    /// A bad name or an unknown row type logs a warning and starts nothing.
    /// </summary>
    public static void LoadDataTable(this DataTableStore dataTableStore, string dataTableName, bool fromBytes, object? userData)
    {
        ArgumentNullException.ThrowIfNull(dataTableStore);
        if (string.IsNullOrEmpty(dataTableName))
        {
            Log.Warning("Data table name is invalid.");
            return;
        }

        string[] parts = dataTableName.Split('_');
        if (parts.Length > 2)
        {
            Log.Warning("Data table name is invalid.");
            return;
        }

        string className = DataRowClassPrefixName + parts[0];
        var rowType = GetDataRowType(className);
        if (rowType == null)
        {
            Log.Warning($"Can not get data row type with class name '{className}'.");
            return;
        }

        string name = parts.Length > 1 ? parts[1] : string.Empty;
        dataTableStore.LoadDataTable(rowType, dataTableName, name, AssetUtility.GetDataTableAsset(dataTableName, fromBytes), Constant.AssetPriority.DataTableAsset, userData);
    }

    /// <summary>The row type of that full class name among the game's rows, or null.</summary>
    public static Type? GetDataRowType(string className) => s_RowTypes.TryGetValue(className, out var t) ? t : null;

    /// <summary>The string of a binary row's string-pool index; the pool is the table user data the store passes.</summary>
    public static string ReadPoolString(this BinaryReader reader, object? stringPool)
    {
        ArgumentNullException.ThrowIfNull(reader);
        int index = (int)reader.Read7BitUInt32();
        if (stringPool is not string[] pool)
        {
            throw new InvalidDataException("Binary row has no string pool.");
        }

        return (uint)index < (uint)pool.Length
            ? pool[index]
            : throw new InvalidDataException($"String index {(uint)index} is outside the string pool of {pool.Length}.");
    }

    /// <summary>Logs that the row data is neither text nor bytes; the row then refuses it.</summary>
    public static bool RefuseSegment(object? dataRowSegment)
    {
        Log.Warning($"Can not parse data row which type '{dataRowSegment?.GetType().Name ?? "null"}' is invalid.");
        return false;
    }

    public static Color32 ParseColor32(string value) => ParseColor32(value.AsSpan());

    public static Color ParseColor(string value) => ParseColor(value.AsSpan());

    public static Quaternion ParseQuaternion(string value) => ParseQuaternion(value.AsSpan());

    public static Rect ParseRect(string value) => ParseRect(value.AsSpan());

    public static Vector2 ParseVector2(string value) => ParseVector2(value.AsSpan());

    public static Vector3 ParseVector3(string value) => ParseVector3(value.AsSpan());

    public static Vector4 ParseVector4(string value) => ParseVector4(value.AsSpan());

    /// <summary>Four bytes r, g, b, a separated by commas; more are ignored, fewer are an error.</summary>
    public static Color32 ParseColor32(ReadOnlySpan<char> value)
    {
        var parts = new Components(value);
        return new Color32(parts.NextByte(), parts.NextByte(), parts.NextByte(), parts.NextByte());
    }

    public static Color ParseColor(ReadOnlySpan<char> value)
    {
        var p = new Components(value);
        return new Color(p.NextFloat(), p.NextFloat(), p.NextFloat(), p.NextFloat());
    }

    public static Quaternion ParseQuaternion(ReadOnlySpan<char> value)
    {
        var p = new Components(value);
        return new Quaternion(p.NextFloat(), p.NextFloat(), p.NextFloat(), p.NextFloat());
    }

    public static Rect ParseRect(ReadOnlySpan<char> value)
    {
        var p = new Components(value);
        return new Rect(p.NextFloat(), p.NextFloat(), p.NextFloat(), p.NextFloat());
    }

    public static Vector2 ParseVector2(ReadOnlySpan<char> value)
    {
        var p = new Components(value);
        return new Vector2(p.NextFloat(), p.NextFloat());
    }

    public static Vector3 ParseVector3(ReadOnlySpan<char> value)
    {
        var p = new Components(value);
        return new Vector3(p.NextFloat(), p.NextFloat(), p.NextFloat());
    }

    public static Vector4 ParseVector4(ReadOnlySpan<char> value)
    {
        var p = new Components(value);
        return new Vector4(p.NextFloat(), p.NextFloat(), p.NextFloat(), p.NextFloat());
    }

    /// <summary>The comma-separated components of a composite value, read in order.</summary>
    private ref struct Components(ReadOnlySpan<char> value)
    {
        private ReadOnlySpan<char> m_Rest = value;
        private bool m_HasMore = true;
        private int m_Index;

        public float NextFloat() =>
            float.TryParse(Next(), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out float v)
                ? v
                : throw new FormatException($"Component {m_Index - 1} is not a valid number.");

        public byte NextByte() =>
            byte.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out byte v)
                ? v
                : throw new FormatException($"Component {m_Index - 1} is not a valid byte.");

        private ReadOnlySpan<char> Next()
        {
            if (!m_HasMore)
            {
                throw new FormatException($"Component {m_Index} is missing.");
            }

            ReadOnlySpan<char> part;
            int comma = m_Rest.IndexOf(',');
            if (comma < 0)
            {
                part = m_Rest;
                m_HasMore = false;
            }
            else
            {
                part = m_Rest[..comma];
                m_Rest = m_Rest[(comma + 1)..];
            }

            m_Index++;
            return part;
        }
    }
}

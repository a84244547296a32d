using Wrecktown.Framework.DataTables;

namespace Wrecktown.Game.Core.DataRows;

/// <summary>An interface sound.</summary>
public sealed class DRUISound : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    /// <summary>Asset name for <see cref="AssetUtility.GetUISoundAsset"/>.</summary>
    public string AssetName { get; private set; } = string.Empty;

    /// <summary>Playing priority.</summary>
    public int Priority { get; private set; }

    /// <summary>Volume within the sound group.</summary>
    public float Volume { get; private set; }

    public override bool ParseDataRow(object dataRowSegment, object? dataTableUserData)
    {
        switch (dataRowSegment)
        {
            case TextDataRowSegment text:
                var columns = new DataRowTextReader(text.Span);
                columns.Skip();
                m_Id = columns.ReadInt();
                columns.Skip();
                AssetName = columns.ReadString();
                Priority = columns.ReadInt();
                Volume = columns.ReadFloat();
                return true;
            case BinaryDataRowSegment binary:
                var reader = binary.Reader;
                m_Id = reader.Read7BitInt32();
                AssetName = reader.ReadPoolString(dataTableUserData);
                Priority = reader.Read7BitInt32();
                Volume = reader.ReadSingle();
                return true;
            default:
                return DataTableExtension.RefuseSegment(dataRowSegment);
        }
    }
}

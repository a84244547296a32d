using Wrecktown.Framework.DataTables;

namespace Wrecktown.Game.Core.DataRows;

/// <summary>A piece of music.</summary>
public sealed class DRMusic : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    /// <summary>Asset name for <see cref="AssetUtility.GetMusicAsset"/>.</summary>
    public string AssetName { get; private set; } = string.Empty;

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
                return true;
            case BinaryDataRowSegment binary:
                var reader = binary.Reader;
                m_Id = reader.Read7BitInt32();
                AssetName = reader.ReadPoolString(dataTableUserData);
                return true;
            default:
                return DataTableExtension.RefuseSegment(dataRowSegment);
        }
    }
}

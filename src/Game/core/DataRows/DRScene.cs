using Wrecktown.Framework.DataTables;

namespace Wrecktown.Game.Core.DataRows;

/// <summary>A scene: its asset name and the music that belongs to it.</summary>
public sealed class DRScene : DataRowBase
{
    private int m_Id;

    /// <summary>Scene id: 1 menu, 2 play scene, 3 load relay.</summary>
    public override int Id => m_Id;

    /// <summary>Asset name for <see cref="AssetUtility.GetSceneAsset"/>.</summary>
    public string AssetName { get; private set; } = string.Empty;

    /// <summary>A music id; carried in the row only.</summary>
    public int BackgroundMusicId { get; private set; }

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
                BackgroundMusicId = columns.ReadInt();
                return true;
            case BinaryDataRowSegment binary:
                var reader = binary.Reader;
                m_Id = reader.Read7BitInt32();
                AssetName = reader.ReadPoolString(dataTableUserData);
                BackgroundMusicId = reader.Read7BitInt32();
                return true;
            default:
                return DataTableExtension.RefuseSegment(dataRowSegment);
        }
    }
}

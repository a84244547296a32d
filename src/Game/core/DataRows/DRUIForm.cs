using Wrecktown.Framework.DataTables;

namespace Wrecktown.Game.Core.DataRows;

/// <summary>A screen form: its layout asset, its group and how it stacks.</summary>
public sealed class DRUIForm : DataRowBase
{
    private int m_Id;

    /// <summary>The <see cref="UIFormId"/> value.</summary>
    public override int Id => m_Id;

    /// <summary>Asset name for <see cref="AssetUtility.GetUIFormAsset"/>.</summary>
    public string AssetName { get; private set; } = string.Empty;

    /// <summary>The form group the form opens in.</summary>
    public string UIGroupName { get; private set; } = string.Empty;

    /// <summary>More than one copy may be open.</summary>
    public bool AllowMultiInstance { get; private set; }

    /// <summary>Forms covered by this one are paused.</summary>
    public bool PauseCoveredUIForm { get; private set; }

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
                UIGroupName = columns.ReadString();
                AllowMultiInstance = columns.ReadBool();
                PauseCoveredUIForm = columns.ReadBool();
                return true;
            case BinaryDataRowSegment binary:
                var reader = binary.Reader;
                m_Id = reader.Read7BitInt32();
                AssetName = reader.ReadPoolString(dataTableUserData);
                UIGroupName = reader.ReadPoolString(dataTableUserData);
                AllowMultiInstance = reader.ReadBoolean();
                PauseCoveredUIForm = reader.ReadBoolean();
                return true;
            default:
                return DataTableExtension.RefuseSegment(dataRowSegment);
        }
    }
}

using System.Globalization;
using Wrecktown.Framework.DataTables;

namespace Wrecktown.Game.Core.DataRows;

/// <summary>A screen form: its layout asset, its group and how it stacks. Text rows only.</summary>
public sealed class DRUIForm : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

    public string AssetName { get; private set; } = string.Empty;

    public string UIGroupName { get; private set; } = string.Empty;

    public bool AllowMultiInstance { get; private set; }

    public bool PauseCoveredUIForm { get; private set; }

    public override bool ParseDataRow(object dataRowSegment, object? dataTableUserData)
    {
        if (dataRowSegment is not TextDataRowSegment text)
        {
            return false;
        }

        var columns = text.ToString().Split('\t');
        m_Id = int.Parse(columns[1].Trim('"'), CultureInfo.InvariantCulture);
        AssetName = columns[3].Trim('"');
        UIGroupName = columns[4].Trim('"');
        AllowMultiInstance = bool.Parse(columns[5].Trim('"'));
        PauseCoveredUIForm = bool.Parse(columns[6].Trim('"'));
        return true;
    }
}

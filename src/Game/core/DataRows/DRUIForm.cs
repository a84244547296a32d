namespace Wrecktown.Game.Core.DataRows;

/// <summary>A screen form: its layout asset, its group and how it stacks.</summary>
public sealed class DRUIForm : ColumnDataRow
{
    /// <summary>Asset name for <see cref="AssetUtility.GetUIFormAsset"/>.</summary>
    public string AssetName { get; private set; } = string.Empty;

    /// <summary>The form group the form opens in.</summary>
    public string UIGroupName { get; private set; } = string.Empty;

    /// <summary>More than one copy may be open.</summary>
    public bool AllowMultiInstance { get; private set; }

    /// <summary>Forms covered by this one are paused.</summary>
    public bool PauseCoveredUIForm { get; private set; }

    protected override void ReadColumns(ref DataRowColumns columns)
    {
        AssetName = columns.ReadString();
        UIGroupName = columns.ReadString();
        AllowMultiInstance = columns.ReadBool();
        PauseCoveredUIForm = columns.ReadBool();
    }
}

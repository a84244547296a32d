namespace Wrecktown.Game.Core.DataRows;

/// <summary>A piece of music.</summary>
public sealed class DRMusic : ColumnDataRow
{
    /// <summary>Asset name for <see cref="AssetUtility.GetMusicAsset"/>.</summary>
    public string AssetName { get; private set; } = string.Empty;

    protected override void ReadColumns(ref DataRowColumns columns)
    {
        AssetName = columns.ReadString();
    }
}

namespace Wrecktown.Game.Core.DataRows;

/// <summary>An interface sound.</summary>
public sealed class DRUISound : ColumnDataRow
{
    /// <summary>Asset name for <see cref="AssetUtility.GetUISoundAsset"/>.</summary>
    public string AssetName { get; private set; } = string.Empty;

    /// <summary>Playing priority.</summary>
    public int Priority { get; private set; }

    /// <summary>Volume within the sound group.</summary>
    public float Volume { get; private set; }

    protected override void ReadColumns(ref DataRowColumns columns)
    {
        AssetName = columns.ReadString();
        Priority = columns.ReadInt();
        Volume = columns.ReadFloat();
    }
}

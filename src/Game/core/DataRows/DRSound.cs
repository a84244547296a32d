namespace Wrecktown.Game.Core.DataRows;

/// <summary>A game sound and how it plays.</summary>
public sealed class DRSound : ColumnDataRow
{
    /// <summary>Asset name for <see cref="AssetUtility.GetSoundAsset"/>.</summary>
    public string AssetName { get; private set; } = string.Empty;

    /// <summary>Playing priority.</summary>
    public int Priority { get; private set; }

    /// <summary>Plays in a loop.</summary>
    public bool Loop { get; private set; }

    /// <summary>Volume within the sound group, 0–1.</summary>
    public float Volume { get; private set; }

    /// <summary>0 flat, 1 fully positional.</summary>
    public float SpatialBlend { get; private set; }

    /// <summary>Greatest hearing distance of a positional sound; carried in the row only.</summary>
    public float MaxDistance { get; private set; }

    protected override void ReadColumns(ref DataRowColumns columns)
    {
        AssetName = columns.ReadString();
        Priority = columns.ReadInt();
        Loop = columns.ReadBool();
        Volume = columns.ReadFloat();
        SpatialBlend = columns.ReadFloat();
        MaxDistance = columns.ReadFloat();
    }
}

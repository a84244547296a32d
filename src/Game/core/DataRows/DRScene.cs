namespace Wrecktown.Game.Core.DataRows;

/// <summary>A scene (id 1 menu, 2 play scene, 3 load relay): its asset name and the music that belongs to it.</summary>
public sealed class DRScene : ColumnDataRow
{
    /// <summary>Asset name for <see cref="AssetUtility.GetSceneAsset"/>.</summary>
    public string AssetName { get; private set; } = string.Empty;

    /// <summary>A music id; carried in the row only.</summary>
    public int BackgroundMusicId { get; private set; }

    protected override void ReadColumns(ref DataRowColumns columns)
    {
        AssetName = columns.ReadString();
        BackgroundMusicId = columns.ReadInt();
    }
}

using Wrecktown.Framework.DataTables;

namespace Wrecktown.Game.Core.DataRows;

/// <summary>A game sound and how it plays.</summary>
public sealed class DRSound : DataRowBase
{
    private int m_Id;

    public override int Id => m_Id;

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
                Loop = columns.ReadBool();
                Volume = columns.ReadFloat();
                SpatialBlend = columns.ReadFloat();
                MaxDistance = columns.ReadFloat();
                return true;
            case BinaryDataRowSegment binary:
                var reader = binary.Reader;
                m_Id = reader.Read7BitInt32();
                AssetName = reader.ReadPoolString(dataTableUserData);
                Priority = reader.Read7BitInt32();
                Loop = reader.ReadBoolean();
                Volume = reader.ReadSingle();
                SpatialBlend = reader.ReadSingle();
                MaxDistance = reader.ReadSingle();
                return true;
            default:
                return DataTableExtension.RefuseSegment(dataRowSegment);
        }
    }
}

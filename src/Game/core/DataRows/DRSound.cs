using Wrecktown.Framework.Sound;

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

    private string? m_AssetPath;
    private PlaySoundParams? m_Params;

    /// <summary>The row's sound asset path, made once: sound 2 follows nearly every spawn and blast.</summary>
    internal string AssetPath => m_AssetPath ??= AssetUtility.GetSoundAsset(AssetName);

    /// <summary>
    /// The row's playing parameters, made once and never changed (the sound player keeps a copy of its own). The
    /// row's greatest distance stays in the row; the player's own distances apply.
    /// </summary>
    internal PlaySoundParams PlayParams => m_Params ??= new PlaySoundParams
    {
        Priority = Priority,
        Loop = Loop,
        VolumeInSoundGroup = Volume,
        SpatialBlend = SpatialBlend,
    };

    protected override void ReadColumns(ref DataRowColumns columns)
    {
        m_AssetPath = null;
        m_Params = null;
        AssetName = columns.ReadString();
        Priority = columns.ReadInt();
        Loop = columns.ReadBool();
        Volume = columns.ReadFloat();
        SpatialBlend = columns.ReadFloat();
        MaxDistance = columns.ReadFloat();
    }
}

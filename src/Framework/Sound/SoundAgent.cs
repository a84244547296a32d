using System.Numerics;
using Wrecktown.Engine.Audio;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Framework.Sound;

/// <summary>
/// One playing slot of a sound group and the sound it holds, if any: its serial id, priority, volume in the group,
/// position and the backend voice. A slot is free again when its voice has stopped. Main thread only.
/// </summary>
public sealed class SoundAgent
{
    private float m_VolumeInSoundGroup = 1f;
    private bool m_MuteInSoundGroup;

    internal SoundAgent(SoundGroup group, int index)
    {
        Group = group;
        Index = index;
    }

    public SoundGroup Group { get; }

    /// <summary>The slot's place in its group.</summary>
    public int Index { get; }

    /// <summary>Holds a sound that has not stopped yet (it may be fading out or paused).</summary>
    public bool IsOccupied => Voice != null;

    /// <summary>The serial id of the sound held; 0 when free.</summary>
    public int SerialId { get; private set; }

    public string? SoundAssetName { get; private set; }

    public AudioVoice? Voice { get; private set; }

    /// <summary>The playing priority the sound was requested with.</summary>
    public int Priority { get; private set; }

    public float VolumeInSoundGroup
    {
        get => m_VolumeInSoundGroup;
        set
        {
            m_VolumeInSoundGroup = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Group.Player.Refresh(this);
        }
    }

    public bool MuteInSoundGroup
    {
        get => m_MuteInSoundGroup;
        set
        {
            m_MuteInSoundGroup = value;
            Group.Player.Refresh(this);
        }
    }

    public float PanStereo { get; private set; }

    public float SpatialBlend { get; private set; }

    public float MinDistance { get; private set; }

    public float MaxDistance { get; private set; }

    /// <summary>The node the sound follows; null when none was given or the node is gone.</summary>
    public SceneNode? BindingNode { get; internal set; }

    /// <summary>Where the sound is: the binding node's last position or the position it was played at.</summary>
    public Vector3 WorldPosition { get; internal set; }

    /// <summary>Has a place in the world; a positional sound without one is heard at the listener.</summary>
    public bool HasWorldPosition { get; private set; }

    public object? UserData { get; private set; }

    /// <summary>Fading out towards its stop.</summary>
    public bool IsStopping => Voice?.IsStopping ?? false;

    /// <summary>What reaches the device: sound volume × group volume × distance gain × fade, 0 when muted.</summary>
    public float EffectiveVolume => Voice?.EffectiveVolume ?? 0f;

    /// <summary>Order of starting within the player; the older of two equals is replaced first.</summary>
    internal long StartOrder { get; private set; }

    internal void Assign(int serialId, string soundAssetName, PlaySoundParams p, SceneNode? bindingNode, Vector3? worldPosition, object? userData, long startOrder)
    {
        SerialId = serialId;
        SoundAssetName = soundAssetName;
        Priority = p.Priority;
        m_VolumeInSoundGroup = float.IsNaN(p.VolumeInSoundGroup) ? 0f : Math.Clamp(p.VolumeInSoundGroup, 0f, 1f);
        m_MuteInSoundGroup = p.MuteInSoundGroup;
        PanStereo = float.IsNaN(p.PanStereo) ? 0f : Math.Clamp(p.PanStereo, -1f, 1f);
        SpatialBlend = float.IsNaN(p.SpatialBlend) ? 0f : Math.Clamp(p.SpatialBlend, 0f, 1f);
        MinDistance = p.MinDistance;
        MaxDistance = p.MaxDistance;
        BindingNode = bindingNode;
        HasWorldPosition = bindingNode != null || worldPosition.HasValue;
        WorldPosition = bindingNode?.Position ?? worldPosition ?? default;
        UserData = userData;
        StartOrder = startOrder;
    }

    internal void Attach(AudioVoice voice) => Voice = voice;

    internal void Clear()
    {
        SerialId = 0;
        SoundAssetName = null;
        Voice = null;
        Priority = 0;
        BindingNode = null;
        HasWorldPosition = false;
        UserData = null;
    }

    public override string ToString() =>
        Voice == null ? $"{Group.Name}[{Index}] free" : $"{Group.Name}[{Index}] #{SerialId} {SoundAssetName} p{Priority}";
}

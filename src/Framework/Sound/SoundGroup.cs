using Wrecktown.Engine.Audio;

namespace Wrecktown.Framework.Sound;

/// <summary>
/// A named set of playing slots with one mute flag and one volume for all its sounds. A full group makes room for
/// a new sound by replacing a sound that is fading out, else its least important sound (the highest priority
/// number, the oldest of equals) when the new one is more important (or as important, unless
/// <see cref="AvoidBeingReplacedBySamePriority"/>); otherwise the new sound is refused. Main thread only.
/// </summary>
public sealed class SoundGroup
{
    private readonly SoundAgent[] m_Agents;
    private bool m_Mute;
    private float m_Volume = 1f;

    internal SoundGroup(SoundPlayer player, string name, int slotCount)
    {
        Player = player;
        Name = name;
        m_Agents = new SoundAgent[slotCount];
        for (int i = 0; i < slotCount; i++)
        {
            m_Agents[i] = new SoundAgent(this, i);
        }
    }

    public string Name { get; }

    public SoundPlayer Player { get; }

    /// <summary>How many sounds the group plays at most at once.</summary>
    public int SlotCount => m_Agents.Length;

    public IReadOnlyList<SoundAgent> Agents => m_Agents;

    /// <summary>Slots holding a sound (playing, paused or fading out).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var a in m_Agents)
            {
                if (a.IsOccupied)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>A new sound of the same priority is refused instead of replacing the oldest one.</summary>
    public bool AvoidBeingReplacedBySamePriority { get; set; }

    /// <summary>Silences every sound of the group at once; they keep playing on.</summary>
    public bool Mute
    {
        get => m_Mute;
        set
        {
            m_Mute = value;
            Player.Refresh(this);
        }
    }

    /// <summary>Multiplies the volume of every sound of the group; 0–1, clamped.</summary>
    public float Volume
    {
        get => m_Volume;
        set
        {
            m_Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Player.Refresh(this);
        }
    }

    /// <summary>Clips of this group are decoded while they play (music) rather than once at load.</summary>
    public bool StreamClips { get; set; }

    /// <summary>The clock fades of this group run on.</summary>
    public AudioTimeBase FadeTimeBase { get; set; } = AudioTimeBase.Game;

    /// <summary>Stops every sound of the group, fading out over <paramref name="fadeOutSeconds"/>.</summary>
    public void StopAllLoadedSounds(float fadeOutSeconds = 0f)
    {
        foreach (var agent in m_Agents)
        {
            if (agent.IsOccupied)
            {
                Player.StopSound(agent.SerialId, fadeOutSeconds);
            }
        }
    }

    public override string ToString() => $"{Name} ({PlayingCount}/{SlotCount})";

    /// <summary>The slot a new sound of <paramref name="priority"/> goes to, or null when it is refused.</summary>
    internal SoundAgent? PickSlot(int priority)
    {
        SoundAgent? stopping = null;
        SoundAgent? weakest = null;
        foreach (var agent in m_Agents)
        {
            if (!agent.IsOccupied)
            {
                return agent;
            }

            if (agent.IsStopping)
            {
                if (stopping == null || agent.EffectiveVolume < stopping.EffectiveVolume)
                {
                    stopping = agent;
                }

                continue;
            }

            if (weakest == null || agent.Priority > weakest.Priority
                || (agent.Priority == weakest.Priority && agent.StartOrder < weakest.StartOrder))
            {
                weakest = agent;
            }
        }

        if (stopping != null)
        {
            return stopping;
        }

        if (weakest == null)
        {
            return null;
        }

        if (priority < weakest.Priority || (priority == weakest.Priority && !AvoidBeingReplacedBySamePriority))
        {
            return weakest;
        }

        return null;
    }
}

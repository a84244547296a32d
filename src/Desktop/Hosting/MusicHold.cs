using Wrecktown.Engine.Audio;
using Wrecktown.Framework.Sound;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// Holds the game's music while the window is minimised and carries it on where it was when the window comes back.
/// Music that starts while held is held too. Main thread only.
/// </summary>
internal sealed class MusicHold
{
    /// <summary>The sound group whose sounds are held.</summary>
    public const string GroupName = "Music";

    private readonly List<int> m_Held = new();

    /// <summary>The music is held now.</summary>
    public bool Holding { get; private set; }

    /// <summary>Called once a frame with whether the music should be held.</summary>
    public void Apply(SoundPlayer? sound, bool hold)
    {
        var group = sound?.GetSoundGroup(GroupName);
        if (sound == null || group == null)
        {
            return;
        }

        if (hold)
        {
            Holding = true;
            var agents = group.Agents;
            for (int i = 0; i < agents.Count; i++)
            {
                var agent = agents[i];
                if (agent.Voice is { State: AudioVoiceState.Playing } && !agent.IsStopping && sound.PauseSound(agent.SerialId))
                {
                    m_Held.Add(agent.SerialId);
                }
            }

            return;
        }

        if (!Holding)
        {
            return;
        }

        Holding = false;
        foreach (int serialId in m_Held)
        {
            sound.ResumeSound(serialId);
        }

        m_Held.Clear();
    }
}

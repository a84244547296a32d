using Wrecktown.Engine.Scene;
using Wrecktown.Game.Core;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// The magnet: its hum (a looping row) is asked for at once and then every second while the finger holds it.
/// The hum follows the magnet's node and ends with it; a request while this magnet's hum still plays does not
/// start a second one, so the loops never stack. Main thread only.
/// </summary>
public sealed class Cili : Behaviour
{
    private const int HumSound = 6;

    private int? m_Hum;

    protected override void Start() => InvokeRepeating(nameof(Sound), 0f, 1f);

    /// <summary>How many times <see cref="Sound"/> has run.</summary>
    public int SoundCalls { get; private set; }

    public void Sound()
    {
        SoundCalls++;
        var sound = GameEntry.Sound;
        if (sound == null)
        {
            return;
        }

        // Still loading or playing: the running loop carries on.
        if (m_Hum is int id && (sound.IsLoadingSound(id) || sound.GetSoundAgent(id) is { IsStopping: false } agent && agent.SerialId == id))
        {
            return;
        }

        m_Hum = sound.PlaySound(HumSound, Node);
    }
}

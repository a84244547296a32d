using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;
using Wrecktown.Game.Core;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// The implosion bomb. The first destructible body to touch it starts the implosion: for 0.1 s every destructible
/// body that arrives is pulled to <see cref="Point"/> over 1 s; 1.2 s after each pull the blast <see cref="Explode"/>
/// is switched on, and 1 s after the first blast the bomb and its blast are gone. The pulled bodies share out a small
/// cloud around the point instead of piling into it. A bomb nothing reaches plays its
/// sounds at 1.2 s and stays. Main thread only.
/// </summary>
public sealed class Xifuzhadan : Behaviour
{
    /// <summary>Seconds a pulled body takes to reach <see cref="Point"/>.</summary>
    public const float PullSeconds = 1f;

    /// <summary>Seconds after the first contact during which further bodies are pulled too.</summary>
    public const float PullWindow = 0.1f;

    /// <summary>Seconds from a contact to the blast.</summary>
    public const float BlastDelay = 1.2f;

    /// <summary>Seconds the blast lasts before the bomb is destroyed.</summary>
    public const float BlastSeconds = 1f;

    /// <summary>Set 0.1 s after the first pull; blocks further pulls until the blast.</summary>
    public bool OnceExplode;

    /// <summary>The centre toward which destructible bodies are pulled; a child of the template.</summary>
    public SceneNode? Point;

    /// <summary>The blast, inactive in the template, tagged "Suoxiaobaozha"; a child of the template.</summary>
    public SceneNode? Explode;

    /// <summary>Radius around <see cref="Point"/> over which the pulled bodies are shared out (<see cref="PullSpread"/>).</summary>
    public float Spread = 45f;

    private int m_Pulled;

    /// <summary>Plays the bomb's rumble and bang; called by name at 1.2 s.</summary>
    public void Sound()
    {
        var sound = GameEntry.Sound;
        if (sound == null)
        {
            return;
        }

        sound.PlaySound(2, Node);
        sound.PlaySound(4, Node);
    }

    /// <summary>Closes the pull window; called by name.</summary>
    public void Xifu() => OnceExplode = true;

    /// <summary>Switches the blast on and schedules the end; called by name.</summary>
    public void SendEvent()
    {
        Explode?.SetActive(true);
        OnceExplode = false;
        Invoke(nameof(Des), BlastSeconds);
    }

    /// <summary>Destroys the bomb with its blast; called by name.</summary>
    public void Des() => Destroy(Node);

    protected override void Start() => Invoke(nameof(Sound), BlastDelay);

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.Node;
        if (body.Tag != DestructionService.DestructibleTag || OnceExplode)
        {
            return;
        }

        if (Point != null)
        {
            body.TweenMove(Point.Position + PullSpread.Offset(m_Pulled++, Spread), PullSeconds);
        }

        Invoke(nameof(SendEvent), BlastDelay);
        Invoke(nameof(Xifu), PullWindow);
    }
}

using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// What the UFO drops: a glowing pod that the UFO sends to the ground in 3 s. When it lands the pod goes dark and
/// its blast switches on; 1.5 s later the whole object destroys itself, so every drop ends 4.5 s after it was made,
/// whether or not the UFO still exists. Main thread only.
/// </summary>
public sealed class FeijiAttack : Behaviour
{
    /// <summary>Seconds from the drop to the landing (the UFO's fall tween).</summary>
    public const float FallSeconds = Feiji.DropSeconds;

    /// <summary>Seconds the blast shows before the object is gone.</summary>
    public const float BlastSeconds = 1.5f;

    /// <summary>The falling pod; switched off on landing.</summary>
    public SceneNode? Pod;

    /// <summary>The blast on the ground, inactive until the landing.</summary>
    public SceneNode? Blast;

    /// <summary>Switches from the pod to the blast; called by name when the fall ends.</summary>
    public void Land()
    {
        Pod?.SetActive(false);
        Blast?.SetActive(true);
        Invoke(nameof(Des), BlastSeconds);
    }

    /// <summary>Destroys the object; called by name.</summary>
    public void Des() => Destroy(Node);

    // Counted from the copy's creation, the frame the UFO starts its fall, so the blast comes as it lands.
    protected override void Awake() => Invoke(nameof(Land), FallSeconds);
}

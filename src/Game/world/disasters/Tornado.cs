using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// The tornado: lives 7 s and pulls every body that enters its funnel to <see cref="Into"/> over 1 s, except the
/// bodies named "House" and those tagged "Ground". Each body is drawn to its own place in the funnel around
/// <see cref="Into"/>, within <see cref="Spread"/> (<see cref="PullSpread"/>). Main thread only.
/// </summary>
public sealed class Tornado : Behaviour
{
    /// <summary>How long the tornado lives, in seconds.</summary>
    public const float Lifetime = 7f;

    /// <summary>Seconds a pulled body takes to reach <see cref="Into"/>.</summary>
    public const float PullSeconds = 1f;

    /// <summary>The point inside the funnel toward which bodies are pulled; a child of the template.</summary>
    public SceneNode? Into;

    /// <summary>Radius around <see cref="Into"/> over which the pulled bodies are shared out.</summary>
    public float Spread = 40f;

    private int m_Pulled;

    /// <summary>Destroys the tornado; called by name.</summary>
    public void Des() => Destroy(Node);

    protected override void Start() => Invoke(nameof(Des), Lifetime);

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.Node;
        if (body.Name == DisasterNames.House || body.Tag == DisasterNames.GroundTag || Into == null)
        {
            return;
        }

        body.TweenMove(Into.Position + PullSpread.Offset(m_Pulled++, Spread), PullSeconds);
    }
}

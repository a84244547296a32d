using System.Numerics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// Leaves an effect behind where its disaster ends (an impact flash, dust settling, a last puff of smoke) so the
/// disaster does not just vanish. The effect is copied at the scene root and ends itself. Runs even while the
/// node is switched off. Main thread only.
/// </summary>
public sealed class Aftermath : Behaviour
{
    /// <summary>The effect template, copied once.</summary>
    public SceneNode? Effect;

    /// <summary>Seconds after the disaster starts.</summary>
    public float At;

    /// <summary>Where the effect goes, from the disaster's world position.</summary>
    public Vector3 Offset;

    /// <summary>Puts the effect on the ground (height 0) below the disaster instead.</summary>
    public bool OnGround;

    protected override void Start() => Invoke(nameof(Leave), At);

    public void Leave()
    {
        if (Effect == null)
        {
            return;
        }

        var p = Node.Position + Offset;
        if (OnGround)
        {
            p.Y = 0;
        }

        Instantiate(Effect, p, Quaternion.Identity);
    }
}

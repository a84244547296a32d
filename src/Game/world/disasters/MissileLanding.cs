using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Core;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// Ends a missile when its one-second dive is over. One that hit a building was switched off by its contact
/// explosion and only goes; one that met nothing bursts on the ground in the same explosion. Runs even while the
/// node is switched off. Main thread only.
/// </summary>
public sealed class MissileLanding : Behaviour
{
    /// <summary>Seconds of the dive.</summary>
    public float FlightSeconds = 1f;

    /// <summary>How far above the ground the heart of a ground blast sits.</summary>
    public const float GroundBlastLift = 30f;

    protected override void Start() => Invoke(nameof(Land), FlightSeconds);

    public void Land()
    {
        if (Node.ActiveSelf)
        {
            var effect = Node.GetBehaviour<ContactExplosion>()?.DaodanExplosion;
            if (effect != null)
            {
                var p = Node.Position;
                // On the ground the blast's heart sits just above it instead of 100 below where the missile was.
                Instantiate(effect, new Vector3(p.X, p.Y - 100f + GroundBlastLift, p.Z), Node.Rotation);
            }

            GameEntry.Sound?.PlaySound(4);
        }

        Destroy(Node);
    }
}

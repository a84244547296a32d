using System.Numerics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>Turns its node steadily about a local axis: discs, funnels, rotors, rings. Main thread only.</summary>
public sealed class Spin : Behaviour
{
    public Vector3 Axis = Vector3.UnitY;

    public float DegreesPerSecond = 90f;

    protected override void Update()
    {
        float angle = DegreesPerSecond * (MathF.PI / 180f) * Time.DeltaTime;
        if (angle != 0)
        {
            Node.LocalRotation = Quaternion.Normalize(Node.LocalRotation * Quaternion.CreateFromAxisAngle(Axis, angle));
        }
    }
}

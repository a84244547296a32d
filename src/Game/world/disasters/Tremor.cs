using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// Shakes the camera ("Main Camera") gently for a while when it starts, then glides it back to its rest: the
/// ground trembling under an earthquake. A break's own shake may take over meanwhile. Main thread only.
/// </summary>
public sealed class Tremor : Behaviour
{
    public float Seconds = 4f;

    public float Strength = 3f;

    protected override void Start()
    {
        var camera = Find("Main Camera");
        camera?.TweenShakePosition(Seconds, new Vector3(Strength, Strength * 0.6f, Strength * 0.3f), 30, 90f, false)
            .OnComplete(() => camera.TweenLocalMove(Vector3.Zero, 0.5f));
    }
}

using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;

namespace Wrecktown.Game.World.Disasters;

/// <summary>The black hole: open for five seconds, then it shrinks to nothing in two and is gone. Main thread only.</summary>
public sealed class BlackHole : Behaviour
{
    protected override void Start() => Invoke(nameof(Back), 5f);

    public void Back()
    {
        Node.TweenScale(Vector3.Zero, 2f);
        Invoke(nameof(Des), 2f);
    }

    public void Des() => Destroy(Node);
}

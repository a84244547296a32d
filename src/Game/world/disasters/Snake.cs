using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;

namespace Wrecktown.Game.World.Disasters;

/// <summary>The sandworm: up for three seconds, then it sinks out of sight in two and is gone. Main thread only.</summary>
public sealed class Snake : Behaviour
{
    protected override void Start() => Invoke(nameof(Back), 3f);

    public void Back()
    {
        Node.TweenLocalMoveY(-400f, 2f);
        Invoke(nameof(Des), 2f);
    }

    public void Des() => Destroy(Node);
}

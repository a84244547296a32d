using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>The earthquake: five seconds of shaking ground. Main thread only.</summary>
public sealed class Dizhen : Behaviour
{
    protected override void Start() => Invoke(nameof(Des), 5f);

    public void Des() => Destroy(Node);
}

using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>The hammer: it comes down for a second and is gone. Main thread only.</summary>
public sealed class Chuizi : Behaviour
{
    protected override void Start() => Invoke(nameof(Des), 1f);

    public void Des() => Destroy(Node);
}

using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>The bomb: its blast and smoke last three seconds. Main thread only.</summary>
public sealed class Zhadan : Behaviour
{
    protected override void Start() => Invoke(nameof(Des), 3f);

    public void Des() => Destroy(Node);
}

using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>The lightning bolt: half a second. Main thread only.</summary>
public sealed class ThuderLight : Behaviour
{
    protected override void Start() => Invoke(nameof(Des), 0.5f);

    public void Des() => Destroy(Node);
}

using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>The sandstorm: it sweeps the city for seven seconds. Main thread only.</summary>
public sealed class Shachenbao : Behaviour
{
    protected override void Start() => Invoke(nameof(Des), 7f);

    public void Des() => Destroy(Node);
}

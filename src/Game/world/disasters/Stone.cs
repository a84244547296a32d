using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>The meteor stone: two seconds from the sky to the ground. Main thread only.</summary>
public sealed class Stone : Behaviour
{
    protected override void Start() => Invoke(nameof(Des), 2f);

    public void Des() => Destroy(Node);
}

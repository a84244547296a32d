using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// The cloud burst: the cloud drops from the sky to 276 in a second, rains for two, rises back to 600 in two
/// and is gone. Main thread only.
/// </summary>
public sealed class Cirrus : Behaviour
{
    protected override void Start()
    {
        var p = Node.Position;
        Node.TweenLocalMove(new Vector3(p.X, 276f, p.Z), 1f);
        Invoke(nameof(ChuxuBack), 3f);
    }

    public void ChuxuBack()
    {
        Node.TweenLocalMoveY(600f, 2f);
        Invoke(nameof(ChuxuDes), 2f);
    }

    public void ChuxuDes() => Destroy(Node);
}

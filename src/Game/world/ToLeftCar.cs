using System.Numerics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;

namespace Wrecktown.Game.World;

/// <summary>
/// A vehicle heading toward negative x: a slow 200 s pass, then a fast 4 s one, again and again, each starting from
/// where the vehicle first stood. Main thread only.
/// </summary>
public sealed class ToLeftCar : Behaviour
{
    private const float TargetX = -600f;

    /// <summary>The world position when the vehicle started; every pass begins here.</summary>
    public Vector3 FirstPoint;

    private Action? m_First;
    private Action? m_Next;

    public void FirstMove()
    {
        Node.Position = FirstPoint;
        Node.TweenMoveX(TargetX, 200f).OnComplete(m_Next ??= NextMove);
    }

    public void NextMove()
    {
        Node.Position = FirstPoint;
        Node.TweenMoveX(TargetX, 4f).OnComplete(m_First ??= FirstMove);
    }

    protected override void Start()
    {
        FirstPoint = Node.Position;

        // Both callbacks made with the city, not at the end of the first pass (a frame of play).
        m_First ??= FirstMove;
        m_Next ??= NextMove;
        FirstMove();
    }
}

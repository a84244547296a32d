using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;

namespace Wrecktown.Engine.Tests.Physics;

/// <summary>
/// A settled piece woken where it lies settles again sooner than a thrown one may (it is not at the top of a
/// flight); one whose support went away still falls and lands before it settles.
/// </summary>
public sealed class ResettleTests : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly GameEngine m_Engine = new();
    private readonly Rigidbody m_Lower;
    private readonly Rigidbody m_Upper;

    public ResettleTests()
    {
        m_Engine.Physics.MultiThreaded = false;
        var scene = m_Engine.Scenes.CreateScene("Test");
        var ground = scene.CreateNode("Ground");
        ground.LocalPosition = new Vector3(0, -5, 0);
        ground.AddBehaviour<BoxCollider>().Size = new Vector3(400, 10, 400);
        m_Lower = Box(scene, new Vector3(0, 2f, 0));
        m_Upper = Box(scene, new Vector3(0, 6.05f, 0));
    }

    public void Dispose() => m_Engine.Physics.Dispose();

    public static TheoryData<bool, bool> Quick => new()
    {
        // quick re-settling, settled again nine frames after the wake
        { true, true },
        { false, false },
    };

    [Theory]
    [MemberData(nameof(Quick))]
    public void A_piece_woken_where_it_lies_settles_again(bool quick, bool settledSoon)
    {
        m_Engine.Physics.QuickResettle = quick;
        m_Engine.StepFrames(60, Dt);
        Assert.True(m_Lower.IsSleeping && m_Upper.IsSleeping, "the stack settled");
        var before = m_Upper.Node.Position;

        int settled = m_Engine.Physics.SettledBodyCount;
        m_Upper.WakeUp();
        Assert.True(m_Engine.Physics.SettledBodyCount < settled, "woken");
        m_Engine.StepFrames(9, Dt);
        Assert.Equal(settledSoon, m_Upper.IsSleeping);

        m_Engine.StepFrames(9, Dt);
        Assert.True(m_Upper.IsSleeping, "settled at the full settling time in any case");
        Assert.True(Vector3.Distance(before, m_Upper.Node.Position) < PhysicsWorld.SettleDrift, "it stayed where it lay");
    }

    public static TheoryData<bool> Settings => new() { true, false };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_piece_whose_support_went_away_falls_before_it_settles(bool quick)
    {
        m_Engine.Physics.QuickResettle = quick;
        m_Engine.StepFrames(60, Dt);
        Assert.True(m_Upper.IsSleeping, "the stack settled");

        // The lower piece taken away (as the pool takes its oldest piece): the upper one lands on the ground.
        m_Lower.Node.SetActive(false);
        m_Engine.StepFrames(60, Dt);
        Assert.True(m_Upper.IsSleeping, "settled on the ground");
        Assert.InRange(m_Upper.Node.Position.Y, 1.5f, 2.5f);
    }

    private static Rigidbody Box(Wrecktown.Engine.Scene.Scene scene, Vector3 at)
    {
        var n = scene.CreateNode("Piece");
        n.LocalPosition = at;
        n.AddBehaviour<BoxCollider>().Size = new Vector3(4);
        var rb = n.AddBehaviour<Rigidbody>();
        rb.Mass = 2;
        return rb;
    }
}

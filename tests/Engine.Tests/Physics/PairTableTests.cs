using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;

namespace Wrecktown.Engine.Tests.Physics;

/// <summary>
/// The broad phase's table of pairs doubles into a new array once half full. Pieces thrown far and fast leave
/// stale pairs behind them; swept near the line, the table keeps its size and the solver allocates nothing.
/// </summary>
[Collection(nameof(AllocationCountCollection))]
public sealed class PairTableTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private const int Side = 34;

    private readonly GameEngine m_Engine = new();
    private readonly List<Rigidbody> m_Pieces = new();

    public PairTableTests()
    {
        m_Engine.Physics.MultiThreaded = false;
        var scene = m_Engine.Scenes.CreateScene("Test");
        var ground = scene.CreateNode("Ground");
        ground.LocalPosition = new Vector3(0, -5, 0);
        ground.AddBehaviour<BoxCollider>().Size = new Vector3(6000, 10, 6000);
        for (int i = 0; i < Side * Side; i++)
        {
            var n = scene.CreateNode("Piece");
            n.AddBehaviour<BoxCollider>().Size = new Vector3(3);
            var rb = n.AddBehaviour<Rigidbody>();
            rb.Mass = 1;
            m_Pieces.Add(rb);
        }

        // Apart from the start: pieces made all in one place would fill the table with pairs of each other.
        Throw(0, speed: 0f);
    }

    public void Dispose() => m_Engine.Physics.Dispose();

    public static TheoryData<bool, bool> Cases => new()
    {
        // swept, the table keeps its size
        { true, true },
        { false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pieces_thrown_far_again_and_again_keep_the_pair_table_its_size(bool swept, bool keepsSize)
    {
        var physics = m_Engine.Physics;
        physics.SweepsPairTable = swept;
        m_Engine.Step(Dt);
        physics.ReserveSolver(SolverReserve.For(m_Pieces.Count));
        int slots = physics.PairTable.Slots;
        long solver = physics.SolverAllocatedBytes;
        int most = 0;
        for (int round = 0; round < 3; round++)
        {
            Throw(round);
            for (int f = 0; f < 90; f++)
            {
                m_Engine.Step(Dt);
                most = Math.Max(most, physics.PairTable.Pairs);
            }
        }

        if (keepsSize)
        {
            Assert.Equal(slots, physics.PairTable.Slots);
            Assert.True(physics.PairTableSweeps > 0, "the table came near its line");
            Assert.True(physics.SolverAllocatedBytes == solver, $"{physics.SolverAllocatedBytes - solver} bytes in the solver, {most} pairs at most");
        }
        else
        {
            Assert.True(most > slots / 2, $"the fixture reaches the doubling line without the sweep ({most} pairs)");
        }
    }

    public static TheoryData<string> PassiveShapes => new() { "trigger", "query-only" };

    /// <summary>
    /// A volume over all the pieces that touches nothing adds no pair (its overlaps are found by queries); made solid
    /// again, it holds up what falls onto it.
    /// </summary>
    [Theory]
    [MemberData(nameof(PassiveShapes))]
    public void A_shape_that_touches_nothing_adds_no_pairs(string kind)
    {
        var physics = m_Engine.Physics;
        m_Engine.StepFrames(30, Dt);
        int before = physics.PairTable.Pairs;

        var volume = m_Engine.Scenes.ActiveScene.CreateNode("Volume");
        volume.LocalPosition = new Vector3(0, 6, 0);
        var box = volume.AddBehaviour<BoxCollider>();
        box.Size = new Vector3(Side * 8f, 12, Side * 8f);
        box.IsTrigger = kind == "trigger";
        box.QueryOnly = kind == "query-only";
        m_Engine.StepFrames(2, Dt);
        Assert.Equal(before, physics.PairTable.Pairs);

        // Solid: a piece dropped from above comes to rest on its top.
        box.IsTrigger = false;
        box.QueryOnly = false;
        var piece = m_Pieces[0].Node;
        piece.LocalPosition = new Vector3(0, 30, 0);
        m_Engine.StepFrames(90, Dt);
        Assert.InRange(piece.LocalPosition.Y, 12f, 20f);
    }

    /// <summary>A grid of pieces low over the ground, each thrown hard along the ground in its own direction.</summary>
    private void Throw(int round, float speed = 80f)
    {
        var rng = new Random(round + 1);
        for (int i = 0; i < m_Pieces.Count; i++)
        {
            var node = m_Pieces[i].Node;
            node.LocalPosition = new Vector3((i % Side * 7f) - (Side * 3.5f), 2f + (i % 3 * 4f), (i / Side * 7f) - (Side * 3.5f));
            node.LocalRotation = Quaternion.Identity;
            float angle = (float)(rng.NextDouble() * Math.Tau);
            m_Pieces[i].Velocity = new Vector3(MathF.Cos(angle) * speed, speed / 8f, MathF.Sin(angle) * speed);
        }
    }
}

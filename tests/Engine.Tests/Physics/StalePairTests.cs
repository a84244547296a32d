using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;

namespace Wrecktown.Engine.Tests.Physics;

/// <summary>
/// The pair table is checked a share a step for pairs gone stale (pieces flown apart, both asleep), so the narrow
/// phase stops visiting them; a pair dropped while its pieces lay still must come back when they move again.
/// </summary>
public sealed class StalePairTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private const int Side = 12;

    private readonly GameEngine m_Engine = new();
    private readonly List<Rigidbody> m_Pieces = new();

    public StalePairTests()
    {
        m_Engine.Physics.MultiThreaded = false;
        var scene = m_Engine.Scenes.CreateScene("Test");
        var ground = scene.CreateNode("Ground");
        ground.LocalPosition = new Vector3(0, -5, 0);
        ground.AddBehaviour<BoxCollider>().Size = new Vector3(4000, 10, 4000);
        for (int i = 0; i < Side * Side; i++)
        {
            var n = scene.CreateNode("Piece");
            n.LocalPosition = new Vector3((i % Side * 3.05f) - (Side * 1.5f), 1.6f, (i / Side * 3.05f) - (Side * 1.5f));
            n.AddBehaviour<BoxCollider>().Size = new Vector3(3);
            var rb = n.AddBehaviour<Rigidbody>();
            rb.Mass = 1;
            m_Pieces.Add(rb);
        }
    }

    public void Dispose() => m_Engine.Physics.Dispose();

    public static TheoryData<int, bool> Checks => new()
    {
        // 128ths of the table a step, the stale pairs gone within a third of a second
        { PhysicsWorld.DefaultPairChecksPerStep, true },
        { 0, false },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Pairs_of_pieces_lying_still_leave_the_table_within_a_few_steps(int checks, bool gone)
    {
        var physics = m_Engine.Physics;

        // Settled side by side on the ground (static to the solver), at the library's own pace meanwhile.
        physics.PairChecksPerStep = 0;
        m_Engine.StepFrames(30, Dt);
        Assert.Equal(m_Pieces.Count, physics.SettledBodyCount);
        int still = physics.PairTable.Pairs;
        Assert.True(still > m_Pieces.Count * 2, $"neighbours pair up ({still} pairs)");

        physics.PairChecksPerStep = checks;
        m_Engine.StepFrames(20, Dt);
        int left = physics.PairTable.Pairs;
        if (gone)
        {
            Assert.True(left < still / 4, $"{left} of {still} pairs left");
        }
        else
        {
            Assert.True(left > still / 2, $"the library alone keeps them for seconds ({left} of {still} left)");
        }
    }

    public static TheoryData<int> CheckCounts => new() { PhysicsWorld.DefaultPairChecksPerStep, 0 };

    [Theory]
    [MemberData(nameof(CheckCounts))]
    public void Pieces_woken_after_their_pairs_were_dropped_land_on_the_ground_again(int checks)
    {
        var physics = m_Engine.Physics;
        physics.PairChecksPerStep = checks;

        // At rest long enough to settle, and for the whole table to be checked many times over.
        m_Engine.StepFrames(120, Dt);
        Assert.Equal(m_Pieces.Count, physics.SettledBodyCount);

        foreach (var rb in m_Pieces)
        {
            rb.Velocity = new Vector3(0, 60f, 0);
        }

        m_Engine.StepFrames(120, Dt);
        foreach (var rb in m_Pieces)
        {
            Assert.InRange(rb.Node.Position.Y, 1f, 2.5f);
        }
    }
}

using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Tests.Physics;

/// <summary>
/// Piles of boxes dropped again and again: the solver library merges and splits islands of the pile's bodies and
/// makes and drops their contacts. With its sets reserved up front, none of that allocates once the first pile has
/// come down.
/// </summary>
[Collection(nameof(AllocationCountCollection))]
public sealed class SolverReserveTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private const int Boxes = 240;

    // Prime to the number of boxes: each a different order of the same places.
    private static readonly int[] s_Orders = [1, 7, 11, 13];

    private readonly GameEngine m_Engine = new();
    private readonly List<SceneNode> m_Boxes = new();

    public SolverReserveTests()
    {
        m_Engine.Physics.MultiThreaded = false;
        var scene = m_Engine.Scenes.CreateScene("Test");
        AddGround();
        for (int i = 0; i < Boxes; i++)
        {
            var n = scene.CreateNode("Box");
            n.AddBehaviour<BoxCollider>().Size = new Vector3(4);
            n.AddBehaviour<Rigidbody>().Mass = 1;
            m_Boxes.Add(n);
        }

        Place(0);
    }

    /// <summary>As much as the pile of all the boxes needs: one island of all of them at worst.</summary>
    private static SolverReserve Needed => new(Contacts: Boxes * 4, IslandBodies: Boxes, BodyContacts: 24, SpareIslands: 8, FloorContacts: Boxes);

    public void Dispose() => m_Engine.Physics.Dispose();

    private void AddGround()
    {
        var ground = m_Engine.Scenes.ActiveScene.CreateNode("Ground");
        ground.Tag = "Ground";
        ground.LocalPosition = new Vector3(0, -5, 0);
        ground.AddBehaviour<BoxCollider>().Size = new Vector3(1000, 10, 1000);
    }

    public static TheoryData<string, bool> Cases => new()
    {
        // reserved how, allocates after the first pile
        { "at once", false },
        { "a part a frame", false },
        { "not", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Piles_falling_again_allocate_nothing_in_the_solver_once_reserved(string reserved, bool allocates)
    {
        var physics = m_Engine.Physics;
        m_Engine.Step(Dt);
        if (reserved == "at once")
        {
            physics.ReserveSolver(Needed);
        }
        else if (reserved == "a part a frame")
        {
            int frames = 1;
            while (!physics.ReserveSolverPart(Needed))
            {
                m_Engine.Step(Dt);
                frames++;
            }

            Assert.Equal(3, frames);
            Assert.Equal(Needed, physics.Reserve);
        }

        // The first piles: the ground's contact set, the library's per-thread scratch and the JIT.
        for (int round = 0; round < 4; round++)
        {
            Drop(round);
        }

        long solver = physics.SolverAllocatedBytes;
        long all = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 4; round < 7; round++)
        {
            Drop(round);
        }

        long inSolver = physics.SolverAllocatedBytes - solver;
        long total = GC.GetAllocatedBytesForCurrentThread() - all;
        if (allocates)
        {
            Assert.True(inSolver > 0, "without the reserve the solver grows its sets: the piles do form islands");
        }
        else
        {
            Assert.True(inSolver == 0, $"{inSolver} bytes in the solver");
            Assert.True(total == 0, $"{total} bytes in all");
        }
    }

    public static TheoryData<string> LaterChanges => new()
    {
        // A city set up again: a new ground, made after the reserve, under the next pile.
        "new ground",

        // Every box on its own, all falling asleep in the same step: as many islands at once as there are boxes.
        "boxes apart",

    };

    /// <summary>
    /// After warm piles, something the piles did not reach yet: the reserve covers it too, so the solver allocates
    /// nothing on this thread.
    /// </summary>
    [Theory]
    [MemberData(nameof(LaterChanges))]
    public void What_comes_after_the_warm_piles_allocates_nothing_in_the_solver(string change)
    {
        var physics = m_Engine.Physics;
        m_Engine.Step(Dt);
        physics.ReserveSolver(Needed);
        for (int round = 0; round < 4; round++)
        {
            Drop(round);
        }

        if (change == "new ground")
        {
            m_Engine.Scenes.Destroy(m_Engine.Scenes.FindWithTag("Ground")!);
            AddGround();
            m_Engine.Step(Dt);
        }

        long solver = physics.SolverAllocatedBytes;

        Drop(4, apart: change == "boxes apart");
        Drop(5, apart: change == "boxes apart");
        long inSolver = physics.SolverAllocatedBytes - solver;
        Assert.True(inSolver == 0, $"{inSolver} bytes in the solver");
    }

    [Fact]
    public void A_reserve_grows_nothing_back_when_asked_for_less()
    {
        var physics = m_Engine.Physics;
        m_Engine.Step(Dt);
        physics.ReserveSolver(Needed);
        Drop(0);
        Drop(1);
        Drop(2);
        physics.ReserveSolver(SolverReserve.For(Boxes / 4));
        Drop(3);

        long solver = physics.SolverAllocatedBytes;
        Drop(4);
        Drop(5);

        Assert.Equal(SolverReserve.For(Boxes / 4), physics.Reserve);
        Assert.Equal(0, physics.SolverAllocatedBytes - solver);
    }

    /// <summary>
    /// The boxes side by side in two layers just above the ground (low, so the broad phase's pair set keeps its
    /// size: it has a growth rule of its own), a different order each round so that the islands come out
    /// differently, then three seconds of falling, heaping and settling.
    /// </summary>
    private void Drop(int round, bool apart = false)
    {
        Place(round, apart);
        m_Engine.StepFrames(180, Dt);
    }

    private void Place(int round, bool apart = false)
    {
        if (apart)
        {
            // One layer, a box's width between any two.
            for (int i = 0; i < m_Boxes.Count; i++)
            {
                m_Boxes[i].LocalPosition = new Vector3((i % 16 * 9f) + round, 2.5f, i / 16 * 9f);
                m_Boxes[i].LocalRotation = Quaternion.Identity;
            }

            return;
        }

        const int Side = 12;
        int step = s_Orders[round % s_Orders.Length];
        for (int i = 0; i < m_Boxes.Count; i++)
        {
            int k = i * step % m_Boxes.Count;
            int x = k % Side;
            int z = k / Side % 10;
            int y = k / (Side * 10);
            m_Boxes[i].LocalPosition = new Vector3((x * 4.05f) + (round * 0.7f), 3 + (y * 4.5f), z * 4.05f);
            m_Boxes[i].LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f * round, 0.2f * (k % 3), 0);
        }
    }
}

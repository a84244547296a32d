using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Tests.Physics;

/// <summary>
/// A thin piece that a fast fall took wholly into the ground in one step (contacts are found once a step: at 420
/// units per second a piece moves 7 units between two looks), with a pile on it: the ground pushes it back out, on
/// one thread or many, and it does not come to rest inside.
/// </summary>
public sealed class EmbeddedPieceTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly GameEngine m_Engine = new();

    public void Dispose() => m_Engine.Physics.Dispose();

    public static TheoryData<int, bool> Piles => new()
    {
        // pieces on top, multi-threaded
        { 0, false },
        { 6, false },
        { 12, false },
        { 12, true },
    };

    [Theory]
    [MemberData(nameof(Piles))]
    public void A_piece_sunk_into_the_ground_comes_back_out(int onTop, bool multiThreaded)
    {
        var physics = m_Engine.Physics;
        physics.MultiThreaded = multiThreaded;
        physics.MultiThreadThreshold = 0;
        var scene = m_Engine.Scenes.CreateScene("Test");
        var ground = scene.CreateNode("Ground");
        ground.LocalPosition = new Vector3(0, -100, 0);
        ground.AddBehaviour<BoxCollider>().Size = new Vector3(400, 200, 400);

        // Its top half a unit under the surface.
        var sunk = Piece(scene, new Vector3(0, -2f, 0), new Vector3(8, 3, 8));
        var pile = new List<SceneNode>();
        for (int i = 0; i < onTop; i++)
        {
            pile.Add(Piece(scene, new Vector3(((i % 2) - 0.5f) * 0.5f, 1.6f + (i * 3.05f), 0), new Vector3(7, 3, 7)));
        }

        m_Engine.StepSeconds(6f, Dt);

        float top = sunk.Position.Y + 1.5f;
        Assert.True(top > -0.2f, $"the piece's top lies {-top} under the surface");
        Assert.All(pile, p => Assert.True(p.Position.Y > 0, $"a piece of the pile at {p.Position.Y}"));
    }

    private static SceneNode Piece(Wrecktown.Engine.Scene.Scene scene, Vector3 at, Vector3 size)
    {
        var n = scene.CreateNode("Piece");
        n.LocalPosition = at;
        n.AddBehaviour<BoxCollider>().Size = size;
        n.AddBehaviour<Rigidbody>().Mass = 2;
        return n;
    }
}

/*
 * Follows one batch through its life: renderers join it, the version tells when it must be built
 * again, and pieces are claimed, hidden and detached.
 */
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Rendering;

namespace Wrecktown.Engine.Tests.Rendering;

public class StaticBatchTests
{
    [Fact]
    public void The_batch_rebuilds_when_its_parts_change_but_not_when_whole_pieces_hide()
    {
        var engine = new GameEngine();
        var city = engine.Scenes.CreateScene("Test").CreateNode("City");
        var batch = city.AddBehaviour<StaticBatch>();
        Assert.Single(engine.Render.Batches);
        var house = city.CreateChild("House");
        var wall = house.CreateChild("Wall").AddBehaviour<MeshRenderer>();
        var roof = house.CreateChild("Roof").AddBehaviour<MeshRenderer>();
        int v = batch.Version;
        Assert.True(v >= 2);

        // What the renderer does when it builds the batch.
        batch.BeginPieces(1);
        foreach (var r in new[] { wall, roof })
        {
            // Both renderers go into piece 0, the house, so switching the house hides a whole
            // piece.
            batch.Claim(r, 0);
        }

        Assert.True(wall.DrawnByBatch);
        house.SetActive(false);
        house.SetActive(true);
        Assert.Equal(v, batch.Version);

        // The roof is just part of its piece, so hiding it changes the batch's contents and raises
        // the version once.
        roof.Node.SetActive(false);
        Assert.Equal(v + 1, batch.Version);

        // Detaching the piece takes its renderers back out of the batch's drawing.
        batch.SetPieceDetached(0, true);
        Assert.False(wall.DrawnByBatch);
        city.SetActive(false);
        Assert.Empty(engine.Render.Batches);
        Assert.False(wall.DrawnByBatch);
    }
}

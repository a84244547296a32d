using System.Numerics;
using Wrecktown.Desktop.Rendering;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>Whether the baked debris only gained pieces since the still world's picture took it, and which chunks grew.</summary>
public class StillDebrisTests
{
    private static readonly ShapeGeometry Triangle = new([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);

    /// <summary>
    /// Steps, space separated: "h" the picture takes the chunks, "+N" a piece into chunk N, "-N" chunk N's first
    /// piece erased, "cN" chunk N emptied, "n" a new chunk. Two chunks with a piece each to start with.
    /// </summary>
    [Theory]
    [InlineData("h", true, "")]
    [InlineData("h +0", true, "0")]
    [InlineData("h +1 +1", true, "1")]
    [InlineData("h n +2", true, "2")] // a chunk made since is drawn whole
    [InlineData("h +0 h", true, "")] // taken again: nothing new
    [InlineData("h -0", false, "")] // a piece left: the picture still shows it
    [InlineData("h -0 +0 +0", false, "")] // ... though the chunk holds more vertices now
    [InlineData("h c0 +0 +0", false, "")] // emptied and filled again
    [InlineData("+0", false, "")] // nothing taken yet
    public void Only_pieces_come_to_rest_since_the_picture_let_it_be_patched(string steps, bool onlyGrew, string grown)
    {
        var pages = new DebrisPages();
        var chunks = new List<DebrisChunk> { new(0, true, 0, pages), new(1, true, 1, pages) };
        var firsts = new List<int> { chunks[0].Append(Triangle, Matrix4x4.Identity, 1, 0), chunks[1].Append(Triangle, Matrix4x4.Identity, 1, 0) };
        var still = new StillDebris();
        foreach (var step in steps.Split(' '))
        {
            int n = step.Length > 1 ? step[1] - '0' : 0;
            switch (step[0])
            {
                case 'h':
                    still.Hold(chunks);
                    break;
                case '+':
                    chunks[n].Append(Triangle, Matrix4x4.CreateTranslation(n, 1, 0), 2, 0);
                    break;
                case '-':
                    chunks[n].Erase(firsts[n], 3, 3);
                    break;
                case 'c':
                    chunks[n].Clear();
                    break;
                default:
                    chunks.Add(new DebrisChunk(chunks.Count, true, chunks.Count, pages));
                    firsts.Add(-1);
                    break;
            }
        }

        Assert.Equal(onlyGrew, still.OnlyGrew(chunks));
        Assert.Equal(grown, string.Join(",", still.Grown.Select(c => c.Slot)));
    }

    [Fact]
    public void Fewer_chunks_than_the_picture_took_is_no_growth()
    {
        var pages = new DebrisPages();
        var chunks = new List<DebrisChunk> { new(0, true, 0, pages), new(1, true, 1, pages) };
        var still = new StillDebris();
        still.Hold(chunks);
        chunks.RemoveAt(1);
        Assert.False(still.OnlyGrew(chunks));
        still.Hold(chunks);
        still.Forget();
        Assert.False(still.OnlyGrew(chunks));
    }
}

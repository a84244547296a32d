using Wrecktown.Desktop.Rendering;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>
/// When the world is left out while its batches are merged: under a loading screen until they are up and after one
/// warm-up frame, and for a few frames when a scene has just come in.
/// </summary>
public class CoveredWorldTests
{
    /// <summary>One frame: the window is covered, a batch still waits for its merge, none has been merged yet.</summary>
    public readonly record struct Frame(bool Covered, bool Waiting, bool NewScene = false);

    private static readonly Frame Open = new(false, false);
    private static readonly Frame OpenWaiting = new(false, true);
    private static readonly Frame Covered = new(true, false);
    private static readonly Frame CoveredWaiting = new(true, true);
    private static readonly Frame NewScene = new(false, true, true);

    public static TheoryData<string, Frame[], bool[]> Cases() => new()
    {
        { "nothing covers the window: always drawn, merged or not", [Open, OpenWaiting, OpenWaiting, Open], [true, true, true, true] },
        { "a scene comes in under the cover: left out until merged, drawn once, then left out", [CoveredWaiting, CoveredWaiting, Covered, Covered, Covered], [false, false, true, false, false] },
        { "the cover lifts: drawn again", [CoveredWaiting, Covered, Covered, Open, Open], [false, true, false, true, true] },
        { "a new merge under the same cover warms up again", [Covered, Covered, CoveredWaiting, Covered, Covered], [true, false, false, true, false] },
        { "a second cover after the first lifted warms up again", [Covered, Covered, Open, Covered, Covered], [true, false, true, true, false] },
        { "already merged when the cover comes: one frame drawn under it", [Open, Covered, Covered], [true, true, false] },
        { "a scene just come in waits for its first merges", [NewScene, NewScene, Open, Open], [false, false, true, true] },
        { "a scene whose merges take long is drawn one by one after a few frames", [.. Enumerable.Repeat(NewScene, CoveredWorld.NewSceneFrames + 2)], [.. Enumerable.Repeat(false, CoveredWorld.NewSceneFrames), true, true] },
        { "a later scene waits again", [NewScene, Open, OpenWaiting, NewScene, NewScene, Open], [false, true, true, false, false, true] },
        { "a new scene under a cover is left out until merged, then warms up", [CoveredWaiting with { NewScene = true }, CoveredWaiting with { NewScene = true }, Covered, Covered], [false, false, true, false] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_world_is_drawn_under_a_cover_only_once_its_merges_are_up(string what, Frame[] frames, bool[] drawn)
    {
        var gate = new CoveredWorld();
        var actual = new bool[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            actual[i] = !gate.LeaveOut(frames[i].Covered, frames[i].Waiting, frames[i].NewScene);
        }

        Assert.True(drawn.SequenceEqual(actual), $"{what}: drawn {string.Join(",", actual)}");
    }
}

/*
 * Feeds scripted runs of frames to CoveredWorld and compares, frame by frame, whether the world
 * would be drawn. Each case pairs a list of window states with a list of expected answers of the
 * same length. The gate remembers earlier frames, so the order within a case matters and the same
 * state can give different answers: a covered frame with nothing waiting is left out during the
 * delay, drawn once after it, then left out again.
 */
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
    /// <summary>
    /// Uncovered, with a merge pending, like OpenWaiting; only the third flag differs, and it turns
    /// the expected answer from drawn to left out.
    /// </summary>
    private static readonly Frame NewScene = new(false, true, true);

    /// <summary>
    /// Used for the frames and, in the overload below, for the answers; both sides of a case must
    /// repeat by the same count to stay aligned.
    /// </summary>
    private static Frame[] Times(Frame frame, int count) => [.. Enumerable.Repeat(frame, count)];

    private static bool[] Times(bool drawn, int count) => [.. Enumerable.Repeat(drawn, count)];

    /// <summary>
    /// Taken from the class under test, so the cases stretch with it. Were it 3, the second case
    /// would have two waiting frames, three covered ones left out, and the sixth drawn.
    /// </summary>
    private const int Delay = CoveredWorld.WarmUpDelayFrames;

    public static TheoryData<string, Frame[], bool[]> Cases() => new()
    {
        { "nothing covers the window: always drawn, merged or not", [Open, OpenWaiting, OpenWaiting, Open], [true, true, true, true] },
        { "a scene comes in under the cover: left out until merged and a while after, drawn once, then left out", [CoveredWaiting, CoveredWaiting, .. Times(Covered, Delay), Covered, Covered, Covered], [false, false, .. Times(false, Delay), true, false, false] },
        { "the cover lifts: drawn again", [CoveredWaiting, .. Times(Covered, Delay), Covered, Covered, Open, Open], [false, .. Times(false, Delay), true, false, true, true] },
        { "the cover lifts before the warm-up: drawn then", [CoveredWaiting, Covered, Covered, Open], [false, false, false, true] },
        { "a new merge under the same cover warms up again", [.. Times(Covered, Delay), Covered, CoveredWaiting, .. Times(Covered, Delay), Covered, Covered], [.. Times(false, Delay), true, false, .. Times(false, Delay), true, false] },
        { "a second cover after the first lifted warms up again", [.. Times(Covered, Delay), Covered, Open, .. Times(Covered, Delay), Covered], [.. Times(false, Delay), true, true, .. Times(false, Delay), true] },
        { "a scene just come in waits for its first merges", [NewScene, NewScene, Open, Open], [false, false, true, true] },
        { "a scene whose merges take long is drawn one by one after a few frames", [.. Times(NewScene, CoveredWorld.NewSceneFrames + 2)], [.. Times(false, CoveredWorld.NewSceneFrames), true, true] },
        { "a later scene waits again", [NewScene, Open, OpenWaiting, NewScene, NewScene, Open], [false, true, true, false, false, true] },
        { "a new scene under a cover is left out until merged, then warms up", [CoveredWaiting with { NewScene = true }, CoveredWaiting with { NewScene = true }, .. Times(Covered, Delay), Covered, Covered], [false, false, .. Times(false, Delay), true, false] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_world_is_drawn_under_a_cover_only_once_its_merges_are_up(string what, Frame[] frames, bool[] drawn)
    {
        // A new gate for each case, since frames remembered from another would shift the delay.
        var gate = new CoveredWorld();
        var actual = new bool[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            // LeaveOut answers the opposite of what the cases list, hence the negation; it is
            // called exactly once per frame because its calls are what the gate counts by.
            actual[i] = !gate.LeaveOut(frames[i].Covered, frames[i].Waiting, frames[i].NewScene);
        }

        Assert.True(drawn.SequenceEqual(actual), $"{what}: drawn {string.Join(",", actual)}");
    }
}

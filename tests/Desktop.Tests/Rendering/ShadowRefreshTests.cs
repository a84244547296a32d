using System.Numerics;
using Wrecktown.Desktop.Rendering;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>
/// When the shadow map's still layer (the whole city) is drawn again, and when moving casters are drawn over it:
/// moving pieces never make the still layer be drawn; the still city, the sun and the resting set do.
/// </summary>
public class ShadowRefreshTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    /// <summary>One frame: moving casters, the still city's version, the sun and the resting casters' fingerprint.</summary>
    public readonly record struct Frame(bool Moving, int Version, Vector3 Sun, ulong Resting);

    public static TheoryData<string, Frame[], int[]> Cases()
    {
        var still = new Frame(false, 1, Sun, 0);
        var moving = still with { Moving = true };
        var data = new TheoryData<string, Frame[], int[]>
        {
            { "the first frame draws, then nothing changes", Repeat(still, 30), [0] },
            { "moving casters alone never redraw the still layer", [still, moving, moving, moving, still, still], [0] },
            { "moving casters from the first frame: the still layer is drawn once under them", Repeat(moving, 10), [0] },
            { "the still city changed", [still, still, still with { Version = 2 }, still with { Version = 2 }], [0, 2] },
            { "the still city changed while pieces fly", [moving, moving, moving with { Version = 2 }, moving with { Version = 2 }, moving with { Version = 2 }], [0, 2] },
            { "the sun turned", [still, still with { Sun = Vector3.UnitY * -1 }, still with { Sun = Vector3.UnitY * -1 }], [0, 1] },
            { "the sun turned while pieces fly", [moving, moving with { Sun = Vector3.UnitY * -1 }, moving with { Sun = Vector3.UnitY * -1 }], [0, 1] },
        };

        // Pieces settling one by one: a change every frame redraws once per interval, not every frame.
        var settling = new Frame[60];
        for (int i = 0; i < settling.Length; i++)
        {
            settling[i] = still with { Resting = (ulong)i };
        }

        int k = ShadowRefresh.RestingInterval;
        data.Add("resting casters changing every frame", settling, [0, k, 2 * k]);

        // A lone change waits out the interval, then is drawn even though nothing changed since.
        var lone = Repeat(still, 3 * k);
        for (int i = 5; i < lone.Length; i++)
        {
            lone[i] = still with { Resting = 7 };
        }

        data.Add("a lone change after a quiet spell", lone, [0, k]);

        // Pieces landing one by one while others still fly: the resting set's changes keep their interval.
        var landing = new Frame[60];
        for (int i = 0; i < landing.Length; i++)
        {
            landing[i] = moving with { Resting = (ulong)i };
        }

        data.Add("resting casters changing while others fly", landing, [0, k, 2 * k]);

        // The still city's change takes the waiting resting change along: nothing is left waiting.
        var along = Repeat(still, 3 * k);
        along[3] = still with { Version = 2, Resting = 9 };
        for (int i = 4; i < along.Length; i++)
        {
            along[i] = still with { Version = 2, Resting = 9 };
        }

        data.Add("a resting change drawn with the still city's", along, [0, 3]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_still_layer_is_drawn_only_on_the_frames_that_need_it_and_moving_casters_on_every_frame_they_exist(string what, Frame[] frames, int[] expected)
    {
        var refresh = new ShadowRefresh();
        var drawn = new List<int>();
        var movingDrawn = new List<int>();
        for (int i = 0; i < frames.Length; i++)
        {
            var f = frames[i];
            var work = refresh.Plan(f.Moving, f.Version, f.Sun, f.Resting);
            if (work.Still)
            {
                drawn.Add(i);
            }

            if (work.Moving)
            {
                movingDrawn.Add(i);
            }
        }

        Assert.True(expected.SequenceEqual(drawn), $"{what}: still layer drawn on [{string.Join(", ", drawn)}]");
        Assert.Equal(drawn.Count, refresh.Redraws);

        // Moving casters are drawn on exactly the frames that have them, and only those.
        var withMoving = Enumerable.Range(0, frames.Length).Where(i => frames[i].Moving).ToList();
        Assert.True(withMoving.SequenceEqual(movingDrawn), $"{what}: moving casters drawn on [{string.Join(", ", movingDrawn)}]");
        Assert.Equal(movingDrawn.Count, refresh.MovingDraws);
    }

    private static Frame[] Repeat(Frame f, int n) => Enumerable.Repeat(f, n).ToArray();
}

using System.Numerics;
using Wrecktown.Desktop.Rendering;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>When the shadow map is drawn again: every frame for moving casters, seldom for resting ones.</summary>
public class ShadowRefreshTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    /// <summary>One frame: moving casters, the still city's version, the sun and the resting casters' fingerprint.</summary>
    public readonly record struct Frame(bool Moving, int Version, Vector3 Sun, ulong Resting);

    public static TheoryData<string, Frame[], int[]> Cases()
    {
        var still = new Frame(false, 1, Sun, 0);
        var data = new TheoryData<string, Frame[], int[]>
        {
            { "the first frame draws, then nothing changes", Repeat(still, 30), [0] },
            { "moving casters redraw every frame, and once after they are gone", [still, still with { Moving = true }, still with { Moving = true }, still, still, still], [0, 1, 2, 3] },
            { "the still city changed", [still, still, still with { Version = 2 }, still with { Version = 2 }], [0, 2] },
            { "the sun turned", [still, still with { Sun = Vector3.UnitY * -1 }, still with { Sun = Vector3.UnitY * -1 }], [0, 1] },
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

        // A moving caster's redraw takes the resting change along: nothing is left waiting.
        var along = Repeat(still, 3 * k);
        along[3] = still with { Moving = true, Resting = 9 };
        for (int i = 4; i < along.Length; i++)
        {
            along[i] = still with { Resting = 9 };
        }

        data.Add("a resting change drawn with the moving casters", along, [0, 3, 4]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_map_is_drawn_only_on_the_frames_that_need_it(string what, Frame[] frames, int[] expected)
    {
        var refresh = new ShadowRefresh();
        var drawn = new List<int>();
        for (int i = 0; i < frames.Length; i++)
        {
            var f = frames[i];
            if (refresh.Due(f.Moving, f.Version, f.Sun, f.Resting))
            {
                drawn.Add(i);
            }
        }

        Assert.True(expected.SequenceEqual(drawn), $"{what}: drawn on [{string.Join(", ", drawn)}]");
        Assert.Equal(drawn.Count, refresh.Redraws);
    }

    private static Frame[] Repeat(Frame f, int n) => Enumerable.Repeat(f, n).ToArray();
}

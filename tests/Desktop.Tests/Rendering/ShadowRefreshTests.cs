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

    public static TheoryData<string, int, Frame[], int[]> Intervals()
    {
        var still = new Frame(false, 1, Sun, 0);
        var moving = still with { Moving = true };
        var data = new TheoryData<string, int, Frame[], int[]>
        {
            { "every second frame from the first of a flight", 2, Repeat(moving, 7), [0, 2, 4, 6] },
            { "every third frame", 3, Repeat(moving, 7), [0, 3, 6] },
            { "a new flight is drawn at once, however recent the last", 2, [moving, still, moving, moving, moving], [0, 2, 4] },
            { "a frame that drew the still layer draws the casters too", 2, [moving, moving with { Version = 2 }, moving with { Version = 2 }, moving with { Version = 2 }, moving with { Version = 2 }], [0, 1, 3] },
            { "one frame between changes of the still layer", 3, [moving, moving with { Version = 2 }, moving with { Version = 2 }, moving with { Version = 3 }, moving with { Version = 3 }], [0, 1, 3] },
            { "an interval of 1 draws every frame", 1, Repeat(moving, 4), [0, 1, 2, 3] },
        };
        return data;
    }

    /// <summary>
    /// With an interval, moving casters are drawn every that many frames while they exist, and at once when a flight
    /// starts or the still layer was drawn (the map the lit pass samples must never hold an old city); every frame
    /// with them still says they fly, so the lit pass keeps sampling the last map drawn for them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Intervals))]
    public void Moving_casters_are_drawn_every_interval_frames_and_at_once_when_a_flight_starts_or_the_city_changed(string what, int interval, Frame[] frames, int[] expected)
    {
        var refresh = new ShadowRefresh(interval);
        var drawn = new List<int>();
        for (int i = 0; i < frames.Length; i++)
        {
            var f = frames[i];
            var work = refresh.Plan(f.Moving, f.Version, f.Sun, f.Resting);
            Assert.Equal(f.Moving, work.Flying);
            if (work.Moving)
            {
                drawn.Add(i);
            }
        }

        Assert.True(expected.SequenceEqual(drawn), $"{what}: moving casters drawn on [{string.Join(", ", drawn)}]");
        Assert.Equal(drawn.Count, refresh.MovingDraws);
    }

    /// <summary>A rectangle of texels as the theory data carries it: x0, y0, x1, y1.</summary>
    public readonly record struct Rect(int X0, int Y0, int X1, int Y1)
    {
        public static readonly Rect Whole = new(0, 0, 1024, 1024);

        internal TexelRect Texels => new(X0, Y0, X1, Y1);

        public Rect Union(Rect o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    }

    private static readonly Rect A = new(100, 100, 200, 200);
    private static readonly Rect B = new(150, 120, 300, 180);
    private static readonly Rect C = new(400, 400, 420, 430);

    /// <summary>One frame for the moving layer's copy: moving casters or not, the still city's version, where the casters are.</summary>
    public readonly record struct Step(bool Moving, int Version, Rect Casters, Rect Expected);

    public static TheoryData<string, Step[]> Regions() => new()
    {
        {
            "the first copy is whole, then only where the casters are and were",
            [new(true, 1, A, Rect.Whole), new(true, 1, B, A.Union(B)), new(true, 1, C, B.Union(C)), new(true, 1, C, C)]
        },
        {
            "a still layer drawn again while pieces fly is copied whole",
            [new(true, 1, A, Rect.Whole), new(true, 1, B, A.Union(B)), new(true, 2, C, Rect.Whole), new(true, 2, C, C)]
        },
        {
            "after frames without casters, the old casters' place is cleared with the new one",
            [new(true, 1, A, Rect.Whole), new(false, 1, default, default), new(false, 1, default, default), new(true, 1, C, A.Union(C))]
        },
        {
            "a still layer drawn again while nothing flew is copied whole when casters come back",
            [new(true, 1, A, Rect.Whole), new(false, 2, default, default), new(true, 2, C, Rect.Whole)]
        },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void The_moving_layer_copies_the_still_one_only_where_casters_are_and_were_unless_the_still_one_changed(string what, Step[] steps)
    {
        var refresh = new ShadowRefresh();
        for (int i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            var work = refresh.Plan(step.Moving, step.Version, Sun, 0);
            Assert.Equal(step.Moving, work.Moving);
            if (work.Moving)
            {
                var region = refresh.MovingRegion(step.Casters.Texels, 1024, 0);
                Assert.True(step.Expected.Texels == region, $"{what}, frame {i}: copied {region}, expected {step.Expected}");
            }
        }
    }

    [Fact]
    public void The_two_moving_maps_taking_turns_each_copy_whole_once_and_then_clear_their_own_last_casters()
    {
        var refresh = new ShadowRefresh();
        var a = A.Texels;
        var b = B.Texels;
        var c = C.Texels;
        var whole = TexelRect.Whole(1024);
        refresh.Plan(true, 1, Sun, 0);
        Assert.Equal(whole, refresh.MovingRegion(a, 1024, 0));
        refresh.Plan(true, 1, Sun, 0);
        Assert.Equal(whole, refresh.MovingRegion(b, 1024, 1));
        refresh.Plan(true, 1, Sun, 0);
        Assert.Equal(a.Union(c), refresh.MovingRegion(c, 1024, 0));
        refresh.Plan(true, 1, Sun, 0);
        Assert.Equal(b.Union(a), refresh.MovingRegion(a, 1024, 1));

        // The still layer drawn again: each map copies it whole at its next turn.
        refresh.Plan(true, 2, Sun, 0);
        Assert.Equal(whole, refresh.MovingRegion(b, 1024, 0));
        refresh.Plan(true, 2, Sun, 0);
        Assert.Equal(whole, refresh.MovingRegion(c, 1024, 1));
        refresh.Plan(true, 2, Sun, 0);
        Assert.Equal(b.Union(a), refresh.MovingRegion(a, 1024, 0));
    }

    /// <summary>An orthographic sun that maps x and y in [-100, 100] onto the map, in raylib's matrix layout.</summary>
    private static readonly Matrix4x4 Sun100 = new(
        0.01f, 0, 0, 0,
        0, 0.01f, 0, 0,
        0, 0, -0.01f, 0,
        0, 0, 0, 1);

    public static TheoryData<string, Vector3, Vector3, Rect> Boxes() => new()
    {
        { "a box in the middle", new(-50, -50, -10), new(50, 50, 10), new(256 - 2, 256 - 2, 768 + 1 + 2, 768 + 1 + 2) },
        { "a box over the edge is clamped", new(60, -20, 0), new(300, 20, 5), new(819 - 2, 409 - 2, 1024, 614 + 1 + 2) },
        { "a box off the map covers nothing", new(150, 150, 0), new(200, 200, 5), default },
        { "no casters: an empty box", new(float.MaxValue), new(float.MinValue), default },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_covers_the_texels_it_projects_onto_grown_by_the_pad(string what, Vector3 min, Vector3 max, Rect expected)
    {
        var rect = TexelRect.Covering(min, max, Sun100, 1024, 2);
        Assert.True(expected.Texels == rect, $"{what}: {rect}");
    }
}

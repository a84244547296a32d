/*
 * Checks tweens started on nodes and alpha targets: their curves, timing, take-over, completion
 * and allocations. A Tween call starts a motion whose handle takes ease, delay and completion, and
 * stepping the engine advances it in game time. Most expected values follow from 60 frames a
 * second, so a motion of 1 s ends in its 60th frame. Where a test measures allocations, it fills
 * the pool and warms the code first.
 */
using System.Numerics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tests.Physics;
using Wrecktown.Engine.Tweening;

namespace Wrecktown.Engine.Tests.Tweening;

/// <summary>
/// xUnit runs the classes of one collection one after another, not in parallel.
/// </summary>
[Collection(nameof(AllocationCountCollection))]
public class TweenTests
{
    private const float Dt = 1f / 60f;
    private static readonly VectorComparer Near = new(1e-3f);
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so engine, scene and node start fresh
    /// every time.
    /// </summary>
    private readonly GameEngine m_Engine = new();
    private readonly SceneNode m_Node;

    public TweenTests()
    {
        m_Node = m_Engine.Scenes.CreateScene("Test").CreateNode("N");
    }

    /// <summary>
    /// The middle values follow from the formulas: OutQuad at 0.5 is 1 - 0.5² = 0.75, OutCubic 1 -
    /// 0.5³ = 0.875, and InOutQuad at 0.25 is 2 * 0.25² = 0.125, mirrored to 0.875 at 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InSine, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0f, 0f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    public void Easing_curves(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Every_curve_starts_at_zero_and_ends_at_one()
    {
        // Goes over the enum itself, so a newly added curve is checked without a change here.
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 5);
        }
    }

    [Fact]
    public void A_move_takes_its_duration_in_game_time_with_the_default_out_quad()
    {
        bool done = false;
        m_Node.TweenMove(new Vector3(100, 0, 0), 1f).OnComplete(() => done = true);
        // Half the time with OutQuad gives 75 of 100. After 59 frames the node is at about 99.97,
        // and the 60th frame puts it exactly on the target and completes.
        m_Engine.StepFrames(30, Dt);
        Assert.Equal(75f, m_Node.Position.X, 2);
        m_Engine.StepFrames(29, Dt);
        Assert.False(done);
        Assert.True(m_Node.Position.X < 100f);
        m_Engine.StepFrames(1, Dt);
        Assert.True(done);
        Assert.Equal(new Vector3(100, 0, 0), m_Node.Position);
    }

    [Fact]
    public void Paused_game_time_holds_the_tween()
    {
        m_Node.TweenMove(new Vector3(60, 0, 0), 1f).SetEase(Ease.Linear);
        m_Engine.StepFrames(30, Dt);
        m_Engine.Clock.TimeScale = 0;
        // A hundred frames at scale 0 leave the node halfway; the 30 frames afterwards finish the
        // remaining half.
        m_Engine.StepFrames(100, Dt);
        Assert.Equal(30f, m_Node.Position.X, 2);
        m_Engine.Clock.TimeScale = 1;
        m_Engine.StepFrames(30, Dt);
        Assert.Equal(60f, m_Node.Position.X, 4);
    }

    [Fact]
    public void A_local_axis_move_leaves_the_other_axes_free_and_is_in_the_parents_space()
    {
        var parent = m_Engine.Scenes.Scenes[^1].CreateNode("P");
        parent.LocalPosition = new Vector3(0, 1000, 0);
        m_Node.SetParent(parent, false);
        m_Node.LocalPosition = new Vector3(1, 2, 3);
        m_Node.TweenLocalMoveY(-400, 2f);
        m_Engine.StepFrames(60, Dt);
        // Changed halfway through the move. A tween that wrote the whole position would put X back
        // to 1, while the Y tween must leave it at 50.
        m_Node.LocalPosition = m_Node.LocalPosition with { X = 50 };
        m_Engine.StepFrames(60, Dt);
        Assert.Equal(new Vector3(50, -400, 3), m_Node.LocalPosition, Near);
        // Local -400 under a parent at 1000 gives a world Y of 600.
        Assert.Equal(600f, m_Node.Position.Y, 3);
    }

    [Fact]
    public void A_new_move_takes_over_and_the_old_one_never_completes()
    {
        int first = 0, second = 0;
        m_Node.TweenMove(new Vector3(100, 0, 0), 1f).OnComplete(() => first++);
        m_Engine.StepFrames(10, Dt);
        // Starts in the same frame as the full move below and is replaced by it, so of the two
        // handlers that raise second only one runs. A single-axis move and a full move thus
        // compete for the same position.
        m_Node.TweenMoveX(-50, 0.5f).OnComplete(() => second++);
        m_Node.TweenMove(new Vector3(0, 200, 0), 0.5f).OnComplete(() => second++);
        // Two seconds are more than the first move had left, so it would have completed by now if
        // it were still running.
        m_Engine.StepFrames(120, Dt);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal(new Vector3(0, 200, 0), m_Node.Position, Near);
        Assert.Equal(0, m_Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_failing_completion_is_logged_and_the_other_tweens_of_the_frame_still_run()
    {
        using var log = new LogCapture();
        var other = m_Engine.Scenes.ActiveScene.CreateNode("Other");
        // Ends after 0.1 s, about frame 6 of 12, so its handler throws while the other tween is
        // still in progress.
        m_Node.TweenMove(new Vector3(10, 0, 0), 0.1f).OnComplete(() => throw new InvalidOperationException("gone"));
        var handle = other.TweenMove(new Vector3(0, 10, 0), 0.5f);
        m_Engine.StepFrames(12, Dt);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Tween completion failed", StringComparison.Ordinal));

        // Not a frame lost: the other tween has run every one of the twelve.
        Assert.Equal(12 * Dt, handle.Elapsed, 4);
    }

    [Fact]
    public void A_short_follow_restarted_every_frame_keeps_up_with_its_target()
    {
        // A held drag restarts a 0.01 s move in every update; each one carries on the one it replaces.
        var follow = m_Node.AddBehaviour<Follow>();
        for (int i = 1; i <= 30; i++)
        {
            follow.Target = new Vector3(i * 5, 0, 0);
            m_Engine.StepFrames(1, Dt);
        }

        // The last target is 150. At least 145 means that the node is no more than one frame's
        // step behind.
        Assert.True(m_Node.Position.X >= 29 * 5f, $"the node lags at {m_Node.Position.X}");
    }

    private sealed class Follow : Behaviour
    {
        public Vector3 Target;

        /// <summary>
        /// The 0.01 s move is shorter than a frame of about 0.0167 s, and the next Update replaces
        /// it with a new one.
        /// </summary>
        protected internal override void Update() => Node.TweenMove(Target, 0.01f);
    }

    [Fact]
    public void A_completion_that_starts_the_next_tween_keeps_the_timetable()
    {
        var arrivals = new List<long>();
        void Pass()
        {
            // Puts the node back so that each pass has the full way from 0 to 10 to go.
            m_Node.LocalPosition = Vector3.Zero;
            m_Node.TweenMoveX(10, 0.5f).OnComplete(() =>
            {
                arrivals.Add(m_Engine.Clock.FrameCount);
                Pass();
            });
        }

        m_Engine.Step(Dt);
        Pass();
        m_Engine.StepFrames(95, Dt);
        // The first pass starts at frame 1 and takes 30 frames. The next one starts inside the
        // completion and loses no frame, so the arrivals stay exactly 30 apart; a lost frame would
        // shift 61 and 91.
        Assert.Equal([31L, 61L, 91L], arrivals);
    }

    [Fact]
    public void Tweens_on_a_destroyed_node_are_dropped_silently()
    {
        using var log = new LogCapture();
        bool done = false;
        m_Node.TweenScale(Vector3.Zero, 2f).OnComplete(() => done = true);
        m_Engine.StepFrames(60, Dt);
        m_Engine.Scenes.Destroy(m_Node);
        // Runs past the 2 s at which the tween would have ended, so a late completion or an error
        // would be noticed.
        m_Engine.StepFrames(120, Dt);
        Assert.False(done);
        Assert.Equal(0, m_Engine.Tweens.ActiveCount);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Bursts of tweens in one frame (a black hole's pull) within the reserve, the second after the first ended; with
    /// take-overs every other node gets a second tween in the same frame (the first waits in the frame's list meanwhile).
    /// </summary>
    [Theory]
    [InlineData(200, 200, false)]
    [InlineData(300, 200, true)]
    [InlineData(64, 64, false)]
    public void A_burst_of_tweens_within_the_reserve_allocates_nothing(int reserved, int burst, bool takeOver)
    {
        var scene = m_Engine.Scenes.CreateScene("Burst");
        var nodes = new SceneNode[burst];
        for (int i = 0; i < burst; i++)
        {
            nodes[i] = scene.CreateNode("P");
        }

        // The reserve must cover the peak of one frame. With take-overs, 200 nodes and 100 second
        // tweens need exactly 300, since a replaced tween is not free again within that frame.
        m_Engine.Tweens.Reserve(reserved);
        Assert.True(m_Engine.Tweens.PooledCount >= reserved);

        // Warm the JIT on a node of its own.
        m_Node.TweenMove(Vector3.One, 0.1f);
        m_Engine.StepFrames(10, Dt);

        long allocated = 0;
        // The second round has to live on the tweens that the first gave back. The round number is
        // part of the target, so the position check cannot pass on the result of the round before.
        for (int round = 1; round <= 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < burst; i++)
            {
                nodes[i].TweenMove(new Vector3(i, round, 0), 0.5f);
            }

            if (takeOver)
            {
                // Takes over the even indices only. The last node has an odd index, so it keeps
                // its first tween and the position check below holds with and without take-overs.
                for (int i = 0; i < burst; i += 2)
                {
                    nodes[i].TweenMove(new Vector3(0, i, round), 0.5f);
                }
            }

            m_Engine.StepFrames(40, Dt);
            // Summed up before the assertions, whose own allocations must not count.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(new Vector3(burst - 1, round, 0), nodes[^1].Position);
            Assert.Equal(0, m_Engine.Tweens.ActiveCount);
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_shake_moves_the_node_and_ends_exactly_at_rest()
    {
        m_Node.LocalPosition = new Vector3(0, 5, -10);
        bool done = false;
        m_Node.TweenShakePosition(1f, new Vector3(5), 10, 90, true).OnComplete(() => done = true);
        float maxOffset = 0;
        for (int i = 0; i < 59; i++)
        {
            m_Engine.Step(Dt);
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(m_Node.LocalPosition, new Vector3(0, 5, -10)));
            // Each axis may move by up to 5, so the distance is at most 5 * √3, about 8.66, plus a
            // little for rounding.
            Assert.True(Vector3.Distance(m_Node.LocalPosition, new Vector3(0, 5, -10)) <= 5f * MathF.Sqrt(3) + 1e-3f);
        }

        // Guards against a shake that passes the bound by hardly moving.
        Assert.True(maxOffset > 2f);
        m_Engine.Step(Dt);
        Assert.True(done);
        Assert.Equal(new Vector3(0, 5, -10), m_Node.LocalPosition);
    }

    [Fact]
    public void Overlapping_shakes_keep_the_first_rest()
    {
        m_Node.LocalPosition = Vector3.Zero;
        m_Node.TweenShakePosition(1f, new Vector3(10));
        m_Engine.StepFrames(13, Dt);
        Assert.NotEqual(Vector3.Zero, m_Node.LocalPosition);
        // Starts while the node is displaced by the first shake. Taking the current position as
        // its rest would leave the node off zero at the end.
        m_Node.TweenShakePosition(1f, new Vector3(10));
        m_Engine.StepFrames(61, Dt);
        Assert.Equal(Vector3.Zero, m_Node.LocalPosition);
    }

    [Fact]
    public void A_fade_drives_the_alpha_of_its_target()
    {
        var image = m_Node.AddBehaviour<FadeTarget>();
        image.Alpha = 0;
        // The first fade is linear over 6 frames: 0.25 after 3 and 0.5 after 6. Its completion
        // then starts the fade back to 0, which takes the next 6.
        image.TweenFade(0.5f, 0.1f).SetEase(Ease.Linear).OnComplete(() => image.TweenFade(0f, 0.1f));
        m_Engine.StepFrames(3, Dt);
        Assert.Equal(0.25f, image.Alpha, 3);
        m_Engine.StepFrames(3, Dt);
        Assert.Equal(0.5f, image.Alpha, 4);
        m_Engine.StepFrames(6, Dt);
        Assert.Equal(0f, image.Alpha, 4);
    }

    [Fact]
    public void A_delay_postpones_the_start_and_reads_the_start_value_then()
    {
        m_Node.TweenMoveX(10, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        m_Engine.StepFrames(15, Dt);
        // Moved during the delay. Half a second later the tween starts from -10, so its midpoint
        // is 0; with the start value read at creation, the midpoint would be 5.
        m_Node.LocalPosition = new Vector3(-10, 0, 0);
        m_Engine.StepFrames(15, Dt);
        Assert.Equal(-10f, m_Node.Position.X, 3);
        m_Engine.StepFrames(15, Dt);
        Assert.Equal(0f, m_Node.Position.X, 2);
        m_Engine.StepFrames(15, Dt);
        Assert.Equal(10f, m_Node.Position.X, 4);
    }

    /// <summary>
    /// The smallest target for TweenFade: a behaviour that offers nothing but the alpha to drive.
    /// </summary>
    private sealed class FadeTarget : Behaviour, IAlphaTarget
    {
        public float Alpha { get; set; }
    }
}

/*
 * Checks that pieces drawn to one pull point come to rest side by side. The first theory runs
 * whole disasters on a stage and compares the end places of forty fragments pair by pair, while
 * the second asks PullSpread.Offset directly for the bounds of single offsets. Pull times differ
 * by template, so each data row carries its own.
 */
using System.Numerics;
using Wrecktown.Engine.Destruction;
using Wrecktown.Game.Content.Disasters;
using Wrecktown.Game.World.Disasters;

namespace Wrecktown.Game.Tests.World.Disasters;

public class PullSpreadTests
{
    /// <summary>Disasters that pull pieces in, where they stand, and how long the pull takes.</summary>
    public static TheoryData<string, float, float> Pullers => new()
    {
        { "Xifuzhadan", 80f, Xifuzhadan.PullSeconds },
        { "Cili", 276f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Pullers))]
    public void Pieces_pulled_at_once_end_apart_around_the_pull_point_instead_of_inside_each_other(string template, float height, float seconds)
    {
        using var s = new DisasterStage();
        var at = new Vector3(0, height, 385);
        var copy = s.Spawn(ActiveOrTimed(template), at, underSpace: false);
        s.Host.Step(2);

        // Forty fragments appear in the pull volume in the same frame.
        var pieces = Enumerable.Range(0, 40).Select(i => s.Body("Fragment", at + new Vector3(-18 + (i % 8 * 5), -10 + (i / 8 * 5), 0), DestructionService.DestructibleTag, 2f)).ToList();
        // Waits 0.1 s longer than the pull, 0.6 s in all for Cili, so that end places are compared
        // and not places on the way.
        s.StepTo(s.Now + seconds + 0.1f);

        var places = pieces.Select(p => p.Position).ToList();
        for (int i = 0; i < places.Count; i++)
        {
            // Starting at i + 1 compares each pair once, 780 pairs for 40 pieces, and never a
            // piece with itself.
            for (int j = i + 1; j < places.Count; j++)
            {
                Assert.True(Vector3.Distance(places[i], places[j]) > 2f, $"pieces {i} and {j} ended on top of each other");
            }
        }

        Assert.All(places, p => Assert.InRange(Vector3.Distance(p, copy.Position), 0f, 60f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(24)]
    [InlineData(119)]
    public void The_first_piece_goes_to_the_point_and_every_later_one_stays_near_it(int n)
    {
        Assert.Equal(Vector3.Zero, PullSpread.Offset(0, 30f));
        var o = PullSpread.Offset(n, 30f);
        // The lower bound keeps later pieces off the vertical line through the point, which piece
        // 0 takes; with radius 30 the height may reach 24.3 either way.
        Assert.InRange(new Vector2(o.X, o.Z).Length(), 0.1f, 30f);
        Assert.InRange(MathF.Abs(o.Y), 0f, 30f * 0.81f);
    }

    private static Wrecktown.Engine.Scene.SceneNode ActiveOrTimed(string name) =>
        DisasterTemplates.All.Concat(ActiveDisasterTemplates.All).Single(t => t.Name == name).Build();
}

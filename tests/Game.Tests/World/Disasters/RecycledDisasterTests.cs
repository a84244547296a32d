using System.Numerics;
using Wrecktown.Game.Content.Disasters;

namespace Wrecktown.Game.Tests.World.Disasters;

/// <summary>
/// A disaster used again takes its last copy back, filled in from the template, instead of a new tree: every template
/// keeps its shape through a life (no part destroyed or moved away) and every field can be filled without new objects.
/// </summary>
public class RecycledDisasterTests
{
    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in DisasterTemplates.All.Concat(ActiveDisasterTemplates.All))
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_disaster_used_again_takes_its_last_copy_back_and_allocates_no_tree(string name)
    {
        using var s = new DisasterStage();
        var template = DisasterTemplates.Recycling(DisasterTemplates.All.Concat(ActiveDisasterTemplates.All).Single(t => t.Name == name).Build());
        var at = new Vector3(0, 40, 385);
        long fresh = GC.GetAllocatedBytesForCurrentThread();
        var first = s.Spawn(template, at);
        fresh = GC.GetAllocatedBytesForCurrentThread() - fresh;
        s.StepTo(s.Now + 8f);
        if (!first.IsDestroyed)
        {
            s.Graph.Destroy(first);
        }

        s.StepTo(s.Now + 1.5f);
        long bytes = 0;
        for (int use = 1; use <= 2; use++)
        {
            // The first time back also makes the copier's per-type helpers (a spare copy made while loading does that).
            long before = GC.GetAllocatedBytesForCurrentThread();
            var again = s.Spawn(template, at);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Same(first, again);
            Assert.True(s.Graph.RefilledCopies >= use, "taken back: its effects may be too");

            // It lives its life again and ends as cleanly.
            s.StepTo(s.Now + 8f);
            if (!again.IsDestroyed)
            {
                s.Graph.Destroy(again);
            }

            s.StepTo(s.Now + 1.5f);
            Assert.Equal(0, s.Host.Engine.Tweens.ActiveOnGoneTargets);
        }

        Assert.True(bytes * 5 < fresh, $"{bytes} B taking the copy back, {fresh} B copying anew");
    }
}

using System.Numerics;
using Wrecktown.Desktop.Rendering;

namespace Wrecktown.Desktop.Tests.Rendering;

/// <summary>When the still world is drawn straight to the window, into its kept picture, or only copied from it.</summary>
public class StillWorldTests
{
    /// <summary>Upper case: views (the eye moved); lower case: what view A shows changed (debris baked, say).</summary>
    private static StillKey Key(char which) => char.IsUpper(which)
        ? new(new Vector3(which, 0, 0), Vector3.UnitZ, Vector3.UnitY, 60f, 1f, 1000f, 1280, 720, default, true, 1, 1, 1, true)
        : Key('A') with { DebrisVersion = which };

    /// <summary>
    /// Frames as letters: a key (A, B... views; a, b... what view A shows), "!" a frame where keeping is not allowed
    /// (multisampling), "r" a frame drawn directly on request. Expected plans: D direct, C capture, R reuse.
    /// </summary>
    [Theory]
    [InlineData("A", "D")]
    [InlineData("AA", "DC")] // the same twice: kept from the second frame on
    [InlineData("AAAA", "DCRR")]
    [InlineData("ABABAB", "DDDDDD")] // the eye moving every frame: never pays for a copy
    [InlineData("AAABBB", "DCRDCR")] // the eye moved: drawn directly, then the new view kept
    [InlineData("AAAaaa", "DCRCRR")] // a bake under a view that holds: taken at once
    [InlineData("AAAabab", "DCRCDDD")] // baking every frame: the picture taken at once was never copied, so direct
    [InlineData("AAAababbb", "DCRCDDDCR")] // ... until a key holds again
    [InlineData("AAAaabbcc", "DCRCRCRCR")] // bakes every other frame: each taken at once, copied once
    [InlineData("AA!AA", "DCDDC")] // keeping not allowed forgets the picture
    [InlineData("AArAA", "DCDRR")] // drawn directly on request (to compare): the picture still holds
    public void The_still_world_is_kept_once_its_key_held_for_a_frame_and_drawn_anew_after_any_change(string frames, string plans)
    {
        using var still = new StillWorld();
        var got = new System.Text.StringBuilder();
        foreach (char f in frames)
        {
            var plan = f switch
            {
                '!' => still.Decide(Key('A'), allowed: false),
                'r' => still.Decide(Key('A'), allowed: true, redraw: true),
                _ => still.Decide(Key(f), allowed: true),
            };

            if (plan == StillWorld.Plan.Capture)
            {
                still.MarkCaptured();
            }

            got.Append(plan switch { StillWorld.Plan.Direct => 'D', StillWorld.Plan.Capture => 'C', _ => 'R' });
        }

        Assert.Equal(plans, got.ToString());
        Assert.Equal(plans.Count(c => c == 'R'), still.Reused);
    }

    /// <summary>
    /// Frames as tokens: a key as above, "+" after it when the baked debris only gained pieces since the picture was
    /// taken, "s" view A with the shadow map drawn again, "k" with another background. Expected plans: D direct, C capture, P patch, R reuse.
    /// </summary>
    [Theory]
    [InlineData("A A A a+ a b+", "DCRPRP")] // pieces come to rest are drawn into the picture, frame after frame
    [InlineData("A A a+", "DCP")]
    [InlineData("A a+", "DC")] // no picture yet to patch
    [InlineData("A A A a b+", "DCRCP")] // a piece left: taken whole, then patched
    [InlineData("A A A B+", "DCRD")] // the eye moved
    [InlineData("A A A s+", "DCRC")] // the shadows changed too
    [InlineData("A A A k+", "DCRC")] // what lies behind changed too (the picture holds it): taken whole
    public void Debris_that_only_came_to_rest_patches_the_picture_of_a_view_that_holds(string frames, string plans)
    {
        using var still = new StillWorld();
        var got = new System.Text.StringBuilder();
        foreach (var f in frames.Split(' '))
        {
            var key = f[0] switch
            {
                's' => Key('A') with { ShadowRedraws = 2, DebrisVersion = 's' },
                'k' => Key('A') with { Behind = new BehindLook(false, default, default, null, 0, float.NaN, 1, 1280, 720, 7), DebrisVersion = 'k' },
                _ => Key(f[0]),
            };
            var plan = still.Decide(key, allowed: true, debrisGrewOnly: f.EndsWith('+'));
            if (plan is StillWorld.Plan.Capture or StillWorld.Plan.Patch)
            {
                still.MarkCaptured();
            }

            got.Append(plan switch { StillWorld.Plan.Direct => 'D', StillWorld.Plan.Capture => 'C', StillWorld.Plan.Patch => 'P', _ => 'R' });
        }

        Assert.Equal(plans, got.ToString());
        Assert.Equal(plans.Count(c => c == 'C'), still.Captured);
        Assert.Equal(plans.Count(c => c == 'P'), still.Patched);
    }

    [Theory]
    [InlineData("the eye")]
    [InlineData("the view's direction")]
    [InlineData("the window's size")]
    [InlineData("the light")]
    [InlineData("shadows")]
    [InlineData("the shadow map")]
    [InlineData("the city")]
    [InlineData("the debris")]
    [InlineData("the debris shown")]
    public void Any_change_to_what_the_still_world_shows_draws_it_anew(string what)
    {
        using var still = new StillWorld();
        still.Decide(Key('A'), true);
        Assert.Equal(StillWorld.Plan.Capture, still.Decide(Key('A'), true));
        still.MarkCaptured();
        Assert.Equal(StillWorld.Plan.Reuse, still.Decide(Key('A'), true));
        var key = Key('A');
        var changed = what switch
        {
            "the eye" => key with { Eye = key.Eye + new Vector3(0, 0, 0.01f) },
            "the view's direction" => key with { Forward = Vector3.Normalize(new Vector3(0.01f, 0, 1)) },
            "the window's size" => key with { Width = 1279 },
            "the light" => key with { Look = default(EnvironmentLook) with { Overcast = 0.1f } },
            "shadows" => key with { Shadows = false },
            "the shadow map" => key with { ShadowRedraws = 2 },
            "the city" => key with { BatchVersion = 2 },
            "the debris" => key with { DebrisVersion = 2 },
            _ => key with { DebrisShown = false },
        };

        // Under a view that holds, the new world is drawn into the picture at once.
        var expected = what is "the eye" or "the view's direction" or "the window's size" ? StillWorld.Plan.Direct : StillWorld.Plan.Capture;
        Assert.True(expected == still.Decide(changed, true), what);
    }
}

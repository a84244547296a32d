/*
 * Queues button transitions as they would arrive between frames, calls Deliver once a frame and
 * reads the PointerState it leaves. The theory spells input and expected frames as short strings,
 * while the other test exercises the position filter handed to Deliver. The same pointer variable
 * goes through successive calls, because a held button is known only from the frames before.
 */
using System.Numerics;
using Wrecktown.Desktop.Input;
using Wrecktown.Engine.Input;

namespace Wrecktown.Desktop.Tests.Input;

/// <summary>Button changes that happened between frames reach the game one change a button a frame, none lost.</summary>
public class ButtonQueueTests
{
    /// <summary>
    /// Transitions as "P"/"R" (primary down/up), "p"/"r" (secondary), '|' between frames; the frames the game sees as
    /// "Pressed", "held", "Released" or "-" for the primary and the same in lower case for the secondary.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "a click shorter than a frame", "PR|", "P R -" },
        { "a click over two frames", "P|R|", "P R -" },
        { "held for a while", "P|||R|", "P h h R -" },
        { "two quick clicks in one frame", "PRPR|", "P R P R -" },
        { "a right click with a left one", "PpRr|", "P+p R+r -" },
        { "a repeated press", "PP|R|", "P R -" },
        { "a release without a press", "R|P|", "- P h" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_change_is_its_own_frame_event_in_order(string what, string input, string expected)
    {
        var queue = new ButtonQueue();
        var pointer = default(PointerState);
        var seen = new List<string>();
        var frames = input.Split('|');
        long frame = 0;
        // Splitting leaves an empty piece after the last '|', which is not a frame. "PRPR|" is
        // thus one frame of input against five expected, so four empty frames follow to let the
        // queue drain one change at a time.
        int extra = expected.Split(' ').Length - (frames.Length - 1);
        foreach (var chunk in frames.Take(frames.Length - 1).Concat(Enumerable.Repeat(string.Empty, Math.Max(0, extra))))
        {
            foreach (char c in chunk)
            {
                // Upper case picks the primary button and either case of P means down; the
                // position carries the number of frames delivered so far.
                queue.Enqueue(new ButtonTransition(char.IsUpper(c) ? PointerButton.Primary : PointerButton.Secondary, c is 'P' or 'p', new Vector2(frame, 0)));
            }

            queue.Deliver(ref pointer, ++frame, _ => true);
            seen.Add(Describe(pointer));
        }

        Assert.True(string.Join(' ', seen) == expected, $"{what}: {string.Join(' ', seen)}");
        // Changes with no visible effect, such as the second press in "PP|R|", must leave the
        // queue too.
        Assert.Equal(0, queue.PendingCount);
    }

    [Fact]
    public void A_refused_press_and_its_release_change_nothing_and_a_held_button_still_comes_up()
    {
        var queue = new ButtonQueue();
        var pointer = default(PointerState);
        bool inside = false;
        queue.Enqueue(new ButtonTransition(PointerButton.Primary, true, Vector2.Zero));
        queue.Enqueue(new ButtonTransition(PointerButton.Primary, false, Vector2.Zero));
        queue.Deliver(ref pointer, 1, _ => inside);
        Assert.Equal("-", Describe(pointer));
        // A second frame shows that the release of the refused press was not merely put off.
        queue.Deliver(ref pointer, 2, _ => inside);
        Assert.Equal("-", Describe(pointer));

        // Pressed inside, released after leaving the window: the release still counts.
        inside = true;
        queue.Enqueue(new ButtonTransition(PointerButton.Primary, true, new Vector2(5, 5)));
        // Deliver hands back the position of the press it delivered, not just the changed state.
        Assert.Equal(new Vector2(5, 5), queue.Deliver(ref pointer, 3, _ => inside));
        inside = false;
        queue.Enqueue(new ButtonTransition(PointerButton.Primary, false, new Vector2(-9, 5)));
        queue.Deliver(ref pointer, 4, _ => inside);
        Assert.Equal("R", Describe(pointer));
        // Delivered holds the latest call's transitions only: the press from frame 3 is gone from
        // it.
        var delivered = Assert.Single(queue.Delivered);
        Assert.Equal(new ButtonTransition(PointerButton.Primary, false, new Vector2(-9, 5)), delivered);
        Assert.Equal(4, queue.DeliveredFrame);
    }

    /// <summary>
    /// Pressed and Released are tested before Held, so a frame that is also held reads as the
    /// change. An idle secondary button adds nothing, which keeps the primary-only cases short.
    /// </summary>
    private static string Describe(PointerState p)
    {
        string primary = p.Pressed ? "P" : p.Released ? "R" : p.Held ? "h" : "-";
        string secondary = p.SecondaryPressed ? "p" : p.SecondaryReleased ? "r" : p.SecondaryHeld ? "h" : string.Empty;
        return secondary.Length == 0 ? primary : primary + "+" + secondary;
    }
}

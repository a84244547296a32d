/*
 * Tests which element the pointer hits and which events it then receives. Each test builds
 * overlapping or neighbouring boxes in a UiTestScene and mostly gives them PointerProbes that
 * write to one shared journal. It then scripts the pointer, runs frames and compares the journal
 * with the expected sequence. The sequence matters as much as the content: a full click reads
 * enter, down, up, click. Boxes are given as x, y, width and height from the bottom left, and at
 * the default screen size these units equal pixels.
 */
using System.Numerics;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.UI;

namespace Wrecktown.Engine.Tests.UI;

public class PointerTests
{
    [Theory]
    [InlineData("canvas order", true)]
    [InlineData("later sibling", false)]
    public void Only_the_topmost_element_under_the_pointer_gets_events(string _, bool separateCanvases)
    {
        var s = new UiTestScene();
        var journal = new List<string>();
        var lowCanvas = s.Canvas("Low", 0);
        var highCanvas = separateCanvases ? s.Canvas("High", 10) : lowCanvas;

        // Created top first, so registration order would put it below if sorting were ignored.
        var top = UiTestScene.Box(highCanvas, "Top", 100, 100, 200, 200);
        // In the single-canvas case Top is taken out before Under is created and put back after
        // it. That makes Top the later sibling, which is drawn last and so lies on top.
        if (!separateCanvases)
        {
            top.Node.SetParent(null);
        }

        var under = UiTestScene.Box(lowCanvas, "Under", 50, 50, 400, 400);
        if (!separateCanvases)
        {
            top.Node.SetParent(lowCanvas, false);
        }

        top.Node.AddBehaviour<PointerProbe>().Journal = journal;
        under.Node.AddBehaviour<PointerProbe>().Journal = journal;

        // The point lies in both boxes, Top covering 100 to 300 and Under 50 to 450, so only the
        // order decides.
        s.Click(150, 150);

        Assert.Equal(["Top.enter", "Top.down.Primary", "Top.up.Primary", "Top.click.Primary"], journal);
    }

    [Fact]
    public void A_press_outside_the_top_element_reaches_the_one_below()
    {
        var s = new UiTestScene();
        var journal = new List<string>();
        var top = UiTestScene.Box(s.Canvas("High", 10), "Top", 100, 100, 200, 200);
        var under = UiTestScene.Box(s.Canvas("Low", 0), "Under", 50, 50, 400, 400);
        top.Node.AddBehaviour<PointerProbe>().Journal = journal;
        under.Node.AddBehaviour<PointerProbe>().Journal = journal;

        // The point is inside Under, which starts at 50, but outside Top, which starts at 100. A
        // higher canvas must not take the pointer where it has no element.
        s.Click(60, 60);

        Assert.Equal(["Under.enter", "Under.down.Primary", "Under.up.Primary", "Under.click.Primary"], journal);
    }

    [Fact]
    public void Nested_override_canvas_sorts_its_subtree_above_a_higher_sibling_canvas()
    {
        var s = new UiTestScene();
        var journal = new List<string>();
        var low = s.Canvas("Low", 0);
        var nested = UiNode.CreateStretched(low, "Nested");
        var nc = nested.AddBehaviour<Canvas>();
        // Without the override the subtree would sort with Low at 0 and lose to Mid at 20. With
        // it, 50 wins.
        nc.OverrideSorting = true;
        nc.SortingOrder = 50;
        UiTestScene.Box(nested, "Raised", 0, 0, 300, 300).Node.AddBehaviour<PointerProbe>().Journal = journal;
        UiTestScene.Box(s.Canvas("Mid", 20), "Mid", 0, 0, 300, 300).Node.AddBehaviour<PointerProbe>().Journal = journal;

        s.Click(10, 10);

        Assert.Equal("Raised.enter", journal[0]);
        // The first entry shows who was hit; this adds that Mid received nothing at any later
        // point of the click.
        Assert.DoesNotContain(journal, j => j.StartsWith("Mid", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case changes one thing on the upper element or its canvas and lists the journal that
    /// must follow. Four of them make the pointer pass through to Under. The group that is not
    /// interactable differs: Top is still hit, so Under hears nothing, yet Top itself gets only the
    /// release.
    /// </summary>
    public static TheoryData<string, Action<UiTestSceneParts>, string[]> BlockingCases => new()
    {
        {
            "group not blocking passes the pointer through",
            p => p.Top.Node.AddBehaviour<CanvasGroup>().BlocksRaycasts = false,
            ["Under.enter", "Under.down.Primary", "Under.up.Primary", "Under.click.Primary"]
        },
        {
            "graphic not a raycast target passes it through",
            p => p.Top.RaycastTarget = false,
            ["Under.enter", "Under.down.Primary", "Under.up.Primary", "Under.click.Primary"]
        },
        {
            "not interactable still blocks but gets only the release",
            p => p.Top.Node.AddBehaviour<CanvasGroup>().Interactable = false,
            ["Top.up.Primary"]
        },
        {
            "canvas without a ray-caster is not hit",
            p => p.TopCanvas.GetBehaviour<GraphicRaycaster>()!.Enabled = false,
            ["Under.enter", "Under.down.Primary", "Under.up.Primary", "Under.click.Primary"]
        },
        {
            "canvas behind the world takes no pointer",
            p => p.TopCanvas.GetBehaviour<Canvas>()!.RenderBehindWorld = true,
            ["Under.enter", "Under.down.Primary", "Under.up.Primary", "Under.click.Primary"]
        },
    };

    [Theory]
    [MemberData(nameof(BlockingCases))]
    public void Groups_and_targets_decide_what_the_pointer_hits(string _, Action<UiTestSceneParts> setup, string[] expected)
    {
        var s = new UiTestScene();
        var journal = new List<string>();
        var topCanvas = s.Canvas("High", 10);
        var top = UiTestScene.Box(topCanvas, "Top", 0, 0, 200, 200);
        var under = UiTestScene.Box(s.Canvas("Low", 0), "Under", 0, 0, 200, 200);
        top.Node.AddBehaviour<PointerProbe>().Journal = journal;
        under.Node.AddBehaviour<PointerProbe>().Journal = journal;
        // The change is applied after both probes are attached and before any frame runs, so the
        // whole click sees it. Both boxes have the same area, which leaves the change as the only
        // reason for a different hit.
        setup(new UiTestSceneParts(topCanvas, top));

        s.Click(50, 50);

        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_hover_covers_the_path()
    {
        var s = new UiTestScene();
        var journal = new List<string>();
        var canvas = s.Canvas("C", 0);
        var button = UiTestScene.Box(canvas, "Button", 0, 0, 200, 100);
        button.Node.AddBehaviour<PointerProbe>().Journal = journal;
        // The icon has no probe, so it is hit without handling anything and the events go up to
        // its parent, the button.
        var icon = UiTestScene.Box(button.Node, "Icon", 10, 10, 50, 50);

        s.Click(20, 20);
        Assert.Equal(["Button.enter", "Button.down.Primary", "Button.up.Primary", "Button.click.Primary"], journal);
        // The hit node stays the icon although the button handled the events.
        Assert.Same(icon.Node, s.Ui.HitNode);

        // Moving from the icon to the button's own area keeps the button hovered.
        journal.Clear();
        // The point (150, 50) is past the icon's right edge at 60 but within the button's 200x100
        // area. An exit and a new enter here would make hover effects flicker.
        s.Input.Move(new Vector2(150, 50));
        s.Step(2);
        Assert.Empty(journal);

        s.Input.Move(new Vector2(500, 500));
        s.Step(2);
        Assert.Equal(["Button.exit"], journal);
    }

    [Fact]
    public void Release_away_from_the_press_sends_up_but_no_click()
    {
        var s = new UiTestScene();
        var journal = new List<string>();
        var canvas = s.Canvas("C", 0);
        UiTestScene.Box(canvas, "A", 0, 0, 100, 100).Node.AddBehaviour<PointerProbe>().Journal = journal;
        UiTestScene.Box(canvas, "B", 200, 0, 100, 100).Node.AddBehaviour<PointerProbe>().Journal = journal;

        // The pointer goes down in A and is released in B, which begins at x = 200. The up event
        // still goes to A, where the press began, after the hover has moved on to B. Neither gets
        // a click, as press and release hit different elements.
        s.Input.Press(new Vector2(50, 50));
        s.Input.Move(new Vector2(250, 50));
        s.Input.Release();
        s.Step(4);

        Assert.Equal(["A.enter", "A.down.Primary", "A.exit", "B.enter", "A.up.Primary"], journal);
    }

    [Fact]
    public void Secondary_button_edges_carry_their_button()
    {
        var s = new UiTestScene();
        var journal = new List<string>();
        UiTestScene.Box(s.Canvas("C", 0), "A", 0, 0, 100, 100).Node.AddBehaviour<PointerProbe>().Journal = journal;

        // A handler is sent clicks of the secondary button too and must check the button itself if
        // it wants only the primary one.
        s.Input.Press(new Vector2(50, 50), PointerButton.Secondary);
        s.Input.Release(PointerButton.Secondary);
        s.Step(3);

        Assert.Equal(["A.enter", "A.down.Secondary", "A.up.Secondary", "A.click.Secondary"], journal);
    }

    [Fact]
    public void Pointer_over_ui_is_set_only_while_an_element_is_under_the_pointer()
    {
        var s = new UiTestScene();
        // The box has no handler, which shows that a drawn image alone is enough to count as UI
        // under the pointer.
        UiTestScene.Box(s.Canvas("C", 0), "A", 0, 0, 100, 100);

        s.Input.Press(new Vector2(50, 50));
        s.Step();
        Assert.True(s.Engine.Input.PointerOverUI);
        Assert.True(s.Engine.Input.GetPointerDown);

        s.Input.Move(new Vector2(500, 500));
        s.Step();
        Assert.False(s.Engine.Input.PointerOverUI);
        // The button is still held after leaving the box, so the flag follows the pointer's
        // position and not the press.
        Assert.True(s.Engine.Input.GetPointer);
    }

    [Fact]
    public void A_hovered_element_that_is_hidden_gets_no_leave_call()
    {
        var s = new UiTestScene();
        var journal = new List<string>();
        var a = UiTestScene.Box(s.Canvas("C", 0), "A", 0, 0, 100, 100);
        a.Node.AddBehaviour<PointerProbe>().Journal = journal;
        s.Input.Move(new Vector2(50, 50));
        s.Step(2);
        // Hiding the node drops the hover silently, so a handler cannot rely on an exit call to
        // undo what it did on enter.
        a.Node.SetActive(false);
        s.Step(2);
        a.Node.SetActive(true);
        s.Step(2);

        // Shown again under a resting pointer, it is entered anew.
        Assert.Equal(["A.enter", "A.enter"], journal);
    }
}

/// <summary>The parts a blocking case changes.</summary>
public sealed record UiTestSceneParts(Wrecktown.Engine.Scene.SceneNode TopCanvas, Image Top);

/*
 * Tests how the UI turns anchors, scales, alphas and sorting orders into draw items and screen
 * rectangles. The first tests call the scale and rectangle arithmetic directly, without an engine.
 * The later ones build a node tree in a UiTestScene, run UiSystem.Build for a screen size and read
 * the resulting items in draw order. Find and Names pick results out of that list, and AssertRect
 * compares rectangles with a tolerance. Coordinates have their origin at the bottom left, with y
 * growing upwards.
 */
using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.UI;

namespace Wrecktown.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The reference size is 1280x720 and the factor is sqrt((w / 1280) * (h / 720)). For 1280x1440
    /// that is sqrt(1 * 2) = 1.4142, and 2560x720 gives the same, so neither axis is favoured.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(1280, 1440, 1.41421356f)]
    [InlineData(2560, 720, 1.41421356f)]
    public void Scale_factor_is_the_geometric_mean_of_the_width_and_height_ratios(float w, float h, float expected)
    {
        Assert.Equal(expected, CanvasScaler.ScaleFactor(new Vector2(w, h)), 4);
    }

    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the pivot point sits at its place within the
    /// anchor span plus anchoredPosition. In the fourth case the span is the top edge, 1280 wide
    /// and 0 high, so the size is (1240, 60). The pivot lies at (640, 700), which puts the corner
    /// at x = 640 - 620 = 20 and y = 700 - 60 = 640.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> RectCases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in a 1280x720 parent
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(540, 310, 200, 100) },
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50), new Rect(1170, 10, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 1280, 720) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -20), new(-40, 60), new Rect(20, 640, 1240, 60) },
        { new(0, 0), new(0.5f, 1), new(0, 0), new(10, 10), new(-20, -20), new Rect(10, 10, 620, 700) },
    };

    [Theory]
    [MemberData(nameof(RectCases))]
    public void Rect_follows_anchors_pivot_position_and_size(Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var rt = new RectTransform { AnchorMin = min, AnchorMax = max, Pivot = pivot, AnchoredPosition = pos, SizeDelta = size };
        var r = rt.ComputeRect(new Rect(0, 0, 1280, 720), out _);
        AssertRect(expected, r);
    }

    [Fact]
    public void Stretch_insets_set_offsets_from_the_parent_edges()
    {
        var rt = new RectTransform();
        // The insets run left, bottom, right, top. The right and top ones become negative in
        // OffsetMax, as it is measured from the upper right corner: 1280 - 10 - 30 = 1240 wide and
        // 720 - 20 - 40 = 660 high.
        rt.SetStretch(10, 20, 30, 40);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
        AssertRect(new Rect(10, 20, 1240, 660), rt.ComputeRect(new Rect(0, 0, 1280, 720), out _));
    }

    [Fact]
    public void Elements_scale_with_the_window_and_node_scale_about_the_pivot()
    {
        // Twice the reference size on both axes, so the window scale is 2 and the first box simply
        // doubles.
        var s = new UiTestScene(new Vector2(2560, 1440));
        var canvas = s.Canvas("C", 0);
        var box = UiTestScene.Box(canvas, "Box", 100, 100, 200, 50);
        var panel = UiNode.Create(canvas, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        panel.LocalScale = new Vector3(2, 2, 1);
        // Insets of 10 leave 80 of the panel's 100 units. Node scale 2 and window scale 2 make
        // that 320 pixels, centred on (1280, 720), so the corner is at (1120, 560). The item's
        // scale is the product of both, 4.
        var inner = UiNode.CreateStretched(panel, "Inner", 10, 10, 10, 10).AddBehaviour<Image>();

        s.Ui.Build(s.Engine.Input.ScreenSize);

        Assert.True(s.Ui.TryGetScreenRect(box.Node, out var r));
        AssertRect(new Rect(200, 200, 400, 100), r);

        // Panel 100x100 centred, doubled about its centre, at window scale 2: 400 px square around (1280, 720).
        Assert.True(s.Ui.TryGetScreenRect(inner.Node, out var ri));
        AssertRect(new Rect(1120, 560, 320, 320), ri);
        var item = Find(s.Ui.Items, inner);
        AssertRect(ri, item.Rect);
        Assert.Equal(new Vector2(4, 4), item.Scale);
    }

    /// <summary>
    /// The image ends at 0.5 * 0.5 * 0.8 = 0.2, while the box outside the panel takes only the
    /// canvas group's 0.5. Red stays 1, since groups act on alpha alone.
    /// </summary>
    [Fact]
    public void Group_alphas_multiply_down_the_tree()
    {
        var s = new UiTestScene();
        var canvas = s.Canvas("C", 0);
        canvas.AddBehaviour<CanvasGroup>().Alpha = 0.5f;
        var panel = UiNode.CreateStretched(canvas, "Panel");
        panel.AddBehaviour<CanvasGroup>().Alpha = 0.5f;
        var img = UiNode.CreateStretched(panel, "Img").AddBehaviour<Image>();
        img.Color = new Color(1, 0, 0, 0.8f);
        var outside = UiTestScene.Box(canvas, "Outside", 0, 0, 10, 10);

        s.Ui.Build(s.Engine.Input.ScreenSize);

        Assert.Equal(0.2f, Find(s.Ui.Items, img).Color.A, 5);
        Assert.Equal(1f, Find(s.Ui.Items, img).Color.R);
        Assert.Equal(0.5f, Find(s.Ui.Items, outside).Color.A, 5);
    }

    [Fact]
    public void Draw_order_is_canvas_sorting_order_then_hierarchy()
    {
        var s = new UiTestScene();
        // The higher canvas is created first, so creation order alone would draw A before B and
        // fail the test.
        var top = s.Canvas("Top", 10);
        var bottom = s.Canvas("Bottom", 0);
        var a = UiTestScene.Box(top, "A", 0, 0, 10, 10);
        var b = UiTestScene.Box(bottom, "B", 0, 0, 10, 10);
        var c = UiTestScene.Box(b.Node, "C", 0, 0, 10, 10);
        var d = UiTestScene.Box(bottom, "D", 0, 0, 10, 10);
        var nested = UiNode.CreateStretched(bottom, "Nested");
        var nc = nested.AddBehaviour<Canvas>();
        // With the override, E leaves its parent's order 0 for 20 and is drawn even after A, whose
        // canvas has order 10.
        nc.OverrideSorting = true;
        nc.SortingOrder = 20;
        var e = UiTestScene.Box(nested, "E", 0, 0, 10, 10);
        var plain = UiNode.CreateStretched(bottom, "Plain");
        // The value 99 must have no effect without the override: F keeps order 0 and its place in
        // the hierarchy, after D.
        plain.AddBehaviour<Canvas>().SortingOrder = 99;
        var f = UiTestScene.Box(plain, "F", 0, 0, 10, 10);

        var items = s.Ui.Build(s.Engine.Input.ScreenSize);

        // A nested canvas without the override draws inside its parent's order.
        Assert.Equal(["B", "C", "D", "F", "A", "E"], Names(items));
        Assert.Equal(20, Find(items, e).SortingOrder);
        Assert.Equal(0, Find(items, f).SortingOrder);
    }

    [Fact]
    public void Inactive_nodes_disabled_graphics_and_canvases_draw_nothing()
    {
        var s = new UiTestScene();
        var canvas = s.Canvas("C", 0);
        var hidden = UiTestScene.Box(canvas, "Hidden", 0, 0, 10, 10);
        // The child is active itself, so it checks that an inactive parent hides its whole
        // subtree.
        UiTestScene.Box(hidden.Node, "Child", 0, 0, 10, 10);
        hidden.Node.SetActive(false);
        UiTestScene.Box(canvas, "Off", 0, 0, 10, 10).Enabled = false;
        var other = s.Canvas("Other", 1);
        UiTestScene.Box(other, "InOther", 0, 0, 10, 10);
        other.GetBehaviour<Canvas>()!.Enabled = false;
        UiTestScene.Box(canvas, "Shown", 0, 0, 10, 10);

        Assert.Equal(["Shown"], Names(s.Ui.Build(s.Engine.Input.ScreenSize)));
    }

    [Fact]
    public void Nodes_outside_any_canvas_have_no_screen_rect()
    {
        var s = new UiTestScene();
        s.Canvas("C", 0);
        var loose = s.Engine.Scenes.StartupScene.CreateNode("Loose");
        // The node is in the scene and has a rectangle, so the missing canvas above it is the only
        // reason left for both lookups to fail.
        loose.AddBehaviour<RectTransform>();
        Assert.False(s.Ui.TryGetScreenRect(loose, out _));
        Assert.False(s.Ui.TryGetScreenPoint(loose, out _));
    }

    [Fact]
    public void Script_locator_finds_ui_nodes_by_their_rect_centre()
    {
        // Half the reference size gives scale 0.5. The box centre is (100 + 150, 200 + 50) = (250,
        // 250) in canvas units, hence (125, 125) on screen.
        var s = new UiTestScene(new Vector2(640, 360));
        var canvas = s.Canvas("C", 0);
        var box = UiTestScene.Box(canvas, "Box", 100, 200, 300, 100);
        Assert.Contains(s.Ui, s.Engine.ScreenLocators);
        Assert.True(s.Engine.ScreenLocators[0].TryGetScreenPoint(box.Node, out var p));
        Assert.Equal(new Vector2(125, 125), p);
    }

    [Fact]
    public void Build_allocates_nothing_once_warm()
    {
        var s = new UiTestScene();
        var canvas = s.Canvas("C", 0);
        for (int i = 0; i < 200; i++)
        {
            var img = UiTestScene.Box(canvas, "B" + i, i, i, 20, 20);
            img.Node.AddBehaviour<TextLabel>().Text = "x";
        }

        var size = s.Engine.Input.ScreenSize;
        // The warm-up builds let buffers grow to the size of this tree, so their allocations fall
        // outside the measurement.
        s.Ui.Build(size);
        s.Ui.Build(size);
        // The counter covers only the current thread, so tests running in parallel on other
        // threads do not disturb it. Nothing that allocates may be added between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            s.Ui.Build(size);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Matches by reference, so graphics with equal names or values are not confused. It throws
    /// when the graphic was not drawn, because a default item would let a test go on with zeroed
    /// values.
    /// </summary>
    internal static UiDrawItem Find(ReadOnlySpan<UiDrawItem> items, Graphic g)
    {
        foreach (var i in items)
        {
            if (ReferenceEquals(i.Graphic, g))
            {
                return i;
            }
        }

        throw new InvalidOperationException($"{g.Node.Name} not drawn");
    }

    /// <summary>
    /// Copies the names out in draw order, so that one comparison checks both which graphics were
    /// drawn and their sequence.
    /// </summary>
    private static string[] Names(ReadOnlySpan<UiDrawItem> items)
    {
        var names = new string[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            names[i] = items[i].Graphic.Node.Name;
        }

        return names;
    }

    /// <summary>
    /// Compares to three decimals, since anchors and scales leave small float errors that exact
    /// equality would reject.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}

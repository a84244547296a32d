/*
 * Turns the registered canvases into a flat list of graphics in window pixels, and finds the
 * rectangle of a single node on request. Build sends each enabled root canvas through the
 * recursive Visit, which hands a Frame down by value, so scale, offset, alpha and raycast state
 * gathered at a node reach its subtree but not its siblings. Items carry a batch index; once the
 * walk is over, Build copies the batch's sorting values into them and sorts in place.
 * TryGetScreenRect repeats the placement along one chain of ancestors and leaves the built items
 * alone. The returned span views the reused item list, so it is good only until the next Build.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.UI;

/// <summary>Layout: canvases walked from their roots, every element placed in window pixels and sorted.</summary>
public sealed partial class UiSystem
{
    private static readonly Comparison<UiDrawItem> s_DrawOrder = CompareDrawOrder;
    private readonly List<SceneNode> m_Chain = new();

    /// <summary>
    /// Lays out every enabled canvas for a window of <paramref name="screenSize"/> pixels and returns the graphics
    /// in drawing order: ascending canvas sorting order, then hierarchy order (parents before children). The
    /// pointer step builds once per frame; the renderer builds again after the updates. Allocation-free once warm.
    /// </summary>
    public ReadOnlySpan<UiDrawItem> Build(Vector2 screenSize)
    {
        m_Items.Clear();
        m_Batches.Clear();
        float scale = CanvasScaler.ScaleFactor(screenSize);
        ScaleFactor = scale;
        // In canvas units, so that multiplying by the scale gives the window again: 1920 pixels at
        // scale 1.5 are 1280 units.
        var canvasRect = new Rect(0, 0, screenSize.X / scale, screenSize.Y / scale);

        // Index loop: registration order is the tie-break between equal sorting orders.
        for (int i = 0; i < m_Canvases.Count; i++)
        {
            var c = m_Canvases[i];
            // Nested canvases are skipped here because Visit reaches them through their root;
            // starting from them too would add their graphics twice.
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas)
            {
                continue;
            }

            m_Batches.Add(new Batch { SortingOrder = c.SortingOrder, BehindWorld = c.RenderBehindWorld });
            var frame = new Frame
            {
                Local = canvasRect,
                Scale = new Vector2(scale, scale),
                Offset = Vector2.Zero,
                Alpha = 1f,
                Blocks = true,
                Raycastable = false,
                Batch = m_Batches.Count - 1,
            };
            Visit(c.Node, frame, isRoot: true);
        }

        // The span writes straight into the list's storage, so nothing may be added to the list
        // while it is in use.
        var items = CollectionsMarshal.AsSpan(m_Items);
        for (int i = 0; i < items.Length; i++)
        {
            var b = m_Batches[items[i].Batch];
            items[i].SortingOrder = b.SortingOrder;
            items[i].BehindWorld = b.BehindWorld;
            items[i].Raycast &= !b.BehindWorld;
        }

        items.Sort(s_DrawOrder);
        return items;
    }

    /// <summary>
    /// The rectangle of a UI node in window pixels, for the current window size. False when the node is not
    /// active in a live scene or has no canvas above it (or on it).
    /// </summary>
    public bool TryGetScreenRect(SceneNode node, out Rect rect)
    {
        rect = default;
        if (!node.ActiveInHierarchy)
        {
            return false;
        }

        m_Chain.Clear();
        for (var n = node; n != null; n = n.Parent)
        {
            m_Chain.Add(n);
        }

        int root = -1;
        // The chain runs from the node up to the tree's root, so searching from its end finds the
        // outermost enabled canvas and passes over nested ones.
        for (int i = m_Chain.Count - 1; i >= 0; i--)
        {
            var c = m_Chain[i].GetBehaviour<Canvas>();
            if (c != null && c.Enabled)
            {
                root = i;
                break;
            }
        }

        if (root < 0)
        {
            return false;
        }

        var screen = m_Engine.Input.ScreenSize;
        float scale = CanvasScaler.ScaleFactor(screen);
        var f = new Frame { Local = new Rect(0, 0, screen.X / scale, screen.Y / scale), Scale = new Vector2(scale, scale) };
        // Starts below the canvas node, whose own RectTransform is ignored just as Visit does for
        // a root: it fills the window. For the canvas node itself the loop does not run and the
        // result is the whole window.
        for (int i = root - 1; i >= 0; i--)
        {
            var rt = m_Chain[i].GetBehaviour<RectTransform>();
            if (rt != null && rt.Enabled)
            {
                Place(ref f, rt, m_Chain[i]);
            }
        }

        m_Chain.Clear();
        rect = f.ToScreen(f.Local);
        return true;
    }

    /// <summary>The centre of a UI node's rectangle; used by scripts' click-node.</summary>
    public bool TryGetScreenPoint(SceneNode node, out Vector2 point)
    {
        if (TryGetScreenRect(node, out var r))
        {
            point = r.Center;
            return true;
        }

        point = default;
        return false;
    }

    private static void Place(ref Frame f, RectTransform rt, SceneNode node)
    {
        var local = rt.ComputeRect(f.Local, out var pivot);
        var ls = node.LocalScale;
        var s = new Vector2(ls.X, ls.Y);
        // Keeps the pivot in place while the node scales, and must run before Scale changes. With
        // scale 2, offset 0, pivot 100 and node scale 0.5, the offset becomes 100 and the scale 1,
        // so the pivot still lands on 200.
        f.Offset += f.Scale * pivot * (Vector2.One - s);
        f.Scale *= s;
        f.Local = local;
    }

    private void Visit(SceneNode node, Frame f, bool isRoot)
    {
        // Returning here drops the whole subtree, not just this node.
        if (node.IsDestroyed || !node.ActiveSelf)
        {
            return;
        }

        RectTransform? rt = null;
        CanvasGroup? group = null;
        Canvas? canvas = null;
        bool raycaster = false;
        int graphics = 0;
        var behaviours = node.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed || !b.Enabled)
            {
                continue;
            }

            switch (b)
            {
                case RectTransform r:
                    rt ??= r;
                    break;
                case CanvasGroup g:
                    group ??= g;
                    break;
                case Canvas c:
                    canvas ??= c;
                    break;
                case GraphicRaycaster:
                    raycaster = true;
                    break;
                case Graphic:
                    graphics++;
                    break;
            }
        }

        // A node without an enabled RectTransform leaves the frame alone, so its children are laid
        // out in the rectangle it was given.
        if (!isRoot && rt != null)
        {
            Place(ref f, rt, node);
        }

        if (group != null)
        {
            // Alphas multiply down the tree (0.5 inside 0.5 gives 0.25), and once a group stops
            // blocking, no group below can turn it on again.
            f.Alpha *= group.Alpha;
            f.Blocks &= group.BlocksRaycasts;
        }

        f.Raycastable |= raycaster;
        if (!isRoot && canvas != null && canvas.OverrideSorting)
        {
            // A nested canvas chooses its own sorting order but takes the world side from the
            // batch around it.
            m_Batches.Add(new Batch { SortingOrder = canvas.SortingOrder, BehindWorld = m_Batches[f.Batch].BehindWorld });
            f.Batch = m_Batches.Count - 1;
        }

        if (graphics > 0)
        {
            var screenRect = f.ToScreen(f.Local);
            for (int i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is not Graphic g || g.IsDestroyed || !g.Enabled)
                {
                    continue;
                }

                var color = g.Color;
                m_Items.Add(new UiDrawItem
                {
                    Graphic = g,
                    Rect = screenRect,
                    Color = color with { A = color.A * f.Alpha },
                    Alpha = f.Alpha,
                    Scale = f.Scale,
                    Raycast = g.RaycastTarget && f.Blocks && f.Raycastable,
                    Batch = f.Batch,
                    Sequence = m_Items.Count,
                });
            }
        }

        // Children come after the node's own graphics, which gives parents the lower sequence
        // numbers and draws them underneath within a batch.
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i], f, false);
        }
    }

    private static int CompareDrawOrder(UiDrawItem a, UiDrawItem b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0)
        {
            return c;
        }

        // At equal sorting orders a whole batch stays together: sequence 9 of batch 0 comes before
        // sequence 4 of batch 1. Sequence is unique within a build, so no two items tie and the
        // unstable span sort still gives a fixed order.
        c = a.Batch.CompareTo(b.Batch);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}

using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.UI;

/// <summary>
/// The rectangle of a UI node inside its parent's rectangle, in canvas units (the 1280×720 reference scaled to the
/// window, see <see cref="CanvasScaler"/>). Coordinates run from the top-left corner: x to the right, y down, so
/// an anchor of (0, 0) is the parent's top-left corner and (1, 1) its bottom-right one.
/// The anchors pick a point or a stretched area of the parent; the pivot is the point of this rectangle that
/// <see cref="AnchoredPosition"/> places relative to the anchors; <see cref="SizeDelta"/> is the size beyond the
/// anchors' span. The node's local scale (x, y) scales the rectangle and everything below it about the pivot.
/// A root canvas always fills the window and ignores its own rectangle. Main thread only.
/// </summary>
public sealed class RectTransform : Behaviour
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The rectangle's own reference point, (0, 0) top-left to (1, 1) bottom-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Where the pivot sits relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size added to the span between the anchors; the full size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The top-left corner relative to the top-left anchor corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>The bottom-right corner relative to the bottom-right anchor corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>The node's rectangle, adding one if it has none.</summary>
    public static RectTransform GetOrAdd(SceneNode node) => node.GetBehaviour<RectTransform>() ?? node.AddBehaviour<RectTransform>();

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public void SetStretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SetOffsets(new Vector2(left, top), new Vector2(-right, -bottom));
    }

    /// <summary>Anchors to one point of the parent (and uses it as pivot), placing a rectangle of the given size.</summary>
    public void SetAnchored(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>This rectangle inside <paramref name="parent"/>, both in the parent's unscaled space.</summary>
    public Rect ComputeRect(Rect parent, out Vector2 pivotPoint)
    {
        float ax0 = parent.X + (AnchorMin.X * parent.Width);
        float ay0 = parent.Y + (AnchorMin.Y * parent.Height);
        float ax1 = parent.X + (AnchorMax.X * parent.Width);
        float ay1 = parent.Y + (AnchorMax.Y * parent.Height);
        float w = ax1 - ax0 + SizeDelta.X;
        float h = ay1 - ay0 + SizeDelta.Y;
        pivotPoint = new Vector2(
            ax0 + ((ax1 - ax0) * Pivot.X) + AnchoredPosition.X,
            ay0 + ((ay1 - ay0) * Pivot.Y) + AnchoredPosition.Y);
        return new Rect(pivotPoint.X - (w * Pivot.X), pivotPoint.Y - (h * Pivot.Y), w, h);
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        var size = max - min;
        SizeDelta = size;
        AnchoredPosition = min + (size * Pivot);
    }
}

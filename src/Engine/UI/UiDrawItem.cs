using System.Numerics;
using Wrecktown.Engine.Mathematics;

namespace Wrecktown.Engine.UI;

/// <summary>One graphic of a built frame, laid out in window pixels, in drawing order.</summary>
public struct UiDrawItem
{
    public Graphic Graphic;

    /// <summary>The rectangle in window pixels, origin top-left.</summary>
    public Rect Rect;

    /// <summary>The graphic's colour with every canvas group's alpha multiplied in.</summary>
    public Color Color;

    /// <summary>The product of every canvas group's alpha above the graphic (already in <see cref="Color"/>).</summary>
    public float Alpha;

    /// <summary>Window pixels per canvas unit at this element (the canvas scale times node scales).</summary>
    public Vector2 Scale;

    /// <summary>The sorting order of the canvas it draws in.</summary>
    public int SortingOrder;

    /// <summary>Drawn before the 3D world.</summary>
    public bool BehindWorld;

    /// <summary>The pointer can hit it (raycast target, groups block, a ray-caster above, not behind the world).</summary>
    public bool Raycast;

    internal int Batch;
    internal int Sequence;
}

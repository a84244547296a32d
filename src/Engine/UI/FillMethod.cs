namespace Wrecktown.Engine.UI;

/// <summary>
/// How a filled image grows with its fill amount. Origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top;
/// radial 0 top, 1 right, 2 bottom, 3 left.
/// </summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

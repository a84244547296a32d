namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Where a piece's triangles lie in a chunk's index list: a first run and, once the list is split for the eye, a
/// second run among the triangles facing away (empty until then).
/// </summary>
internal readonly record struct IndexRuns(int Start, int Count, int AwayStart, int AwayCount)
{
    public int Total => Count + AwayCount;
}

using System.Numerics;

namespace Wrecktown.Engine.Physics;

/// <summary>
/// Contact points of two overlapping boxes by separating axes: the axis of least overlap among the six face normals
/// and nine edge crossings; for a face, the other box's nearest face clipped to it (up to four points), for two edges
/// their closest points. Debris is all boxes, and the solver's general method (an iterative search, a refinement for
/// any overlap deeper than a fiftieth of a unit, then a sampled manifold) spent two to three microseconds on each
/// touching pair at our scale; this costs a fraction of that and gives the whole face at once. Thread-safe (no state).
/// </summary>
internal static class BoxContact
{
    /// <summary>Most points one pair gives (the solver keeps four).</summary>
    public const int MaxPoints = 4;

    // An edge or the second box's face must beat the first box's face by this much to be chosen, so that resting
    // faces do not flip between near-equal axes from step to step.
    private const float RelativeTolerance = 0.95f;
    private const float AbsoluteTolerance = 0.02f;

    // Crossings of nearly parallel edges carry no direction of their own.
    private const float ParallelCross = 1e-4f;

    /// <summary>
    /// Fills <paramref name="onA"/> and <paramref name="onB"/> with pairs of points (on each box, overlap along the
    /// normal) and returns their count, 0 when the boxes are apart. <paramref name="normal"/> points from A to B.
    /// </summary>
    public static int Collide(in OrientedBox a, in OrientedBox b, Span<Vector3> onA, Span<Vector3> onB, out Vector3 normal) =>
        Collide(a, b, onA, onB, out normal, out _);

    /// <summary>
    /// As above; <paramref name="apart"/> tells a pair that one of the fifteen axes separates (nothing touches) from
    /// an overlapping one whose clipping found no point.
    /// </summary>
    public static int Collide(in OrientedBox a, in OrientedBox b, Span<Vector3> onA, Span<Vector3> onB, out Vector3 normal, out bool apart)
    {
        normal = default;
        apart = true;
        var d = b.Centre - a.Centre;

        // Faces of A, then of B.
        if (!LeastFaceOverlap(a, b, d, out float faceA, out int axisA) ||
            !LeastFaceOverlap(b, a, d, out float faceB, out int axisB))
        {
            return 0;
        }

        // Edge crossings.
        float edge = float.MaxValue;
        int edgeA = 0, edgeB = 0;
        var edgeAxis = Vector3.Zero;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var u = Vector3.Cross(a.Axis(i), b.Axis(j));
                float length = u.Length();
                if (length < ParallelCross)
                {
                    continue;
                }

                u /= length;
                float overlap = a.Radius(u) + b.Radius(u) - MathF.Abs(Vector3.Dot(d, u));
                if (overlap < 0)
                {
                    return 0;
                }

                if (overlap < edge)
                {
                    edge = overlap;
                    edgeA = i;
                    edgeB = j;
                    edgeAxis = u;
                }
            }
        }

        apart = false;
        bool useB = faceB < (RelativeTolerance * faceA) - AbsoluteTolerance;
        float face = useB ? faceB : faceA;
        if (edge < (RelativeTolerance * face) - AbsoluteTolerance)
        {
            normal = Vector3.Dot(d, edgeAxis) < 0 ? -edgeAxis : edgeAxis;
            EdgePoints(a, b, edgeA, edgeB, normal, out onA[0], out onB[0]);
            return 1;
        }

        if (!useB)
        {
            var n = a.Axis(axisA);
            normal = Vector3.Dot(d, n) < 0 ? -n : n;
            return FacePoints(a, axisA, normal, b, onA, onB);
        }

        var nb = b.Axis(axisB);

        // The reference face is B's, facing A; the points come back as (on B, on A).
        var towardA = Vector3.Dot(d, nb) > 0 ? -nb : nb;
        normal = -towardA;
        return FacePoints(b, axisB, towardA, a, onB, onA);
    }

    /// <summary>The face axis of <paramref name="owner"/> along which the boxes overlap least; false when one separates them.</summary>
    private static bool LeastFaceOverlap(in OrientedBox owner, in OrientedBox other, Vector3 d, out float least, out int axis)
    {
        least = float.MaxValue;
        axis = 0;
        for (int i = 0; i < 3; i++)
        {
            var u = owner.Axis(i);
            float overlap = owner.HalfAlong(i) + other.Radius(u) - MathF.Abs(Vector3.Dot(d, u));
            if (overlap < 0)
            {
                return false;
            }

            if (overlap < least)
            {
                least = overlap;
                axis = i;
            }
        }

        return true;
    }

    /// <summary>
    /// The incident box's face most against <paramref name="n"/>, clipped to the reference face of
    /// <paramref name="reference"/> whose outward normal is <paramref name="n"/>; points below that face only.
    /// </summary>
    private static int FacePoints(in OrientedBox reference, int axis, Vector3 n, in OrientedBox incident, Span<Vector3> onReference, Span<Vector3> onIncident)
    {
        var faceCentre = reference.Centre + (n * reference.HalfAlong(axis));
        int s1 = (axis + 1) % 3;
        int s2 = (axis + 2) % 3;
        var side1 = reference.Axis(s1);
        var side2 = reference.Axis(s2);
        float h1 = reference.HalfAlong(s1);
        float h2 = reference.HalfAlong(s2);

        // The incident face: the one whose outward normal is most opposed to n.
        int k = 0;
        float best = -1;
        for (int i = 0; i < 3; i++)
        {
            float dot = MathF.Abs(Vector3.Dot(n, incident.Axis(i)));
            if (dot > best)
            {
                best = dot;
                k = i;
            }
        }

        var kAxis = incident.Axis(k);
        var outward = Vector3.Dot(n, kAxis) > 0 ? -kAxis : kAxis;
        var centre = incident.Centre + (outward * incident.HalfAlong(k));
        var e1 = incident.Axis((k + 1) % 3) * incident.HalfAlong((k + 1) % 3);
        var e2 = incident.Axis((k + 2) % 3) * incident.HalfAlong((k + 2) % 3);

        // Clip the incident quad to the four side planes, in the reference face's own 2-D frame.
        Span<Vector3> poly = stackalloc Vector3[8];
        Span<Vector3> next = stackalloc Vector3[8];
        poly[0] = centre + e1 + e2;
        poly[1] = centre - e1 + e2;
        poly[2] = centre - e1 - e2;
        poly[3] = centre + e1 - e2;
        int count = 4;
        count = Clip(poly, count, next, side1, Vector3.Dot(side1, faceCentre) + h1);
        count = Clip(next, count, poly, -side1, -Vector3.Dot(side1, faceCentre) + h1);
        count = Clip(poly, count, next, side2, Vector3.Dot(side2, faceCentre) + h2);
        count = Clip(next, count, poly, -side2, -Vector3.Dot(side2, faceCentre) + h2);

        // Keep the points under the reference face, each paired with its foot on that face.
        Span<float> depth = stackalloc float[8];
        int kept = 0;
        float planeD = Vector3.Dot(n, faceCentre);
        for (int i = 0; i < count; i++)
        {
            float below = planeD - Vector3.Dot(n, poly[i]);
            if (below >= 0)
            {
                poly[kept] = poly[i];
                depth[kept] = below;
                kept++;
            }
        }

        return Reduce(poly[..kept], depth[..kept], n, onReference, onIncident);
    }

    /// <summary>At most four of the points, spread over the patch: the deepest, the farthest from it, then the two that widen it most.</summary>
    private static int Reduce(Span<Vector3> points, Span<float> depth, Vector3 n, Span<Vector3> onReference, Span<Vector3> onIncident)
    {
        int count = points.Length;
        if (count <= MaxPoints)
        {
            for (int i = 0; i < count; i++)
            {
                onIncident[i] = points[i];
                onReference[i] = points[i] + (n * depth[i]);
            }

            return count;
        }

        Span<int> pick = stackalloc int[MaxPoints];
        pick[0] = 0;
        for (int i = 1; i < count; i++)
        {
            if (depth[i] > depth[pick[0]])
            {
                pick[0] = i;
            }
        }

        pick[1] = Farthest(points, points[pick[0]], pick[0]);
        var p0 = points[pick[0]];
        var p1 = points[pick[1]];
        int third = -1, fourth = -1;
        float most = -1, least = 1;
        for (int i = 0; i < count; i++)
        {
            if (i == pick[0] || i == pick[1])
            {
                continue;
            }

            // Signed area of the triangle with the first two, about the normal: the largest on each side.
            float area = Vector3.Dot(Vector3.Cross(p1 - p0, points[i] - p0), n);
            if (third < 0 || area > most)
            {
                most = area;
                third = i;
            }

            if (fourth < 0 || area < least)
            {
                least = area;
                fourth = i;
            }
        }

        pick[2] = third;
        int picked = 3;
        if (fourth != third)
        {
            pick[3] = fourth;
            picked = 4;
        }

        for (int i = 0; i < picked; i++)
        {
            onIncident[i] = points[pick[i]];
            onReference[i] = points[pick[i]] + (n * depth[pick[i]]);
        }

        return picked;
    }

    private static int Farthest(Span<Vector3> points, Vector3 from, int skip)
    {
        int best = skip == 0 ? 1 : 0;
        float far = -1;
        for (int i = 0; i < points.Length; i++)
        {
            float dist = Vector3.DistanceSquared(points[i], from);
            if (i != skip && dist > far)
            {
                far = dist;
                best = i;
            }
        }

        return best;
    }

    /// <summary>Sutherland-Hodgman against the half space dot(normal, p) &lt;= offset.</summary>
    private static int Clip(Span<Vector3> input, int count, Span<Vector3> output, Vector3 normal, float offset)
    {
        int n = 0;
        if (count == 0)
        {
            return 0;
        }

        var prev = input[count - 1];
        float prevDist = Vector3.Dot(normal, prev) - offset;
        for (int i = 0; i < count; i++)
        {
            var cur = input[i];
            float curDist = Vector3.Dot(normal, cur) - offset;
            if ((prevDist <= 0) != (curDist <= 0) && n < output.Length)
            {
                float t = prevDist / (prevDist - curDist);
                output[n++] = prev + ((cur - prev) * t);
            }

            if (curDist <= 0 && n < output.Length)
            {
                output[n++] = cur;
            }

            prev = cur;
            prevDist = curDist;
        }

        return n;
    }

    /// <summary>Closest points of A's edge along axis <paramref name="i"/> and B's along <paramref name="j"/> that lie farthest toward each other.</summary>
    private static void EdgePoints(in OrientedBox a, in OrientedBox b, int i, int j, Vector3 n, out Vector3 onA, out Vector3 onB)
    {
        var pa = a.Centre;
        var pb = b.Centre;
        for (int k = 0; k < 3; k++)
        {
            if (k != i)
            {
                var ax = a.Axis(k);
                pa += ax * (Vector3.Dot(n, ax) > 0 ? a.HalfAlong(k) : -a.HalfAlong(k));
            }

            if (k != j)
            {
                var bx = b.Axis(k);
                pb += bx * (Vector3.Dot(n, bx) < 0 ? b.HalfAlong(k) : -b.HalfAlong(k));
            }
        }

        // Closest points of the two lines, clamped to the edges.
        var da = a.Axis(i);
        var db = b.Axis(j);
        var r = pa - pb;
        float c = Vector3.Dot(da, db);
        float e = Vector3.Dot(da, r);
        float f = Vector3.Dot(db, r);
        float denom = 1f - (c * c);
        float s = denom > 1e-6f ? ((c * f) - e) / denom : 0f;
        s = Math.Clamp(s, -a.HalfAlong(i), a.HalfAlong(i));
        float t = Math.Clamp((c * s) + f, -b.HalfAlong(j), b.HalfAlong(j));
        s = Math.Clamp((c * t) - e, -a.HalfAlong(i), a.HalfAlong(i));
        onA = pa + (da * s);
        onB = pb + (db * t);
    }
}

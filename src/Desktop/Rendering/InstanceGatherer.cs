using System.Numerics;
using Wrecktown.Engine.Rendering;
using EngineColor = Wrecktown.Engine.Mathematics.Color;

namespace Wrecktown.Desktop.Rendering;

/// <summary>
/// Sorts the meshes the merged batches do not draw into instance groups (one per shape, colour, emission and shadow
/// casting), with their decals, and leaves out what the camera cannot see; a caster out of sight goes into a group
/// of its own that only the shadow pass draws. Notes whether
/// moving meshes cast shadows and a fingerprint of the resting ones, so the shadow map knows when to be redrawn.
/// Groups and their arrays live from frame to frame: gathering allocates only when a new colour or a bigger crowd
/// shows up. With <see cref="Debris"/> set, resting pieces are handed to it and, once baked, left out of the groups.
/// Window thread only.
/// </summary>
internal sealed class InstanceGatherer
{
    /// <summary>
    /// Smallest side, in game units, of a moving piece that casts a shadow: about two texels of the shadow map.
    /// </summary>
    public const float MinMovingCasterSize = 2.5f;

    private readonly Dictionary<long, InstanceGroup> m_Groups = new();
    private readonly List<InstanceGroup> m_Active = new();

    /// <summary>This frame's groups with instances: opaque nearest first, then translucent ones.</summary>
    public IReadOnlyList<InstanceGroup> Active => m_Active;

    /// <summary>The same list, for the shadow pass.</summary>
    internal List<InstanceGroup> ActiveList => m_Active;

    /// <summary>Bakes settled debris into merged meshes; null leaves every piece to the groups.</summary>
    public DebrisChunks? Debris { get; set; }

    /// <summary>Pieces in flight cast shadows (off: only resting ones do, and the map is never drawn for moving ones).</summary>
    public bool MovingShadows { get; set; } = true;

    /// <summary>Meshes and decals put into groups this frame.</summary>
    public int GatheredCount { get; private set; }

    /// <summary>Meshes and decals left out as out of sight.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Some opaque mesh that may move casts a shadow: it must be drawn into the map this frame.</summary>
    public bool MovingCasters { get; private set; }

    /// <summary>Corners of a box (game space) around every moving caster of this frame, when there are any.</summary>
    public Vector3 MovingCastersMin { get; private set; }

    public Vector3 MovingCastersMax { get; private set; }

    /// <summary>Changes when the set or the places of resting shadow casters change; order does not matter.</summary>
    public ulong RestingCasters { get; private set; }

    /// <summary>Resting shadow casters gathered this frame.</summary>
    public int RestingCasterCount { get; private set; }

    /// <param name="cullCasters">Shadows are off: casters out of sight may be left out too.</param>
    public void Gather(IReadOnlyList<MeshRenderer> meshes, Matrix4x4[] shapeOffsets, in ViewFrustum view, Vector3 viewPosition, bool cullCasters = false)
    {
        foreach (var g in m_Active)
        {
            g.Count = 0;
            g.Nearest = float.MaxValue;
        }

        m_Active.Clear();
        int gathered = 0;
        int culled = 0;
        int resting = 0;
        ulong fingerprint = 0;
        bool moving = false;
        var movingMin = new Vector3(float.MaxValue);
        var movingMax = new Vector3(float.MinValue);
        var debris = Debris;
        debris?.BeginFrame();
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.DrawnByBatch)
            {
                continue;
            }

            var world = r.Node.WorldMatrix;
            if (r.Resting && debris != null && debris.Take(r, world))
            {
                continue;
            }

            // Every primitive fits the unit box around its node: the half diagonal bounds it.
            var centre = world.Translation;
            float radius = 0.5f * MathF.Sqrt(AxisSquared(world.M11, world.M12, world.M13) + AxisSquared(world.M21, world.M22, world.M23) + AxisSquared(world.M31, world.M32, world.M33));
            bool seen = view.Sees(centre, (radius * 1.05f) + 0.5f);
            bool casts = r.CastShadows && r.Color.A >= 1f;
            bool stillCaster = casts && r.Resting;
            bool movingCaster = casts && !r.Resting && MovingShadows && CastsWhileMoving(world);
            if (movingCaster)
            {
                moving = true;
                var reach = new Vector3(radius);
                movingMin = Vector3.Min(movingMin, centre - reach);
                movingMax = Vector3.Max(movingMax, centre + reach);
            }

            if (seen && !stillCaster && debris != null && debris.TakeMoving(r, world, viewPosition, movingCaster, out int culledRows))
            {
                gathered += 1 + r.DecalCount - culledRows;
                culled += culledRows;
                continue;
            }

            if (seen || ((stillCaster || movingCaster) && !cullCasters))
            {
                var shaped = shapeOffsets[(int)r.Shape] * world;
                Add(r.Shape, r.Color, r.Emission, stillCaster || movingCaster, shaped, viewPosition, shadowOnly: !seen, moving: movingCaster);
                gathered++;
                if (stillCaster)
                {
                    fingerprint += Fingerprint(centre, GroupKey(r.Shape, r.Color, r.Emission, true));
                    resting++;
                }
            }
            else
            {
                culled++;
            }

            var decals = r.Decals;
            if (decals.Length == 0)
            {
                continue;
            }

            if (!seen)
            {
                culled += decals.Length;
                continue;
            }

            for (int d = 0; d < decals.Length; d++)
            {
                ref readonly var decal = ref decals[d];
                var placed = decal.WorldOn(world);

                // A flat pattern seen from behind lies behind its own piece: only its front is worth drawing.
                if (decal.Shape == PrimitiveShape.Panel && !Faces(placed, viewPosition))
                {
                    culled++;
                    continue;
                }

                Add(decal.Shape, decal.Color, decal.Emission, false, shapeOffsets[(int)decal.Shape] * placed, viewPosition);
                gathered++;
            }
        }

        debris?.EndFrame();

        // Opaque first, nearest first so the depth test spares the pixels behind; then translucent ones over them.
        m_Active.Sort(s_GroupOrder);
        GatheredCount = gathered;
        CulledCount = culled;
        MovingCasters = moving;
        MovingCastersMin = movingMin;
        MovingCastersMax = movingMax;
        RestingCasters = fingerprint + (ulong)resting + ((ulong)(debris?.CastersVersion ?? 0) * 0x9E3779B97F4A7C15UL);
        RestingCasterCount = resting;
    }

    /// <summary>
    /// A piece in flight casts into the shadow map only when its shadow is more than a speck: its two larger sides
    /// both span <see cref="MinMovingCasterSize"/> or more. Chips and rods are left out; their shadows would be a
    /// texel or two wide and gone the next frame.
    /// </summary>
    internal static bool CastsWhileMoving(in Matrix4x4 world)
    {
        float a = AxisSquared(world.M11, world.M12, world.M13);
        float b = AxisSquared(world.M21, world.M22, world.M23);
        float c = AxisSquared(world.M31, world.M32, world.M33);
        float min = MinMovingCasterSize * MinMovingCasterSize;

        // At least two of the three sides reach the size.
        return (a >= min ? 1 : 0) + (b >= min ? 1 : 0) + (c >= min ? 1 : 0) >= 2;
    }

    private void Add(PrimitiveShape shape, EngineColor color, EngineColor emission, bool castsShadows, in Matrix4x4 world, Vector3 viewPosition, bool shadowOnly = false, bool moving = false)
    {
        long key = GroupKey(shape, color, emission, castsShadows) | (shadowOnly ? 1L << 61 : 0) | (moving ? 1L << 60 : 0);
        if (!m_Groups.TryGetValue(key, out var group))
        {
            group = new InstanceGroup(shape, color, emission, castsShadows, shadowOnly, moving);
            m_Groups[key] = group;
        }

        if (group.Count == 0)
        {
            m_Active.Add(group);
        }

        group.Add(CoordinateConversion.ToRaylibMatrix(world));
        float d = Vector3.DistanceSquared(world.Translation, viewPosition);
        if (d < group.Nearest)
        {
            group.Nearest = d;
        }
    }

    /// <summary>True when the eye is on the side a panel faces (its own -z, the way the city's windows look out).</summary>
    internal static bool Faces(in Matrix4x4 world, Vector3 eye)
    {
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var normal = -Vector3.Cross(x, y);
        return Vector3.Dot(normal, eye - world.Translation) >= 0f;
    }

    private static float AxisSquared(float x, float y, float z) => (x * x) + (y * y) + (z * z);

    /// <summary>A well-mixed number per caster and place (to a sixteenth of a unit); summed, so order is free.</summary>
    private static ulong Fingerprint(Vector3 at, long key)
    {
        ulong h = (ulong)(long)MathF.Round(at.X * 16f);
        h = (h * 0x9E3779B97F4A7C15UL) ^ (ulong)(long)MathF.Round(at.Y * 16f);
        h = (h * 0x9E3779B97F4A7C15UL) ^ (ulong)(long)MathF.Round(at.Z * 16f);
        h = (h * 0x9E3779B97F4A7C15UL) ^ (ulong)key;
        h ^= h >> 31;
        h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 29;
        return h;
    }

    private static readonly Comparison<InstanceGroup> s_GroupOrder = static (a, b) =>
    {
        int t = (a.Color.A < 1f).CompareTo(b.Color.A < 1f);
        return t != 0 ? t : a.Nearest.CompareTo(b.Nearest);
    };

    private static long GroupKey(PrimitiveShape shape, EngineColor c, EngineColor e, bool castsShadows)
    {
        static long Q(float v) => (long)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
        long color = Q(c.R) | (Q(c.G) << 8) | (Q(c.B) << 16) | (Q(c.A) << 24);
        long emission = Q(e.R) | (Q(e.G) << 8) | (Q(e.B) << 16);
        return color | (emission << 32) | ((long)shape << 56) | (castsShadows ? 1L << 62 : 0);
    }
}

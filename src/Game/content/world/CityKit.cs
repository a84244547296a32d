using System.Numerics;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;
using Wrecktown.Game.World;

namespace Wrecktown.Game.Content.World;

/// <summary>
/// Building blocks of the cities: shaped parts, destructible buildings with their collider and <see cref="House"/>,
/// house groups, window rows, streets, trees and vehicles. Every part is a primitive with a flat colour from a small
/// palette, so the renderer draws each city in few instanced batches.
/// </summary>
internal sealed class CityKit
{
    /// <summary>How deep the ground's collider reaches under its top at height 0.</summary>
    public const float GroundDepth = 200f;

    /// <summary>How far behind the ground's far edge the backstop stands.</summary>
    public const float BackstopGap = 20f;

    private int m_Serial;

    public CityKit(SceneNode city, string housePrefix, int seed)
    {
        City = city;
        Prefix = housePrefix;

        // Everything in a city stands still apart from whole pieces: draw it merged.
        city.AddBehaviour<StaticBatch>();
        Random = new Random(seed);
    }

    public SceneNode City { get; }

    /// <summary>"House01" ... "House05".</summary>
    public string Prefix { get; }

    public Random Random { get; }

    public float Range(float min, float max) => min + (Random.NextSingle() * (max - min));

    public T Pick<T>(IReadOnlyList<T> items) => items[Random.Next(items.Count)];

    /// <summary>One drawn part: a primitive of <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public static SceneNode Part(SceneNode parent, string name, PrimitiveShape shape, Vector3 center, Vector3 size, Color color, Color? emission = null, Quaternion? rotation = null)
    {
        var n = parent.CreateChild(name);
        n.LocalPosition = center;
        n.LocalScale = size;
        if (rotation.HasValue)
        {
            n.LocalRotation = rotation.Value;
        }

        var m = n.AddBehaviour<MeshRenderer>();
        m.Shape = shape;
        m.Color = color;
        if (emission.HasValue)
        {
            m.Emission = emission.Value;
        }

        return n;
    }

    /// <summary>
    /// A destructible building standing at <paramref name="basePosition"/> (ground level, centre of its footprint):
    /// named with the city's house prefix, tagged for the destruction facility, with a box collider around it and a
    /// <see cref="House"/> that brings it back on a reset.
    /// </summary>
    public SceneNode Building(string kind, Vector3 basePosition, Vector3 size, float yaw = 0)
    {
        var n = City.CreateChild($"{Prefix}_{kind}{++m_Serial}");
        MakeDestructible(n, basePosition, size, yaw);
        return n;
    }

    /// <summary>A block of small houses that breaks as one: named exactly like the prefix, one collider around it.</summary>
    public SceneNode HouseGroup(Vector3 basePosition, Vector3 size)
    {
        var n = City.CreateChild(Prefix);
        MakeDestructible(n, basePosition, size, 0);
        return n;
    }

    /// <summary>Ground, roads and props: tagged "Ground" so disasters leave them be.</summary>
    public SceneNode Prop(string name, Vector3 position)
    {
        var n = City.CreateChild(name);
        n.Tag = "Ground";
        n.LocalPosition = position;
        return n;
    }

    /// <summary>The city's ground slab (top at height 0) with its collider, and the backstop that catches taps on the sky.</summary>
    public void Ground(Color color, float depthFrom = -150f, float depthTo = 720f)
    {
        var g = Prop("Ground", new Vector3(50, -5, (depthFrom + depthTo) / 2));
        var size = new Vector3(2400, 10, depthTo - depthFrom);
        Part(g, "Slab", PrimitiveShape.Box, Vector3.Zero, size, color);
        // The collider reaches far below the slab: a piece crushed under a pile is pushed back up, never out
        // through the bottom of a thin floor.
        var floor = g.AddBehaviour<BoxCollider>();
        floor.Size = new Vector3(size.X, GroundDepth, size.Z);
        floor.Center = new Vector3(0, (size.Y - GroundDepth) / 2, 0);

        // Taps on the sky land on this plane behind the ground's far edge, so it never hides a building from a tap
        // (the play screen takes such a tap at the city's middle depth); nothing else ever touches it.
        var back = Prop("Backstop", new Vector3(50, 700, depthTo + BackstopGap));
        var c = back.AddBehaviour<BoxCollider>();
        c.Size = new Vector3(3000, 1400, 2);
        c.QueryOnly = true;
    }

    /// <summary>A street along x at depth <paramref name="z"/>, with kerbs and dashed centre line.</summary>
    public void StreetAlongX(float z, float width, Color asphalt, Color kerb, Color? line = null, float fromX = -900, float toX = 1000)
    {
        var s = Prop("Street", new Vector3((fromX + toX) / 2, 0, z));
        float length = toX - fromX;
        Part(s, "Asphalt", PrimitiveShape.Box, new Vector3(0, 0.15f, 0), new Vector3(length, 0.3f, width), asphalt);
        Part(s, "KerbNear", PrimitiveShape.Box, new Vector3(0, 0.6f, -(width / 2) - 2), new Vector3(length, 1.2f, 4), kerb);
        Part(s, "KerbFar", PrimitiveShape.Box, new Vector3(0, 0.6f, (width / 2) + 2), new Vector3(length, 1.2f, 4), kerb);
        if (line.HasValue)
        {
            for (float x = -length / 2; x < length / 2; x += 30)
            {
                Part(s, "Dash", PrimitiveShape.Box, new Vector3(x, 0.35f, 0), new Vector3(14, 0.1f, 1.2f), line.Value);
            }
        }
    }

    /// <summary>A street along z (toward the horizon) at <paramref name="x"/>.</summary>
    public void StreetAlongZ(float x, float width, Color asphalt, float fromZ, float toZ)
    {
        var s = Prop("SideStreet", new Vector3(x, 0, (fromZ + toZ) / 2));
        Part(s, "Asphalt", PrimitiveShape.Box, new Vector3(0, 0.14f, 0), new Vector3(width, 0.28f, toZ - fromZ), asphalt);
    }

    /// <summary>Rows of windows on the front (toward the viewer) and both sides of a box body, as flat panels.</summary>
    public static void Windows(SceneNode building, Vector3 bodySize, float bodyBottom, Color glass, Color? glow, float floorHeight = 9f, bool sides = true, float inset = 0.86f)
    {
        int floors = Math.Max(1, (int)((bodySize.Y - 4) / floorHeight));
        float start = bodyBottom + 4f;
        var left = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var right = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        for (int f = 0; f < floors; f++)
        {
            float y = start + (f * floorHeight) + (floorHeight * 0.45f);
            if (y + 2 > bodyBottom + bodySize.Y - 2)
            {
                break;
            }

            float h = floorHeight * 0.42f;
            Flat(Part(building, "Windows", PrimitiveShape.Panel, new Vector3(0, y, -(bodySize.Z / 2) - 0.15f), new Vector3(bodySize.X * inset, h, 1), glass, glow));
            if (sides)
            {
                Flat(Part(building, "Windows", PrimitiveShape.Panel, new Vector3(-(bodySize.X / 2) - 0.15f, y, 0), new Vector3(bodySize.Z * inset, h, 1), glass, glow, left));
                Flat(Part(building, "Windows", PrimitiveShape.Panel, new Vector3((bodySize.X / 2) + 0.15f, y, 0), new Vector3(bodySize.Z * inset, h, 1), glass, glow, right));
            }
        }
    }

    /// <summary>A part lying on a wall or the ground casts no shadow worth drawing.</summary>
    public static SceneNode Flat(SceneNode part)
    {
        part.GetBehaviour<MeshRenderer>()!.CastShadows = false;
        return part;
    }

    /// <summary>A leafy tree: trunk and two blobs of leaves.</summary>
    public void Tree(Vector3 at, float height, Color trunk, Color leaves, Color leavesDark)
    {
        var t = Prop("Tree", at);
        Part(t, "Trunk", PrimitiveShape.Cylinder, new Vector3(0, height * 0.25f, 0), new Vector3(height * 0.12f, height * 0.5f, height * 0.12f), trunk);
        Part(t, "Crown", PrimitiveShape.Sphere, new Vector3(0, height * 0.62f, 0), new Vector3(height * 0.62f, height * 0.56f, height * 0.62f), leaves);
        Part(t, "Crown", PrimitiveShape.Sphere, new Vector3(height * 0.14f, height * 0.82f, -height * 0.05f), new Vector3(height * 0.42f), leavesDark);
    }

    /// <summary>A pine: trunk and stacked cones, optionally snow-tipped.</summary>
    public void Pine(Vector3 at, float height, Color trunk, Color needles, Color? snow = null)
    {
        var t = Prop("Pine", at);
        Part(t, "Trunk", PrimitiveShape.Cylinder, new Vector3(0, height * 0.1f, 0), new Vector3(height * 0.08f, height * 0.2f, height * 0.08f), trunk);
        for (int i = 0; i < 3; i++)
        {
            float w = height * (0.55f - (i * 0.13f));
            float y = height * (0.32f + (i * 0.22f));
            Part(t, "Needles", PrimitiveShape.Cone, new Vector3(0, y, 0), new Vector3(w, height * 0.36f, w), needles);
            if (snow.HasValue)
            {
                Part(t, "Snow", PrimitiveShape.Cone, new Vector3(0, y + (height * 0.1f), 0), new Vector3(w * 0.55f, height * 0.17f, w * 0.55f), snow.Value);
            }
        }
    }

    /// <summary>A palm: a leaning trunk and a crown of drooping leaves.</summary>
    public void Palm(Vector3 at, float height, Color trunk, Color leaves)
    {
        var t = Prop("Palm", at);
        float lean = Range(-0.2f, 0.2f);
        Part(t, "Trunk", PrimitiveShape.Cylinder, new Vector3(height * lean * 0.5f, height * 0.5f, 0), new Vector3(height * 0.07f, height, height * 0.07f), trunk, null, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -lean));
        var top = new Vector3(height * lean, height, 0);
        for (int i = 0; i < 6; i++)
        {
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.Tau / 6f);
            var droop = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f);
            var rot = droop * yaw;
            var offset = Vector3.Transform(new Vector3(0, -height * 0.05f, height * 0.22f), yaw);
            Part(t, "Leaf", PrimitiveShape.Box, top + offset, new Vector3(height * 0.1f, height * 0.03f, height * 0.45f), leaves, null, rot);
        }

        Part(t, "Coconuts", PrimitiveShape.Sphere, top - new Vector3(0, height * 0.04f, 0), new Vector3(height * 0.1f), trunk);
    }

    /// <summary>A low round bush.</summary>
    public void Bush(Vector3 at, float size, Color leaves)
    {
        var b = Prop("Bush", at);
        Part(b, "Leaves", PrimitiveShape.Sphere, new Vector3(0, size * 0.35f, 0), new Vector3(size, size * 0.7f, size * 0.8f), leaves);
    }

    /// <summary>A weathered rock half sunk into the ground.</summary>
    public void Rock(Vector3 at, float size, Color stone)
    {
        var r = Prop("Rock", at);
        Part(r, "Stone", PrimitiveShape.Sphere, new Vector3(0, size * 0.15f, 0), new Vector3(size, size * 0.6f, size * 0.8f), stone, null, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Range(0, 3)));
    }

    /// <summary>A park bench facing the viewer.</summary>
    public void Bench(Vector3 at, Color wood, Color iron)
    {
        var b = Prop("Bench", at);
        Part(b, "Seat", PrimitiveShape.Box, new Vector3(0, 2.6f, 0), new Vector3(10, 0.8f, 3), wood);
        Part(b, "Back", PrimitiveShape.Box, new Vector3(0, 4.6f, 1.4f), new Vector3(10, 2.6f, 0.6f), wood);
        Part(b, "LegA", PrimitiveShape.Box, new Vector3(-4.2f, 1.2f, 0), new Vector3(0.8f, 2.4f, 3), iron);
        Part(b, "LegB", PrimitiveShape.Box, new Vector3(4.2f, 1.2f, 0), new Vector3(0.8f, 2.4f, 3), iron);
    }

    /// <summary>A snowman with a carrot nose and a hat.</summary>
    public void Snowman(Vector3 at, float height)
    {
        var s = Prop("Snowman", at);
        var snow = Color.FromHex("#F7FAFC");
        Part(s, "Base", PrimitiveShape.Sphere, new Vector3(0, height * 0.22f, 0), new Vector3(height * 0.45f), snow);
        Part(s, "Body", PrimitiveShape.Sphere, new Vector3(0, height * 0.55f, 0), new Vector3(height * 0.33f), snow);
        Part(s, "Head", PrimitiveShape.Sphere, new Vector3(0, height * 0.8f, 0), new Vector3(height * 0.23f), snow);
        Part(s, "Nose", PrimitiveShape.Cone, new Vector3(0, height * 0.8f, -height * 0.14f), new Vector3(height * 0.05f, height * 0.12f, height * 0.05f), Color.FromHex("#F08A24"), null, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2));
        Part(s, "Hat", PrimitiveShape.Cylinder, new Vector3(0, height * 0.97f, 0), new Vector3(height * 0.17f, height * 0.14f, height * 0.17f), Color.FromHex("#2A2A30"));
        Part(s, "Brim", PrimitiveShape.Cylinder, new Vector3(0, height * 0.91f, 0), new Vector3(height * 0.26f, height * 0.02f, height * 0.26f), Color.FromHex("#2A2A30"));
        Part(s, "Scarf", PrimitiveShape.Cylinder, new Vector3(0, height * 0.69f, 0), new Vector3(height * 0.22f, height * 0.04f, height * 0.22f), Color.FromHex("#C23A31"));
    }

    /// <summary>A strip of lawn along x between two depths.</summary>
    public void Lawn(float fromZ, float toZ, Color grass)
    {
        var l = Prop("Lawn", new Vector3(50, 0, (fromZ + toZ) / 2));
        Part(l, "Grass", PrimitiveShape.Box, new Vector3(0, 0.2f, 0), new Vector3(2400, 0.4f, toZ - fromZ), grass);
    }

    /// <summary>A street lamp; the lamp head glows.</summary>
    public void Lamp(Vector3 at, Color pole, Color light)
    {
        var l = Prop("Lamp", at);
        Part(l, "Pole", PrimitiveShape.Cylinder, new Vector3(0, 9, 0), new Vector3(0.9f, 18, 0.9f), pole);
        Part(l, "Arm", PrimitiveShape.Box, new Vector3(0, 18, -2), new Vector3(0.7f, 0.7f, 4.5f), pole);
        Part(l, "Light", PrimitiveShape.Box, new Vector3(0, 17.4f, -4), new Vector3(2.2f, 0.9f, 2.2f), light, light);
    }

    /// <summary>A car on the street with its traffic behaviour, heading left (toward −x) or right.</summary>
    public SceneNode Car(Vector3 at, bool toLeft, Color body, Color cabin, Color glass, bool truck = false)
    {
        var c = Prop(toLeft ? "CarLeft" : "CarRight", at);
        c.Tag = SceneNode.Untagged;
        float len = truck ? 30 : 18;
        float facing = toLeft ? -1 : 1;
        Part(c, "Body", PrimitiveShape.Box, new Vector3(0, 4.2f, 0), new Vector3(len, 5, 8.5f), body);
        if (truck)
        {
            Part(c, "Cargo", PrimitiveShape.Box, new Vector3(-facing * 4, 10, 0), new Vector3(20, 9, 8.8f), cabin);
            Part(c, "Cab", PrimitiveShape.Box, new Vector3(facing * 10, 8.5f, 0), new Vector3(8, 6, 8.4f), body);
            Part(c, "Windscreen", PrimitiveShape.Box, new Vector3(facing * 14.1f, 9, 0), new Vector3(0.4f, 3.2f, 7), glass);
        }
        else
        {
            Part(c, "Cabin", PrimitiveShape.Box, new Vector3(-facing * 1, 8.4f, 0), new Vector3(10, 3.6f, 7.8f), cabin);
            Part(c, "Glass", PrimitiveShape.Box, new Vector3(-facing * 1, 8.4f, -3.95f), new Vector3(8.6f, 2.6f, 0.3f), glass);
        }

        var wheel = Color.FromHex("#1E1E22");
        var wheelRot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        foreach (float wx in new[] { -len * 0.32f, len * 0.32f })
        {
            Part(c, "Wheel", PrimitiveShape.Cylinder, new Vector3(wx, 2, -4.3f), new Vector3(4, 1.4f, 4), wheel, null, wheelRot);
            Part(c, "Wheel", PrimitiveShape.Cylinder, new Vector3(wx, 2, 4.3f), new Vector3(4, 1.4f, 4), wheel, null, wheelRot);
        }

        Part(c, "Lights", PrimitiveShape.Box, new Vector3(facing * ((len / 2) + 0.2f), 4.5f, 0), new Vector3(0.4f, 1.4f, 7), Color.FromHex("#FFF4C2"), Color.FromHex("#FFE9A0"));
        // Cars are always on the move: keeping them out of the shadow map lets a quiet city reuse last frame's.
        var parts = new List<MeshRenderer>();
        c.GetBehavioursInChildren(parts, includeInactive: true);
        foreach (var p in parts)
        {
            p.CastShadows = false;
        }

        if (toLeft)
        {
            c.AddBehaviour<ToLeftCar>();
        }
        else
        {
            c.AddBehaviour<ToRightCar>();
        }

        return c;
    }

    private static void MakeDestructible(SceneNode n, Vector3 basePosition, Vector3 size, float yaw)
    {
        n.Tag = DestructionService.DestructibleTag;
        n.LocalPosition = basePosition;
        if (yaw != 0)
        {
            n.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        }

        var c = n.AddBehaviour<BoxCollider>();
        c.Size = size;
        c.Center = new Vector3(0, size.Y / 2, 0);
        n.AddBehaviour<House>();
    }
}
